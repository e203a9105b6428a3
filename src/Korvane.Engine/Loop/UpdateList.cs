namespace Korvane.Engine;

/// <summary>
/// Components receiving one per-frame callback, in the order they were enabled. Removal leaves a
/// hole that the next pass compacts, so removing during a pass is safe and additions made during a
/// pass wait for the next one.
/// </summary>
internal sealed class UpdateList
{
    private readonly List<Component?> items = new();
    private readonly Dictionary<Component, int> indices = new(ReferenceEqualityComparer.Instance);
    private int holes;

    public int Count => items.Count - holes;

    public void Add(Component component)
    {
        if (indices.ContainsKey(component)) return;
        indices[component] = items.Count;
        items.Add(component);
    }

    public void Remove(Component component)
    {
        if (!indices.Remove(component, out var index)) return;
        items[index] = null;
        holes++;
    }

    public void Clear()
    {
        items.Clear();
        indices.Clear();
        holes = 0;
    }

    public void Run(Action<Component> call)
    {
        var count = items.Count;
        for (var i = 0; i < count; i++)
        {
            var c = items[i];
            if (c is null || c.IsDestroyed || !c.enableCalled || !c.started) continue;
            try
            {
                call(c);
            }
            catch (Exception ex)
            {
                EngineLog.Exception(ex, c);
            }
        }
        Compact();
    }

    private void Compact()
    {
        if (holes == 0) return;
        var write = 0;
        for (var read = 0; read < items.Count; read++)
        {
            var c = items[read];
            if (c is null) continue;
            items[write] = c;
            indices[c] = write;
            write++;
        }
        items.RemoveRange(write, items.Count - write);
        holes = 0;
    }
}
