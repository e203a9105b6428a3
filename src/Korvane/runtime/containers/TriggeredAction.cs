using Korvane.Engine;

namespace Korvane.VUK;

/// <summary>
/// Ties actions to a trigger: runs its actions while the trigger is on and its else actions when it turns off.
/// For a targeted trigger whose actions take time it runs one copy of the actions per new target, and stops a
/// target's copies when the trigger turns off for it. The actions never see the variables of the run that
/// started it: every context it hands them starts with an empty scope.
/// </summary>
[VUKAllowSubObjects(typeof(VUKAction), typeof(VUKTrigger))]
[VUKAllowChildActionTypes(VUKActionType.Else)]
[VUKDescription("Runs its child actions when its trigger fires ON, and its else actions when it fires OFF.")]
public class TriggeredAction : VUKAction
{
    /// <summary>The running copies per target in per-target mode; none while idle.</summary>
    [NonSerializedField] public Dictionary<GameObject, List<VUKAction>>? _active;

    // What the current run found; the trigger callback works with these for the whole run.
    private List<VUKAction> runActions = new();
    private List<VUKAction> runElseActions = new();
    private bool perTarget;
    private GameObject? runOwner;

    private readonly TriggerCallback triggerCallback;
    private readonly CallbackFunction copyFinishedLink;

    public TriggeredAction()
    {
        triggerCallback = OnTriggerFired;
        copyFinishedLink = CopyFinished;
    }

    /// <summary>The trigger on the first active child that carries one.</summary>
    public VUKTrigger? Trigger
    {
        get
        {
            var triggers = FilterChildren<VUKTrigger>();
            return triggers.Count > 0 ? triggers[0] : null;
        }
    }

    /// <summary>Child actions without flags whose object name does not contain "else".</summary>
    public List<VUKAction> Actions => FilterChildren(ElseBranch.IsMain);

    /// <summary>Child actions flagged exactly Else, or whose object name contains "else".</summary>
    public List<VUKAction> ElseActions => FilterChildren(ElseBranch.IsElse);

    public override bool IsContinuous => ElseBranch.AnyContinuous(Actions);

    public override List<ValidationResult> Validate()
    {
        var results = base.Validate();
        var triggers = FilterChildren<VUKTrigger>();
        if (triggers.Count > 1)
            results.Add(ValidationResult.Warning(this, "TriggeredAction", "You have multiple Triggers childed to this Triggered Action. Triggered Action will only listen to the top most Trigger."));
        else if (triggers.Count == 0)
            results.Add(ValidationResult.Error(this, "TriggeredAction", "You need at least one Trigger childed to Triggered Action."));
        if (FilterChildren<VUKAction>(includeDisabled: true).Count == 0)
            results.Add(ValidationResult.Warning(this, "TriggeredAction", "You have no Actions childed to this Triggered Action. Nothing will happen."));
        return results;
    }

    public override Deferred Run(VUKContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        var wasRunning = IsRunning;
        var run = base.Run(context);
        if (wasRunning) return run;

        var trigger = Trigger;
        runActions = Actions;
        runElseActions = ElseActions;
        var allInstant = true;
        foreach (var action in runActions)
            if (!action.IsInstant) allInstant = false;

        if (trigger is null)
        {
            EngineLog.Error("Triggered action is missing a trigger!", GameObject);
            Stop();
            return run;
        }

        perTarget = trigger.TriggerType == VUKTriggerType.TargetedTrigger && !allInstant;
        runOwner = context.owner;
        _active = new Dictionary<GameObject, List<VUKAction>>();
        // The listen Deferred is not ours to follow: a trigger that stops by itself (fire once) leaves this
        // action running until it is stopped.
        trigger.StartListening(new VUKContext(context), triggerCallback);
        return run;
    }

    public override bool Stop()
    {
        if (IsRunning)
        {
            Trigger?.StopListening();
            foreach (var action in Actions) action.Stop();
            foreach (var action in ElseActions) action.Stop();
            var active = _active;
            if (active is not null)
            {
                foreach (var entry in Snapshot(active))
                {
                    foreach (var copy in entry.Value)
                    {
                        copy.Stop();
                        DestroyCopy(copy);
                    }
                }
                _active = null;
            }
        }
        return base.Stop();
    }

    private void OnTriggerFired(VUKTrigger trigger, bool state, List<GameObject>? newTargets)
    {
        if (!IsRunning || _active is null) return;
        var targets = newTargets ?? new List<GameObject>();
        if (state) TurnOn(targets);
        else TurnOff(targets);
    }

    private void TurnOn(List<GameObject> targets)
    {
        foreach (var action in runElseActions) action.Stop();

        if (perTarget && targets.Count > 0)
        {
            foreach (var target in targets.ToArray())
            {
                if (_active is null) return;
                if (_active.ContainsKey(target)) continue;
                _active[target] = new List<VUKAction>();
                foreach (var action in runActions)
                {
                    if (_active is null) return;
                    var copy = EngineObject.Instantiate(action);
                    // An earlier copy of this loop may have finished at once and taken the entry away.
                    if (!_active.TryGetValue(target, out var copies)) _active[target] = copies = new List<VUKAction>();
                    copies.Add(copy);
                    RunGuarded(copy, new VUKContext(runOwner, new[] { target })).AddBoth(copyFinishedLink, target, copy);
                }
            }
            return;
        }

        RunActions(runActions, new VUKContext(runOwner, targets));
    }

    private void TurnOff(List<GameObject> targets)
    {
        if (_active is null) return;
        if (perTarget && targets.Count > 0)
        {
            foreach (var target in targets.ToArray())
            {
                if (_active is null) return;
                if (!_active.TryGetValue(target, out var copies)) continue;
                foreach (var copy in copies.ToArray())
                {
                    EngineLog.Info("Stopping " + copy.GameObject.Name + " for " + target.Name);
                    copy.Stop();
                    DestroyCopy(copy);
                }
                _active?.Remove(target);
            }
        }
        else
        {
            foreach (var entry in Snapshot(_active))
            {
                foreach (var copy in entry.Value)
                {
                    copy.Stop();
                    DestroyCopy(copy);
                }
            }
            _active?.Clear();
            foreach (var action in runActions) action.Stop();
        }

        // Other targets are still on: the else branch waits until the last one turns off.
        if (_active is null || _active.Count > 0) return;
        foreach (var action in runElseActions)
        {
            if (action.IsRunning) action.Stop();
            RunGuarded(action, new VUKContext(runOwner, targets));
        }
    }

    private object? CopyFinished(object? result, object?[] args)
    {
        var active = _active;
        if (active is null) return result;
        var target = (GameObject)args[0]!;
        var copy = (VUKAction)args[1]!;
        if (active.TryGetValue(target, out var copies))
        {
            copies.Remove(copy);
            if (copies.Count == 0) active.Remove(target);
        }
        DestroyCopy(copy);
        return result;
    }

    // A copy may be destroyed both by its own end and by whoever stopped it; the second time does nothing.
    private static void DestroyCopy(VUKAction copy)
    {
        var go = copy.GameObject;
        if (go.Exists()) EngineObject.Destroy(go);
    }

    private static List<KeyValuePair<GameObject, List<VUKAction>>> Snapshot(Dictionary<GameObject, List<VUKAction>> active)
    {
        var entries = new List<KeyValuePair<GameObject, List<VUKAction>>>(active.Count);
        foreach (var entry in active) entries.Add(new KeyValuePair<GameObject, List<VUKAction>>(entry.Key, entry.Value.ToList()));
        return entries;
    }

    private Deferred RunGuarded(VUKAction action, VUKContext context)
    {
        try
        {
            return action.Run(context) ?? Deferred.Fail(new InvalidOperationException(action.Name + " returned no run result"));
        }
        catch (Exception ex)
        {
            EngineLog.Exception(ex, action);
            return Deferred.Fail(ex);
        }
    }
}
