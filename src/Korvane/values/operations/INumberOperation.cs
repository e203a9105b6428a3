using Korvane.VUK;

namespace Korvane.VUK.Values;

/// <summary>One arithmetic step on a number with an operand read in the run context, and its inverse.</summary>
public interface INumberOperation<T>
{
    T Apply(VUKContext context, T input);

    T Remove(VUKContext context, T input);

    /// <summary>Follows changes of the operand; none when the operand follows nothing.</summary>
    EventSubscription? Subscribe(VUKContext context, Action<VUKEvent> callback, bool once);
}
