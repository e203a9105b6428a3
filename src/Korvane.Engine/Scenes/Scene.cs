namespace Korvane.Engine;

/// <summary>A loaded scene: its name, its place in the build list and its root objects in order.</summary>
public sealed class Scene
{
    private readonly List<GameObject> roots = new();

    internal Scene(string name, string path = "", int buildIndex = -1)
    {
        Name = name;
        Path = path;
        BuildIndex = buildIndex;
    }

    public string Name { get; }

    /// <summary>The scene file this scene came from, or empty for a scene made at run time.</summary>
    public string Path { get; }

    /// <summary>Index in the project's build list, or -1.</summary>
    public int BuildIndex { get; }

    public bool IsLoaded { get; internal set; } = true;

    public int RootCount => roots.Count;

    public IReadOnlyList<GameObject> RootObjects => roots;

    public GameObject[] GetRootGameObjects() => roots.ToArray();

    internal void AddRoot(GameObject go)
    {
        if (!roots.Contains(go)) roots.Add(go);
    }

    internal void RemoveRoot(GameObject go) => roots.Remove(go);

    internal int IndexOfRoot(GameObject go) => roots.IndexOf(go);

    internal void MoveRoot(GameObject go, int index)
    {
        if (!roots.Remove(go)) return;
        roots.Insert(Math.Clamp(index, 0, roots.Count), go);
    }

    public override string ToString() => Name;
}
