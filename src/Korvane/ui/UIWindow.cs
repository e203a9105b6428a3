using Korvane.Engine;

namespace Korvane.VUK;

/// <summary>
/// A window of the user interface and its own event bus. Opening hands the caller's context to the bound
/// widgets of its direct children and runs its start actions (the actions on its active direct children
/// without the Stop type), then fires "OnOpened"; a window that carries a state machine runs none and fires
/// "OnOpened" at once. Closing runs its stop actions, then lets every bound widget below it close and fires "OnClosed".
/// </summary>
[VUKDescription("A window of the user interface, opened and closed by the screen service.")]
public class UIWindow : VUKEventManager
{
    public const string OpenedEvent = "OnOpened";
    public const string ClosedEvent = "OnClosed";

    public UIWindowType windowType = UIWindowType.HUD;

    /// <summary>The actions on the active direct children that are not stop actions, in child order.</summary>
    public List<VUKAction> StartActions => ChildActions(stop: false);

    /// <summary>The actions on the active direct children marked as stop actions, in child order.</summary>
    public List<VUKAction> StopActions => ChildActions(stop: true);

    public Deferred Open(VUKContext context)
    {
        var windowContext = new VUKContext(context, GameObject);
        var children = Transform;
        for (var i = 0; i < children.ChildCount; i++)
        {
            var child = children.GetChild(i).GameObject;
            if (child.ActiveSelf) child.GetComponent<DataBindBase>()?.SetContext(context);
        }
        if (GameObject.GetComponent<StateMachine>() is not null)
        {
            FireEvent(OpenedEvent, null);
            return Deferred.Succeed(true);
        }
        var run = RunActions(StartActions, windowContext);
        run.AddCallback(AnnounceOpened);
        return run;
    }

    public Deferred Close(VUKContext context)
    {
        var run = RunActions(StopActions, new VUKContext(context, GameObject));
        run.AddCallback(AnnounceClosed);
        return run;
    }

    private object? AnnounceOpened(object? result, object?[] args)
    {
        FireEvent(OpenedEvent, null);
        return result;
    }

    private object? AnnounceClosed(object? result, object?[] args)
    {
        foreach (var bind in GameObject.GetComponentsInChildren<DataBindBase>())
            if (bind.IsActiveAndEnabled) bind.OnClose();
        FireEvent(ClosedEvent, null);
        return result;
    }

    private List<VUKAction> ChildActions(bool stop)
    {
        var found = new List<VUKAction>();
        var children = Transform;
        for (var i = 0; i < children.ChildCount; i++)
        {
            var child = children.GetChild(i).GameObject;
            if (!child.ActiveSelf) continue;
            foreach (var action in child.GetComponents<VUKAction>())
                if (action.HasActionType(VUKActionType.Stop) == stop) found.Add(action);
        }
        return found;
    }
}
