using Korvane.VUK;

namespace Korvane.VUK.Values;

/// <summary>The typed side of a variable.</summary>
public interface IVUKValue<T> : IVUKValue
{
    T GetValue(VUKContext context);

    void SetValue(VUKContext context, T val);
}
