using Korvane.Engine;

namespace Korvane.VUK;

/// <summary>
/// Something that runs and reports through a <see cref="Deferred"/> when it stops. The run Deferred is
/// present exactly while the action runs, and is cleared before it is resolved, so whoever hears of the end
/// finds the action idle and may run it again.
/// </summary>
[VUKAllowSubObjects]
public abstract class VUKAction : VUKComponent
{
    [SerializeField] private bool isContinuous;

    /// <summary>The open run; present exactly while the action is running.</summary>
    [NonSerializedField] public Deferred? runDeferred;

    public VUKActionType actionTypes = VUKActionType.None;

    public virtual bool IsRunning => runDeferred is not null;

    /// <summary>The action keeps running after <see cref="Run"/> until stopped.</summary>
    public virtual bool IsContinuous
    {
        get => isContinuous;
        set => isContinuous = value;
    }

    public virtual bool IsInstant => false;

    public override List<ValidationResult> Validate()
    {
        var results = base.Validate();
        if (Transform.Parent is null)
            results.Add(ValidationResult.Warning(this, "", "Please move this Action to be a child of a Game Object that will run it (such as a State Machine, State, or Quest)"));
        return results;
    }

    /// <summary>Starts a run, or returns the open one. Subclasses do their work after calling this.</summary>
    public virtual Deferred Run(VUKContext context)
    {
        if (runDeferred is not null) return runDeferred;
        runDeferred = new Deferred();
        return runDeferred;
    }

    /// <summary>Ends the run and resolves it with true; false when the action was not running.</summary>
    public virtual bool Stop()
    {
        var run = runDeferred;
        if (run is null) return false;
        runDeferred = null;
        run.Callback(true);
        return true;
    }

    protected override void OnDisable()
    {
        if (IsRunning) Stop();
    }

    public bool HasActionType(VUKActionType t) => (actionTypes & t) != 0;

    public void AddActionType(VUKActionType t) => actionTypes |= t;

    public void RemoveActionType(VUKActionType t) => actionTypes &= ~t;
}
