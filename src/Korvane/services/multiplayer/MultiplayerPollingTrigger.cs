using Korvane.Engine;
using Korvane.VUK;

namespace Korvane.Multiplayer;

/// <summary>
/// What the polling multiplayer triggers share: the context remembered at start, the service found then
/// (a trigger that needs one and finds none logs why and never fires), and a test every frame while
/// listening that fires on change only.
/// </summary>
public abstract class MultiplayerPollingTrigger : VUKTrigger
{
    [NonSerializedField] public VUKContext? cachedContext;
    [NonSerializedField] public IMultiplayerService? msvc;

    /// <summary>Whether the test reads the service.</summary>
    protected virtual bool NeedsService => true;

    /// <summary>This frame's test, in the remembered context.</summary>
    protected abstract bool Test(VUKContext context);

    private bool usable;

    public override Deferred StartListening(VUKContext context, TriggerCallback? callback)
    {
        var wasListening = IsListening;
        var listening = base.StartListening(context, callback);
        if (wasListening) return listening;
        cachedContext = context;
        msvc = NeedsService ? MultiplayerHooks.Service(this) : null;
        usable = !NeedsService || msvc is not null;
        return listening;
    }

    public override void StopListening()
    {
        if (!IsListening) return;
        cachedContext = null;
        msvc = null;
        usable = false;
        base.StopListening();
    }

    protected override void Update()
    {
        if (!IsListening || !usable) return;
        Poll(cachedContext ?? new VUKContext(GameObject));
    }

    /// <summary>One frame's test; fires ON or OFF when its state changes.</summary>
    protected virtual void Poll(VUKContext context)
    {
        var holds = Test(context);
        if (holds && !triggered) Fire(true, null);
        else if (!holds && triggered) Fire(false, null);
    }
}
