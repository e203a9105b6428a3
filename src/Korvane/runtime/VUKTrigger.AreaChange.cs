using Korvane.Areas;

namespace Korvane.VUK;

// When the player moves to another area, the objects a trigger watches may have been replaced by the new
// scene's; while an area service is registered, a listening trigger therefore restarts on each
// "OnAreaChange" to resolve its targets afresh.
public abstract partial class VUKTrigger
{
    public const string AreaChangeEvent = "OnAreaChange";

    /// <summary>The subscription made by the latest start of listening; kept, unsubscribed, after a stop.</summary>
    [Korvane.Engine.NonSerializedField] public EventSubscription? areaChange;

    partial void StartAreaChangeListening(VUKContext context, TriggerCallback? callback)
    {
        var host = Conductor.instance;
        if (host is null || host.GetLocalServiceByInterface<IAreaService>() is null || !ReloadOnAreaChange) return;
        areaChange = VUKEventManager.SubscribeGlobal(AreaChangeEvent, _ =>
        {
            // Through the virtual operations, so a subclass unsubscribes from and re-resolves its own sources.
            StopListening();
            StartListening(context, callback);
        });
    }

    partial void StopAreaChangeListening() => areaChange?.Unsubscribe();
}
