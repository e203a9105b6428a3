using System.Globalization;
using Korvane.Engine;
using Korvane.VUK.Values;

namespace Korvane.VUK;

/// <summary>
/// Fires ON, with the event's object, at each "OnAnimationEvent" whose datum reads as <see cref="eventName"/>:
/// from the target objects' <see cref="AnimationEventManager"/>s (added where missing, and left there after
/// the trigger stops), or from every object when the target type is None. It never fires OFF.
/// </summary>
[VUKCategory("Animation")]
[VUKDescription("Fires when an animation event of the given name happens on the target objects.")]
public class AnimationEventTrigger : VUKTrigger
{
    public VUKTarget target = new();
    public StringValue eventName = new();

    [NonSerializedField] public List<EventSubscription> subscriptions = new();
    [NonSerializedField] public VUKContext? cachedContext;
    [NonSerializedField] public string? cachedEventName;

    public AnimationEventTrigger()
    {
        checkOnStart = true;
    }

    public override List<ValidationResult> Validate()
    {
        var results = base.Validate();
        results.AddRange(ValidateField("target"));
        results.AddRange(ValidateField("eventName"));
        return results;
    }

    public override Deferred StartListening(VUKContext context, TriggerCallback? callback)
    {
        var wasListening = IsListening;
        var listening = base.StartListening(context, callback);
        if (wasListening) return listening;
        subscriptions.Clear();
        cachedContext = context;
        cachedEventName = eventName?.GetValue(context);
        var resolved = target ?? new VUKTarget();
        if (resolved.type == VUKTargetType.None)
            subscriptions.Add(VUKEventManager.SubscribeGlobal(AnimationEventManager.ANIMATION_EVENT_NAME, OnVUKEvent));
        else
            resolved.WithTargets(context, MapTargets);
        return listening;
    }

    public override void StopListening()
    {
        if (!IsListening) return;
        base.StopListening();
        foreach (var subscription in subscriptions) subscription.Unsubscribe();
        subscriptions.Clear();
        cachedContext = null;
        cachedEventName = null;
    }

    public void MapTargets(GameObject obj)
    {
        var manager = obj.GetOrAddComponent<AnimationEventManager>();
        subscriptions.Add(manager.Subscribe(AnimationEventManager.ANIMATION_EVENT_NAME, OnVUKEvent));
    }

    public void OnVUKEvent(VUKEvent e)
    {
        if (!string.Equals(TextOf(e.data), cachedEventName ?? "", StringComparison.Ordinal)) return;
        var targets = new List<GameObject>();
        if (e.source is not null) targets.Add(e.source);
        Fire(true, targets);
    }

    /// <summary>An event's datum as text: the text itself, a number in the invariant culture's shortest round trip, nothing as empty.</summary>
    public static string TextOf(object? data) => data switch
    {
        null => "",
        string s => s,
        float f => f.ToString("R", CultureInfo.InvariantCulture),
        double d => d.ToString("R", CultureInfo.InvariantCulture),
        IFormattable n => n.ToString(null, CultureInfo.InvariantCulture),
        _ => data.ToString() ?? "",
    };
}
