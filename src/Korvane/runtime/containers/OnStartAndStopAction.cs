using Korvane.Engine;

namespace Korvane.VUK;

/// <summary>
/// Runs its start children when it runs; when stopped, stops them and runs its stop children, and finishes
/// only when those have finished. It counts as stopped from the moment it is told to stop.
/// </summary>
[VUKAllowSubObjects(typeof(VUKAction))]
[VUKAllowChildActionTypes(VUKActionType.Stop)]
[VUKDescription("Runs its start actions when it runs and its stop actions when it is stopped.")]
public class OnStartAndStopAction : VUKAction
{
    /// <summary>The context of the last run, kept for the stop children.</summary>
    [NonSerializedField] public VUKContext? context;

    /// <summary>Child actions with no flags whose object name has no "stop".</summary>
    public List<VUKAction> StartActions =>
        FilterChildren<VUKAction>(a => a.actionTypes == VUKActionType.None && !NamedStop(a));

    /// <summary>Child actions flagged exactly Stop, or whose object name has "stop".</summary>
    public List<VUKAction> StopActions =>
        FilterChildren<VUKAction>(a => a.actionTypes == VUKActionType.Stop || NamedStop(a));

    public override bool IsContinuous => true;

    public override List<ValidationResult> Validate()
    {
        var results = base.Validate();
        var stopActions = StopActions;
        if (StartActions.Count == 0 && stopActions.Count == 0)
            results.Add(ValidationResult.Warning(this, "", "At least one start or stop action should be defined."));
        foreach (var action in stopActions)
            if (action.IsContinuous)
                results.Add(ValidationResult.Error(this, "", "Stop actions can not be continuous. Please remove or reconfigure " + action.GameObject.Name + "."));
        return results;
    }

    public override Deferred Run(VUKContext context)
    {
        if (IsRunning) return runDeferred!;
        var run = base.Run(context);
        this.context = context;
        // Their results are not awaited: this action runs until it is stopped.
        RunActions(StartActions, context);
        return run;
    }

    public override bool Stop()
    {
        var run = runDeferred;
        if (run is null) return false;
        runDeferred = null;
        StopTheseActions(StartActions);
        RunActions(StopActions, context ?? new VUKContext(GameObject)).AddBoth((result, _) =>
        {
            run.Callback(true);
            return result;
        });
        return true;
    }

    private static bool NamedStop(VUKAction action) =>
        action.GameObject.Name.Contains("stop", StringComparison.OrdinalIgnoreCase);
}
