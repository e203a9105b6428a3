using Korvane.Engine;
using Korvane.Engine.UI;
using Korvane.VUK.Values;

namespace Korvane.VUK;

/// <summary>
/// Watches one toggle of the toggle groups on its targets, by the toggle object's name: fires ON when that
/// toggle is switched on and OFF when it goes off, once each. The new target is the group's object.
/// </summary>
[VUKCategory("UI")]
[VUKDescription("Fires ON when the named toggle of a toggle group on the target objects is switched on, and OFF when it is switched off.")]
public class UIToggleGroupTrigger : VUKTrigger
{
    public VUKTarget target = new();

    /// <summary>The name of the toggle object to watch.</summary>
    public StringValue toggleName = new();

    [NonSerializedField] public List<EventSubscription>? subscriptions;

    [NonSerializedField] public List<UIToggleGroupEvents>? toggleGroupEvents;

    [NonSerializedField] public VUKContext? cachedContext;

    private readonly Action<VUKEvent> onChanged;

    public UIToggleGroupTrigger()
    {
        onChanged = OnChanged;
    }

    public override VUKTriggerType TriggerType => VUKTriggerType.FiresOnOnly;

    public override List<ValidationResult> Validate()
    {
        var results = base.Validate();
        WidgetTriggerListening.ValidateTarget(this, target, results);
        results.AddRange(ValidateField("toggleName"));
        return results;
    }

    public override Deferred StartListening(VUKContext context, TriggerCallback? callback)
    {
        if (IsListening) return listenDeferred!;
        var listening = base.StartListening(context, callback);
        cachedContext = context;
        var held = subscriptions = new List<EventSubscription>();
        var sources = toggleGroupEvents = new List<UIToggleGroupEvents>();
        WidgetTriggerListening.WithSources<ToggleGroup, UIToggleGroupEvents>(target, context, (_, _, source) =>
        {
            source.toggleName = toggleName?.value;
            sources.Add(source);
            held.Add(source.Subscribe(source.EventName, onChanged));
        });
        return listening;
    }

    public override void StopListening()
    {
        if (!IsListening) return;
        // Let go first: a listener that starts this trigger again from the stop result keeps its new subscriptions.
        var held = subscriptions;
        subscriptions = null;
        toggleGroupEvents = null;
        cachedContext = null;
        WidgetTriggerListening.Release(held);
        base.StopListening();
    }

    private void OnChanged(VUKEvent evt)
    {
        if (evt.data is not ToggleGroup group) return;
        var name = toggleName?.GetValue(cachedContext ?? new VUKContext());
        var found = false;
        foreach (var toggle in group.ActiveToggles())
        {
            if (toggle.Exists() && toggle.GameObject.Name == name)
            {
                found = true;
                break;
            }
        }
        if (found)
        {
            if (!triggered) Fire(true, WidgetTriggerListening.Only(group.GameObject));
        }
        else if (triggered)
        {
            Fire(false, WidgetTriggerListening.Only(group.GameObject));
        }
    }
}
