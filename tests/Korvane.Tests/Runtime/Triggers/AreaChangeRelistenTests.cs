/*
 * Tests when a listening trigger restarts itself on the global area-change event, and what
 * survives the restart. CountingTrigger counts starts and stops, firings records what the callback
 * hears, and AreaSubscriptions reads the global callback table. BuildHost decides whether an area
 * service can be found; it has to run before StartListening, because the subscription is made
 * there. ChangeArea fires the event directly, without going through the service.
 */
using Korvane.Areas;
using Korvane.Engine;
using Korvane.Tests.Runtime.Services;
using Korvane.VUK;

namespace Korvane.Tests.Runtime.Triggers;

public class AreaChangeRelistenTests
{
    /// <summary>
    /// Gives the host an area service to find. Its answers are fixed, and EnterArea succeeds at
    /// once without announcing a change.
    /// </summary>
    private sealed class FakeAreaService : RecordingService, IAreaService
    {
        public string GetAreaID() => "area-1";

        public Area? GetArea() => null;

        public string GetLastDoorName() => "DefaultDoor";

        public Deferred EnterArea(string realmID, string areaID, string door) => Deferred.Succeed(null);
    }

    /// <summary>
    /// Counts real transitions only. IsListening is read before the base call changes it, so a
    /// start while listening or a stop while idle leaves the counters alone.
    /// </summary>
    private sealed class CountingTrigger : VUKTrigger
    {
        public int starts, stops;
        public bool reload = true;

        public override bool ReloadOnAreaChange => reload;

        public override Deferred StartListening(VUKContext context, TriggerCallback? callback)
        {
            if (!IsListening) starts++;
            return base.StartListening(context, callback);
        }

        public override void StopListening()
        {
            if (IsListening) stops++;
            base.StopListening();
        }
    }

    private readonly CountingTrigger trigger;
    private readonly VUKContext context;
    private readonly List<bool> firings = new();

    public AreaChangeRelistenTests()
    {
        EngineLoop.Reset();
        Journal.Entries.Clear();
        trigger = new GameObject("Trigger").AddComponent<CountingTrigger>();
        context = new VUKContext(trigger.GameObject);
    }

    private void OnFire(VUKTrigger t, bool state, List<GameObject>? targets) => firings.Add(state);

    private static void BuildHost(bool withArea)
    {
        var tree = new HostBuilder();
        // Without an area the host still gets some other service, so the case tested is a host
        // that lacks the area service, not a missing host.
        if (withArea) tree.Service<FakeAreaService>("Areas");
        else tree.Service<RecordingService>("Other");
        tree.Build();
    }

    /// <summary>
    /// A missing entry for the event counts as 0, so it makes no difference whether the table keeps
    /// an emptied list.
    /// </summary>
    private static int AreaSubscriptions() =>
        VUKEventManager.GlobalCallbacks.Get(VUKTrigger.AreaChangeEvent)?.Count ?? 0;

    private static void ChangeArea() => VUKEventManager.FireGlobalEvent(null, VUKTrigger.AreaChangeEvent, "area-2");

    /// <summary>
    /// The rows are no host at all, a host without the area service, and a trigger that declines
    /// the reload. In each, the event passes by: one start, no stop.
    /// </summary>
    [Theory]
    [InlineData(false, false, true)]
    [InlineData(true, false, true)]
    [InlineData(true, true, false)]
    public void No_subscription_without_a_host_an_area_service_or_the_wish_to_reload(bool host, bool area, bool reload)
    {
        if (host) BuildHost(area);
        trigger.reload = reload;

        trigger.StartListening(context, OnFire);
        ChangeArea();

        Assert.Null(trigger.areaChange);
        Assert.Equal(0, AreaSubscriptions());
        Assert.Equal(1, trigger.starts);
        Assert.Equal(0, trigger.stops);
    }

    /// <summary>
    /// The service is looked up when listening starts, not when the event fires. The first change
    /// therefore leaves stops at 0, the explicit stop makes it 1, and the change after the new
    /// start makes it 2.
    /// </summary>
    [Fact]
    public void An_area_service_registered_after_listening_began_changes_nothing_until_the_next_start()
    {
        trigger.StartListening(context, OnFire);
        BuildHost(withArea: true);
        ChangeArea();
        Assert.Equal(0, trigger.stops);

        trigger.StopListening();
        trigger.StartListening(context, OnFire);
        ChangeArea();
        Assert.Equal(2, trigger.stops);
    }

    [Fact]
    public void One_area_change_resolves_the_containers_listening_once_and_listens_again_with_the_same_callback()
    {
        BuildHost(withArea: true);
        var resolved = new List<TriggerResults>();
        var listening = trigger.StartListening(context, OnFire);
        listening.AddCallback((r, _) => { resolved.Add((TriggerResults)r!); return r; });
        trigger.Fire(true, null);

        // Stop and restart both happen inside this call, so the checks below need no engine step.
        ChangeArea();

        Assert.Single(resolved);
        Assert.True(resolved[0].state);
        Assert.True(trigger.IsListening);
        // The restart creates a new deferred because the old one was spent by the stop. Two starts
        // against one stop leave the trigger listening.
        Assert.NotSame(listening, trigger.listenDeferred);
        Assert.Equal(1, AreaSubscriptions());
        Assert.Equal((2, 1), (trigger.starts, trigger.stops));
        trigger.Fire(false, null);
        Assert.Equal(new[] { true, false }, firings);
    }

    /// <summary>
    /// Each restart has to subscribe again, or the second change would go unheard. One start plus
    /// two restarts gives 3 starts and 2 stops, and a single remaining subscription shows that they
    /// do not pile up.
    /// </summary>
    [Fact]
    public void Two_area_changes_restart_twice_and_the_callback_still_hears_the_trigger()
    {
        BuildHost(withArea: true);
        var first = trigger.StartListening(context, OnFire);

        ChangeArea();
        // Taken between the two changes, since the next restart replaces listenDeferred.
        var second = trigger.listenDeferred;
        ChangeArea();

        Assert.True(first.called);
        Assert.True(second!.called);
        Assert.Equal((3, 2), (trigger.starts, trigger.stops));
        Assert.Equal(1, AreaSubscriptions());
        trigger.Fire(true, null);
        Assert.Equal(new[] { true }, firings);
    }

    /// <summary>
    /// A stop clears the handle's callback but leaves the handle in areaChange, so a non-null
    /// areaChange does not mean that the trigger is subscribed.
    /// </summary>
    [Fact]
    public void Stopping_removes_the_area_subscription_and_keeps_the_spent_handle()
    {
        BuildHost(withArea: true);
        trigger.StartListening(context, OnFire);
        var handle = trigger.areaChange;

        trigger.StopListening();
        ChangeArea();

        Assert.Equal(0, AreaSubscriptions());
        Assert.Same(handle, trigger.areaChange);
        Assert.Null(handle!.callback);
        Assert.False(trigger.IsListening);
    }

    [Fact]
    public void Disabling_a_listening_trigger_ends_its_area_subscription()
    {
        BuildHost(withArea: true);
        trigger.StartListening(context, OnFire);

        trigger.Enabled = false;
        // If a subscription had survived the disabling, this change would start the trigger again.
        ChangeArea();

        Assert.False(trigger.IsListening);
        Assert.Equal(0, AreaSubscriptions());
    }
}
