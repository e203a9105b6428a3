using Korvane.Engine;
using Korvane.VUK;

namespace Korvane.VUK.Values;

/// <summary>
/// A variable that stands for another: every read and write goes through <see cref="value"/>, and the
/// variable written to announces and saves by its own rules. Announcements and subscriptions of this
/// component are on its own holder. Its save entry holds its name only.
/// </summary>
public class ValueReferenceComponent<T> : VUKCustomMonoBehaviour, IVUKValue<T>
{
    /// <summary>The variable this component stands for.</summary>
    public ValueReference value = new();

    // A reference that leads back to this component (directly or through others) would recurse forever.
    private bool reading;
    private bool writing;

    public Type GetValueType() => typeof(T);

    public virtual T GetValue(VUKContext context)
    {
        if (reading)
        {
            WarnCycle();
            return default!;
        }
        reading = true;
        try
        {
            return value is null ? default! : value.GetValue<T>(context);
        }
        finally
        {
            reading = false;
        }
    }

    public virtual void SetValue(VUKContext context, T val)
    {
        if (writing)
        {
            WarnCycle();
            return;
        }
        writing = true;
        try
        {
            value?.SetValue(context, val);
        }
        finally
        {
            writing = false;
        }
    }

    private void WarnCycle() =>
        EngineLog.Warning("The value reference of " + GameObject.Name + " leads back to itself; it reads as the default value and takes no writes.", GameObject);

    public object? GetGenericValue(VUKContext context) => GetValue(context);

    public void SetGenericValue(VUKContext context, object? val) => SetValue(context, ValueComponents.Cast<T>(val));

    public void MarkChanged(VUKContext context) => ValueComponents.MarkChanged(this, GetValue(context));

    public virtual EventSubscription? Subscribe(VUKContext context, Action<VUKEvent> callback, bool once)
    {
        ArgumentNullException.ThrowIfNull(callback);
        var holder = LiveHolder;
        return holder is null || nameSpaceName is null ? null : holder.Subscribe(nameSpaceName, callback, once);
    }
}
