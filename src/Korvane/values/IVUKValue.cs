using Korvane.VUK;

namespace Korvane.VUK.Values;

/// <summary>The untyped side of every variable: typed values and value components.</summary>
public interface IVUKValue
{
    /// <summary>Records the holder that keeps this variable (or none) and its name there.</summary>
    void SetNameSpace(ValueHolder? ns, string? name);

    /// <summary>The value resolved in the run context, carried as an untyped value.</summary>
    object? GetGenericValue(VUKContext context);

    void SetGenericValue(VUKContext context, object? val);

    /// <summary>Attaches a callback to the change event of whatever the variable stands for; none when it cannot be watched.</summary>
    EventSubscription? Subscribe(VUKContext context, Action<VUKEvent> callback, bool once);

    /// <summary>The value type T of the variable.</summary>
    Type GetValueType();

    /// <summary>Announces the current value to whoever watches it.</summary>
    void MarkChanged(VUKContext context);
}
