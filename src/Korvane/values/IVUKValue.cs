using Korvane.VUK;

namespace Korvane.VUK.Values;

/// <summary>The untyped side of every variable: typed values and value components.</summary>
public interface IVUKValue
{
    /// <summary>The value resolved in the run context, carried as an untyped value.</summary>
    object? GetGenericValue(VUKContext context);

    void SetGenericValue(VUKContext context, object? val);

    /// <summary>The value type T of the variable.</summary>
    Type GetValueType();

    /// <summary>Announces the current value to whoever watches it.</summary>
    void MarkChanged(VUKContext context);
}
