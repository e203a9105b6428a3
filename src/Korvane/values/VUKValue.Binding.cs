using Korvane.VUK;

namespace Korvane.VUK.Values;

public partial class VUKValue<T>
{
    /// <summary>
    /// Binds the value to the member that the reference name names on a component of the first target.
    /// No component member is bound here: a reference finds variables of holders only, and reads and
    /// writes go on as they do when no member matches.
    /// </summary>
    protected virtual EventSubscription? TryBindData(VUKContext context, Action<VUKEvent>? callback) => null;

    /// <summary>As <see cref="TryBindData(VUKContext, Action{VUKEvent})"/>, writing <paramref name="newValue"/> into the member when asked.</summary>
    protected virtual EventSubscription? TryBindData(VUKContext context, Action<VUKEvent>? callback, bool setNewValue, T newValue) => null;
}
