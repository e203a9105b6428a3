using Korvane.Engine;
using Korvane.VUK;

namespace Korvane.VUK.Values;

/// <summary>
/// A variable that lives as a component below a holder. Reading gives the zero value and writing does
/// nothing here; subclasses store or compute. Changes are announced on the holder.
/// </summary>
public class VUKCustomValueComponent<T> : VUKCustomMonoBehaviour, IVUKValue<T>
{
    public Type GetValueType() => typeof(T);

    public virtual T GetValue(VUKContext context) => default!;

    public virtual void SetValue(VUKContext context, T val)
    {
    }

    public object? GetGenericValue(VUKContext context) => GetValue(context);

    /// <summary>Refuses anything that is not a T before writing: an invalid cast, or a null error for a value type.</summary>
    public void SetGenericValue(VUKContext context, object? val) => SetValue(context, ValueComponents.Cast<T>(val));

    /// <summary>Announces the current value: on the global bus when the holder keeps the globals, else on the holder.</summary>
    public void MarkChanged(VUKContext context) => ValueComponents.MarkChanged(this, GetValue(context));

    /// <summary>Subscribes on the holder to this component's name; none without a holder.</summary>
    public virtual EventSubscription? Subscribe(VUKContext context, Action<VUKEvent> callback, bool once)
    {
        ArgumentNullException.ThrowIfNull(callback);
        var holder = LiveHolder;
        return holder is null || nameSpaceName is null ? null : holder.Subscribe(nameSpaceName, callback, once);
    }
}
