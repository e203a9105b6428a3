using Korvane.Engine;

namespace Korvane.VUK;

/// <summary>
/// Something that listens and fires ON or OFF with new targets. The listen Deferred is present exactly while
/// the trigger listens, and resolves with a <see cref="TriggerResults"/> when listening stops.
/// </summary>
[VUKAllowSubObjects]
public abstract partial class VUKTrigger : VUKComponent
{
    private static readonly List<VUKAction> NoActions = new();

    /// <summary>The state reported to the listener is inverted.</summary>
    public bool negate;

    /// <summary>Subclasses test their situation when they start listening, and fire if it already holds.</summary>
    public bool checkOnStart = true;

    /// <summary>Stop listening after the first firing.</summary>
    public bool fireOnce;

    [NonSerializedField] public TriggerCallback? callback;

    /// <summary>The open listening; present exactly while the trigger listens.</summary>
    [NonSerializedField] public Deferred? listenDeferred;

    /// <summary>The state of the last firing, before negation.</summary>
    [NonSerializedField] public bool triggered;

    /// <summary>The targets of the last firing.</summary>
    [NonSerializedField] public List<GameObject>? newTargets;

    public virtual bool IsListening => listenDeferred is not null;

    public virtual VUKTriggerType TriggerType => VUKTriggerType.FiresOnAndOff;

    /// <summary>Whether the trigger stops and starts listening again when the area changes.</summary>
    public virtual bool ReloadOnAreaChange => true;

    /// <summary>The state of the last firing as the listener saw it.</summary>
    public bool Triggered => negate ? !triggered : triggered;

    public override List<ValidationResult> Validate()
    {
        var results = base.Validate();
        var parent = Transform.Parent;
        if (parent is null)
            results.Add(ValidationResult.Warning(this, "", "Please move this Trigger to be a child of a Game Object that will run it (such as a State Machine, State, or Quest)"));
        if (TriggerType == VUKTriggerType.FiresOnOnly)
        {
            IEnumerable<VUKAction> actions = parent is null ? NoActions : parent.GameObject.GetComponentsInChildren<VUKAction>();
            foreach (var action in actions)
            {
                if (!action.IsContinuous) continue;
                results.Add(ValidationResult.Warning(this, "", string.Format(
                    "VUKAction [{0}] is continuous and will never be turned off when this trigger is fired as it only fires ON",
                    action.GameObject.Name)));
            }
        }
        return results;
    }

    /// <summary>
    /// Starts listening, or returns the open listening unchanged (the earlier callback stays). Subclasses call
    /// this first, then subscribe to their sources and, with <see cref="checkOnStart"/>, test and fire at once.
    /// </summary>
    public virtual Deferred StartListening(VUKContext context, TriggerCallback? callback)
    {
        if (listenDeferred is not null) return listenDeferred;
        triggered = false;
        listenDeferred = new Deferred();
        StartAreaChangeListening(context, callback);
        this.callback = callback;
        return listenDeferred;
    }

    public virtual void StopListening()
    {
        var listening = listenDeferred;
        if (listening is null) return;
        StopAreaChangeListening();
        listenDeferred = null;
        listening.Callback(new TriggerResults(triggered, newTargets));
    }

    /// <summary>
    /// Reports a firing to the listener (ignored unless listening); a fire-once trigger then stops listening,
    /// even when the listener throws.
    /// </summary>
    public void Fire(bool state, List<GameObject>? targets)
    {
        if (!IsListening) return;
        triggered = state;
        newTargets = targets;
        try
        {
            callback?.Invoke(this, negate ? !state : state, targets);
        }
        catch (Exception ex)
        {
            EngineLog.Exception(ex, this);
        }
        if (fireOnce) StopListening();
    }

    protected override void OnDisable()
    {
        if (IsListening) StopListening();
    }

    /// <summary>Hook for re-listening when the area changes; made when listening starts.</summary>
    partial void StartAreaChangeListening(VUKContext context, TriggerCallback? callback);

    /// <summary>Hook for re-listening when the area changes; undone when listening stops.</summary>
    partial void StopAreaChangeListening();
}
