using Korvane.Engine;
using Korvane.Engine.UI;

namespace Korvane.VUK;

/// <summary>Fires its event with the widget whenever the widget's value changes.</summary>
public abstract class WidgetValueEvents<TWidget, TArg> : DataBindingEvents<TWidget> where TWidget : class
{
    private readonly Action<TArg> onChanged;
    private TWidget? registered;

    protected WidgetValueEvents()
    {
        onChanged = OnChanged;
    }

    /// <summary>The widget's value-changed event; asked again on removal so a replaced event is the one let go of.</summary>
    protected abstract UIEvent<TArg> ValueChanged(TWidget widget);

    protected override void Awake()
    {
        base.Awake();
        if (source is null) return;
        registered = source;
        ValueChanged(registered).AddListener(onChanged);
    }

    protected override void OnDestroy()
    {
        if (registered is not null) ValueChanged(registered).RemoveListener(onChanged);
        registered = null;
        base.OnDestroy();
    }

    private void OnChanged(TArg _) => FireEvent(EventName, registered);
}
