using System.Collections;

namespace Korvane.Engine;

/// <summary>A loaded scene: its name, its place in the build list and its root objects in order.</summary>
public sealed class Scene
{
    // Roots in order, with holes where roots were taken out; the holes are closed the next time the order is
    // read, so tearing down or filling a scene of many roots costs each root a constant, not a search.
    private readonly List<GameObject?> slots = new();
    private readonly Dictionary<GameObject, int> slotOf = new(ReferenceEqualityComparer.Instance);
    private int holes;
    private readonly RootList rootList;

    internal Scene(string name, string path = "", int buildIndex = -1)
    {
        Name = name;
        Path = path;
        BuildIndex = buildIndex;
        rootList = new RootList(this);
    }

    public string Name { get; }

    /// <summary>The scene file this scene came from, or empty for a scene made at run time.</summary>
    public string Path { get; }

    /// <summary>Index in the project's build list, or -1.</summary>
    public int BuildIndex { get; }

    public bool IsLoaded { get; internal set; } = true;

    public int RootCount => slots.Count - holes;

    /// <summary>The roots in order; a live view that follows later changes.</summary>
    public IReadOnlyList<GameObject> RootObjects => rootList;

    public GameObject[] GetRootGameObjects()
    {
        Compact();
        return slots.ToArray()!;
    }

    internal void AddRoot(GameObject go)
    {
        if (!slotOf.TryAdd(go, slots.Count)) return;
        slots.Add(go);
    }

    internal void RemoveRoot(GameObject go)
    {
        if (!slotOf.Remove(go, out var slot)) return;
        if (slot == slots.Count - 1) slots.RemoveAt(slot);
        else
        {
            slots[slot] = null;
            holes++;
        }
    }

    internal int IndexOfRoot(GameObject go)
    {
        if (!slotOf.ContainsKey(go)) return -1;
        Compact();
        return slotOf[go];
    }

    internal void MoveRoot(GameObject go, int index)
    {
        if (!slotOf.ContainsKey(go)) return;
        Compact();
        slots.RemoveAt(slotOf[go]);
        slots.Insert(Math.Clamp(index, 0, slots.Count), go);
        for (var i = 0; i < slots.Count; i++) slotOf[slots[i]!] = i;
    }

    private void Compact()
    {
        if (holes == 0) return;
        var write = 0;
        for (var read = 0; read < slots.Count; read++)
        {
            var go = slots[read];
            if (go is null) continue;
            if (write != read)
            {
                slots[write] = go;
                slotOf[go] = write;
            }
            write++;
        }
        slots.RemoveRange(write, slots.Count - write);
        holes = 0;
    }

    public override string ToString() => Name;

    private sealed class RootList : IReadOnlyList<GameObject>
    {
        private readonly Scene scene;

        public RootList(Scene scene) => this.scene = scene;

        public int Count => scene.RootCount;

        public GameObject this[int index]
        {
            get
            {
                scene.Compact();
                return scene.slots[index]!;
            }
        }

        public IEnumerator<GameObject> GetEnumerator()
        {
            scene.Compact();
            var slots = scene.slots;
            for (var i = 0; i < slots.Count; i++)
                if (slots[i] is { } go) yield return go;
        }

        IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
    }
}
