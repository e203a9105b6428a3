using Korvane.Engine;

namespace Korvane.VUK;

/// <summary>Editor metadata: the framework components allowed on a component's direct children.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true, AllowMultiple = false)]
public sealed class VUKAllowSubObjects : Attribute
{
    public readonly List<Type> types;

    public VUKAllowSubObjects(params Type[]? types)
    {
        this.types = types is null ? new List<Type>() : new List<Type>(types);
    }

    public bool HasTypes => types is { Count: > 0 };

    /// <summary>Whether some listed type is <paramref name="t"/> or one of its bases.</summary>
    public bool Find(Type t)
    {
        ArgumentNullException.ThrowIfNull(t);
        foreach (var allowed in types)
            if (allowed.IsAssignableFrom(t)) return true;
        return false;
    }

    public void Print(string label)
    {
        if (!HasTypes)
        {
            EngineLog.Info(label + ": No types");
            return;
        }
        foreach (var t in types) EngineLog.Info(label + ": " + t.Name);
    }
}
