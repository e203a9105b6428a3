using Korvane.Engine;
using Korvane.VUK.Extensions;
using Korvane.VUK.Values;

namespace Korvane.VUK;

/// <summary>
/// Runs the actions on its direct children serially, in parallel, one or several at random, or shuffled, and
/// stops when they are done. Child triggers turn a stepping list into a sequence that advances one action per
/// firing. Every child runs with the list's own copy of the context it was last run with.
/// </summary>
[VUKAllowSubObjects(typeof(VUKAction), typeof(VUKTrigger))]
[VUKDescription("Runs its child actions one after another, all at once, or at random.")]
public class ActionList : VUKAction
{
    public RunType runType = RunType.serial;

    /// <summary>Lower bound (included) of the number of actions a multiple-random run keeps.</summary>
    public IntegerValue minimumRandom = new(1);

    /// <summary>Upper bound (excluded) of that number.</summary>
    public IntegerValue maximumRandom = new(2);

    [NonSerializedField] public int currentActionIndex;
    [NonSerializedField] public int actionCount;
    [NonSerializedField] public VUKAction? currentAction;

    /// <summary>The list's copy of the context it was last run with; every child runs with this one object.</summary>
    [NonSerializedField] public VUKContext? context;

    /// <summary>The shuffled (and for multiple random, shortened) order of this run; none for the other types.</summary>
    [NonSerializedField] public List<VUKAction>? actionsToRun;

    // Links appended to the children's runs; made once so every append shares them.
    private readonly CallbackFunction runNextLink;
    private readonly CallbackFunction finishedActionLink;
    private readonly CallbackFunction finishedRandomLink;
    private readonly TriggerCallback triggerCallback;

    public ActionList()
    {
        runNextLink = RunNextLink;
        finishedActionLink = FinishedActionLink;
        finishedRandomLink = FinishedRandomLink;
        triggerCallback = OnTriggerFired;
    }

    /// <summary>The order of this run while there is one; otherwise the first action of each active child, in child order.</summary>
    public virtual List<VUKAction> Actions =>
        IsRunning && actionsToRun is not null ? actionsToRun : FilterChildren<VUKAction>();

    /// <summary>The child triggers that step the list; a subclass may keep triggers of its own out of them.</summary>
    public virtual List<VUKTrigger> Triggers => FilterChildren<VUKTrigger>();

    public override bool IsContinuous
    {
        get
        {
            foreach (var action in Actions)
                if (action.IsContinuous) return true;
            return false;
        }
    }

    public override bool IsInstant
    {
        get
        {
            foreach (var action in Actions)
                if (!action.IsInstant) return false;
            return true;
        }
    }

    public override List<ValidationResult> Validate()
    {
        var results = base.Validate();
        var actions = Actions;
        var triggers = Triggers;
        if (actions.Count == 0)
            results.Add(ValidationResult.Warning(this, "", "Action list is empty, it will not do anything without sub actions."));
        if (runType == RunType.serial && triggers.Count == 0)
        {
            foreach (var action in actions)
                if (action.IsContinuous)
                    results.Add(ValidationResult.Error(this, "runType", "Run Type can not be set to Serial with continuous actions."));
        }
        if ((runType == RunType.parallel || runType == RunType.singleRandom) && triggers.Count > 0)
            results.Add(ValidationResult.Error(this, "runType", "Run Type can not be set to Parallel with Triggers."));
        return results;
    }

    public override Deferred Run(VUKContext context)
    {
        // A new run while running only swaps the copy: the actions that run later see it.
        this.context = new VUKContext(context);
        var wasRunning = IsRunning;
        var run = base.Run(context);
        if (!wasRunning) StartActions();
        return run;
    }

    /// <summary>Called when the run's actions are done; the looping action runs another round instead.</summary>
    public virtual void FinishedActions() => Stop();

    public override bool Stop()
    {
        var run = runDeferred;
        if (run is null) return base.Stop();
        if (runType is RunType.serial or RunType.singleRandom or RunType.shuffle or RunType.multipleRandom)
        {
            currentActionIndex = actionCount;
            currentAction?.Stop();
        }
        else
        {
            foreach (var action in Actions) action.Stop();
        }
        // Stopping a child may already have finished the list through its link, and whoever heard of that
        // may have run it again: then this run is over and the new one is not ours to tear down.
        if (!ReferenceEquals(runDeferred, run)) return true;
        foreach (var trigger in Triggers) trigger.StopListening();
        currentAction = null;
        actionsToRun = null;
        base.Stop();
        return true;
    }

    /// <summary>Starts a run: fixes its order and count, runs what runs first, and starts the child triggers.</summary>
    protected void StartActions()
    {
        var run = runDeferred;
        actionsToRun = null;
        currentActionIndex = 0;
        actionCount = 0;
        currentAction = null;

        var triggers = Triggers;
        var actions = FilterChildren<VUKAction>();
        if (runType is RunType.shuffle or RunType.multipleRandom)
        {
            actions.Shuffle();
            if (runType == RunType.multipleRandom)
            {
                var count = DrawCount(actions.Count);
                if (count < actions.Count) actions.RemoveRange(count, actions.Count - count);
            }
            actionsToRun = actions;
        }

        actionCount = actions.Count;
        var stepping = IsStepping;
        if (stepping && triggers.Count == 0 && actions.Count > 0) currentAction = actions[0];

        if (runType == RunType.parallel)
        {
            foreach (var action in actions)
            {
                if (!ReferenceEquals(runDeferred, run)) return;
                RunChild(action).AddBoth(finishedActionLink, run);
            }
        }
        else if (runType == RunType.singleRandom)
        {
            // Nothing to pick: there is nothing to wait for either, so the run ends at once.
            if (actions.Count == 0)
            {
                FinishedActions();
                return;
            }
            currentAction = actions[EngineRandom.Range(0, actions.Count)];
            RunChild(currentAction).AddBoth(finishedRandomLink, run);
        }
        else if (stepping && currentAction is not null)
        {
            RunChild(currentAction).AddBoth(runNextLink, run);
        }

        if (!ReferenceEquals(runDeferred, run)) return;
        foreach (var trigger in triggers) trigger.StartListening(context ?? new VUKContext(GameObject), triggerCallback);
    }

    private bool IsStepping => runType is RunType.serial or RunType.shuffle or RunType.multipleRandom;

    /// <summary>
    /// The number of actions a multiple-random run keeps: drawn between the bounds, then held inside 0 and
    /// the number of actions, so the shortened order never reaches past the list.
    /// </summary>
    private int DrawCount(int available)
    {
        var runContext = context ?? new VUKContext(GameObject);
        var min = ReadBound(minimumRandom, runContext);
        var max = ReadBound(maximumRandom, runContext);
        var drawn = max > min ? EngineRandom.Range(min, max) : min;
        return Math.Clamp(drawn, 0, available);
    }

    private int ReadBound(IVUKValue<int>? bound, VUKContext runContext)
    {
        if (bound is null) return 0;
        try
        {
            return bound.GetValue(runContext);
        }
        catch (Exception ex)
        {
            EngineLog.Exception(ex, this);
            return 0;
        }
    }

    private void RunNext()
    {
        if (!IsRunning) return;
        currentActionIndex++;
        if (currentActionIndex >= actionCount)
        {
            FinishedActions();
            return;
        }
        var actions = Actions;
        if (!IsStepping || currentActionIndex >= actions.Count) return;
        var run = runDeferred;
        currentAction = actions[currentActionIndex];
        var childRun = RunChild(currentAction);
        if (Triggers.Count == 0) childRun.AddBoth(runNextLink, run);
    }

    private void OnTriggerFired(VUKTrigger trigger, bool state, List<GameObject>? targets)
    {
        if (!IsRunning) return;
        if (currentAction is not null)
        {
            currentAction.Stop();
            RunNext();
            return;
        }
        // The first firing of a stepping list. A list without actions has nothing to start and stays running.
        var actions = Actions;
        if (actions.Count == 0) return;
        currentAction = actions[0];
        RunChild(currentAction);
    }

    private Deferred RunChild(VUKAction action)
    {
        try
        {
            return action.Run(context ?? new VUKContext(GameObject)) ?? Deferred.Fail(new InvalidOperationException(action.Name + " returned no run result"));
        }
        catch (Exception ex)
        {
            // A Run that throws counts as an action that ended with that error: the list moves on.
            EngineLog.Exception(ex, action);
            return Deferred.Fail(ex);
        }
    }

    // Each link belongs to the run it was appended in and passes the child's result on, so an error stays
    // on the child's Deferred.
    private object? RunNextLink(object? result, object?[] args)
    {
        if (ReferenceEquals(runDeferred, args[0])) RunNext();
        return result;
    }

    private object? FinishedActionLink(object? result, object?[] args)
    {
        if (!ReferenceEquals(runDeferred, args[0])) return result;
        currentActionIndex++;
        if (currentActionIndex >= actionCount) FinishedActions();
        return result;
    }

    private object? FinishedRandomLink(object? result, object?[] args)
    {
        if (ReferenceEquals(runDeferred, args[0])) FinishedActions();
        return result;
    }
}
