using Korvane.Engine;

namespace Korvane.VUK;

/// <summary>One firing of a named event; every callback of that firing receives the same instance.</summary>
public class VUKEvent
{
    public GameObject? source;
    public string name;
    public object? data;
    public VUKContext? context;

    public VUKEvent(GameObject? source, string name, object? data)
    {
        this.source = source;
        this.name = name;
        this.data = data;
    }

    public VUKEvent(GameObject? source, string name, object? data, VUKContext? context)
        : this(source, name, data)
    {
        this.context = context;
    }
}
