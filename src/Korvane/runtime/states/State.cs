using Korvane.Engine;

namespace Korvane.VUK;

/// <summary>
/// One state of the <see cref="StateMachine"/> on its parent, known by its object's name. Entering it runs
/// its start actions; leaving it stops them and runs its stop actions.
/// </summary>
[VUKAllowSubObjects(typeof(VUKAction))]
[VUKAllowChildActionTypes(VUKActionType.Stop)]
[VUKCategory("VUK/States")]
[VUKDescription("A state of the state machine on its parent: runs its actions while it is the current state.")]
public class State : VUKEventManager
{
    /// <summary>Another state whose child objects are copied under this one when its object is created.</summary>
    public State? template;

    /// <summary>Present while the state is entered; resolved with true when it is left.</summary>
    [NonSerializedField] public Deferred? runDeferred;

    /// <summary>The template's children have been copied (a copy of this object has them already).</summary>
    public bool templateDone;

    /// <summary>The combined result of the start actions run by the last <see cref="Enter"/>.</summary>
    public Deferred? ActionsDeferred { get; set; }

    public bool IsActive => runDeferred is not null;

    /// <summary>Child actions with no branch flags whose object name has no "stop".</summary>
    public virtual List<VUKAction> StartActions =>
        FilterChildren<VUKAction>(a => a.actionTypes == VUKActionType.None && !IsStopNamed(a));

    /// <summary>Child actions flagged exactly as stop actions, or whose object name has "stop".</summary>
    public List<VUKAction> StopActions =>
        FilterChildren<VUKAction>(a => a.actionTypes == VUKActionType.Stop || IsStopNamed(a));

    private static bool IsStopNamed(VUKAction action) =>
        action.GameObject.Name.Contains("stop", StringComparison.OrdinalIgnoreCase);

    protected override void Awake()
    {
        base.Awake();
        CopyTemplate();
    }

    /// <summary>Runs the start actions and returns a run result that resolves with true when the state is left.</summary>
    public Deferred Enter(VUKContext context)
    {
        ActionsDeferred = RunActions(StartActions, context);
        runDeferred = new Deferred();
        return runDeferred;
    }

    /// <summary>Stops the start actions and runs the stop actions, whether or not the state was entered.</summary>
    public void Leave(VUKContext context)
    {
        ActionsDeferred = null;
        StopTheseActions(StartActions);
        foreach (var action in StopActions)
        {
            try
            {
                action.Run(context);
            }
            catch (Exception ex)
            {
                EngineLog.Exception(ex, action);
            }
        }
        var run = runDeferred;
        if (run is null) return;
        runDeferred = null;
        run.Callback(true);
    }

    public override List<ValidationResult> Validate()
    {
        var results = base.Validate();
        var parent = Transform.Parent;
        if (parent is null || parent.GameObject.GetComponent<StateMachine>() is null)
            results.Add(ValidationResult.Warning(this, "", "Please move this State to be a child of a State Machine."));
        return results;
    }

    private void CopyTemplate()
    {
        // A template that has since been destroyed is as good as none.
        if (!template.Exists() || templateDone) return;
        var source = template.GameObject;
        if (TemplateEnclosesObject(source, GameObject))
        {
            // Copying a subtree that holds this state into itself would never end.
            EngineLog.Warning("The template of state " + Name + " is its own object or one of its parents; it is not copied.", GameObject);
            return;
        }
        var children = Snapshot(source.Transform);
        foreach (var child in children)
            if (child.GameObject.Exists()) Instantiate(child.GameObject, Transform);
        templateDone = true;
    }

    /// <summary>True when <paramref name="source"/> is <paramref name="obj"/> or one of its ancestors.</summary>
    internal static bool TemplateEnclosesObject(GameObject source, GameObject obj)
    {
        for (var t = obj.Transform; t is not null; t = t.Parent)
            if (t.GameObject == source) return true;
        return false;
    }

    /// <summary>The children as they are now: the copies land under the same tree only after the walk.</summary>
    internal static List<Transform> Snapshot(Transform parent) => new(parent.Children);
}
