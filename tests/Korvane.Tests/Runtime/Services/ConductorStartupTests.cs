/*
 * Follows a Conductor from creation through start-up to its destruction or the engine's quitting,
 * mostly by the order of entries in a shared journal. Build registers and initialises the child
 * services at once; the first frame runs the children's actions and, if the globals are to be
 * stored and a storage service exists, asks it to load them. Start-up finishes in that frame or,
 * after a load, in a frame after the answer, and then runs the CallOnInitialized callbacks. Every
 * test needs the reset and the cleared journal from the constructor.
 */
using Korvane.Engine;
using Korvane.Storage;
using Korvane.VUK;
using Korvane.VUK.Values;

namespace Korvane.Tests.Runtime.Services;

public class ConductorStartupTests
{
    private readonly List<string> journal = Journal.Entries;

    public ConductorStartupTests()
    {
        EngineLoop.Reset();
        journal.Clear();
    }

    [Fact]
    public void Creation_registers_and_initialises_every_child_service_in_child_order_inactive_ones_included()
    {
        using var log = EngineLog.Capture();
        var tree = new HostBuilder();
        var a = tree.Service<RecordingService>("A");
        var b = tree.Service<RecordingService>("B", active: false);
        // A child without a service gets no entry in the host's table, so the keys below are A, B
        // and C.
        tree.Child("Empty");
        var c = tree.Service<RecordingService>("C");
        a.GameObject.AddComponent<RecordingAction>();
        b.GameObject.AddComponent<RecordingAction>();

        var host = tree.Build();

        Assert.Same(host, Conductor.instance);
        Assert.Equal(new[] { "init A", "init B", "init C" }, journal);
        Assert.Same(host, b.host);
        Assert.Equal(new[] { "A", "B", "C" }, host.Services.Keys);
        // Building only registers and initialises; the host counts as started after a frame has
        // run.
        Assert.False(host.Started);
        Assert.True(log.Contains("Starting Conductor"));
        Assert.Same(tree.holder, ValueHolder.Globals);
        Assert.Same(SceneManager.KeptScene, tree.root.Scene);
        Assert.Same(a, host.GetLocalServiceByName("A"));
        Assert.Same(c, host.GetLocalServiceByName("C"));

        // The actions of the same children run only when the host starts, the inactive child's too.
        EngineLoop.Step();
        Assert.Equal(new[] { "init A", "init B", "init C", "run A", "run B" }, journal);
    }

    [Fact]
    public void A_service_initialises_before_its_later_siblings_are_registered()
    {
        var tree = new HostBuilder();
        var first = tree.Service<RecordingService>("First");
        tree.Service<RecordingService>("Second");
        IGreeter? seenByFirst = null;
        first.onInitialize = host => seenByFirst = host.GetLocalServiceByName("First") as IGreeter;
        var lookups = new List<int>();
        // Added to the same delegate, so both handlers run within one initialisation. The count of
        // 1 shows that First is registered before it initialises and Second is not there yet.
        first.onInitialize += host => lookups.Add(host.Services.Count);

        tree.Build();

        Assert.Same(first, seenByFirst);
        Assert.Equal(new[] { 1 }, lookups);
    }

    [Fact]
    public void A_repeated_child_name_keeps_its_place_in_the_search_order_and_holds_the_later_service()
    {
        var tree = new HostBuilder();
        var early = tree.Service<RecordingService>("Same");
        var middle = tree.Service<RecordingService>("Other");
        var late = tree.Service<RecordingService>("Same");

        var host = tree.Build();

        Assert.Equal(new[] { "init Same", "init Other", "init Same" }, journal);
        // The second "Same" replaces the service under the existing key, which keeps its place
        // before "Other". A search by interface therefore meets late first, although early was
        // initialised as well.
        Assert.Equal(new[] { "Same", "Other" }, host.Services.Keys);
        Assert.Same(late, host.GetLocalServiceByName("Same"));
        Assert.Same(late, host.GetLocalServiceByInterface<IGreeter>());
        Assert.NotSame(early, host.GetLocalServiceByInterface<RecordingService>());
        Assert.Same(middle, host.GetLocalServiceByName("Other"));
    }

    [Fact]
    public void Without_storage_start_runs_each_first_action_then_finishes_before_registering_with_the_name_registry()
    {
        var tree = new HostBuilder();
        // Global asks for stored values, but this tree has no storage service, so there is nothing
        // to wait for and start-up finishes in the first frame.
        tree.holder.storageLevel = StorageLevel.Global;
        var names = tree.Service<RecordingNames>("Names");
        var worker = tree.Child("Worker", active: false);
        var action = worker.AddComponent<RecordingAction>();
        // A second action on the same child: "run Worker" appears once below, because only the
        // first action of a child is run.
        worker.AddComponent<RecordingAction>();
        tree.Child("Idle");
        var host = tree.Build();
        host.CallOnInitialized(_ => journal.Add("ready 1"));
        host.CallOnInitialized(_ => journal.Add("ready 2"));

        EngineLoop.Step();

        // Without a load, the callbacks run before the host and its services reach the name
        // registry; with a load, registration comes first.
        Assert.Equal(new[] { "init Names", "run Worker", "ready 1", "ready 2", "register Conductor after start",
            "register Names after start" }, journal);
        Assert.True(host.Started);
        // The action runs in the name of the host's object, not of the child that holds it.
        Assert.Same(tree.root, action.context!.owner);
        Assert.Empty(action.context.targets);
        Assert.Equal(new[] { tree.root, names.GameObject }, names.registered);
    }

    /// <summary>
    /// Throws from Run itself instead of returning a failed Deferred, so the host has to catch the
    /// exception around the call.
    /// </summary>
    private sealed class BrokenAction : VUKAction
    {
        public override Deferred Run(VUKContext context) => throw new InvalidOperationException("broken start-up action");
    }

    [Fact]
    public void A_start_up_action_that_throws_is_logged_and_the_later_children_and_start_up_go_on()
    {
        using var log = EngineLog.Capture();
        var tree = new HostBuilder();
        tree.Child("Broken").AddComponent<BrokenAction>();
        tree.Child("Worker").AddComponent<RecordingAction>();
        var host = tree.Build();
        host.CallOnInitialized(_ => journal.Add("ready"));

        EngineLoop.Step();

        Assert.Equal(new[] { "run Worker", "ready" }, journal);
        Assert.True(host.Started);
        Assert.Single(log.Entries, e => e.Message.Contains("broken start-up action"));
    }

    [Fact]
    public void A_holder_that_is_not_saved_finishes_start_up_at_once_even_with_a_storage_service()
    {
        var tree = new HostBuilder();
        // With this level the storage service is not asked for anything, which the null loadedKeys
        // confirms.
        tree.holder.storageLevel = StorageLevel.None;
        var storage = tree.Service<ControlledStorage>("Storage");
        var host = tree.Build();

        EngineLoop.Step();

        Assert.True(host.Started);
        Assert.Null(storage.loadedKeys);
    }

    [Fact]
    public void With_storage_start_up_waits_for_the_globals_and_then_runs_callbacks_in_registration_order()
    {
        using var log = EngineLog.Capture();
        var tree = new HostBuilder();
        tree.holder.storageLevel = StorageLevel.Global;
        tree.holder.storageKey = "globals";
        var storage = tree.Service<ControlledStorage>("Storage");
        // Registered while the services initialise, before the test adds its own callbacks, so
        // "storage ready" comes first in the journal.
        storage.onInitialize = h => h.CallOnInitialized(_ => journal.Add("storage ready"));
        var names = tree.Service<RecordingNames>("Names");
        // This callback fails between two others, to show that the error is logged and the
        // remaining callbacks still run.
        names.onInitialize = h => h.CallOnInitialized(_ => throw new InvalidOperationException("callback failed"));
        tree.Child("Worker").AddComponent<RecordingAction>();
        var host = tree.Build();
        host.CallOnInitialized(h =>
        {
            journal.Add("ready");
            // Registered while finishing: runs at once, not after the others.
            h.CallOnInitialized(_ => journal.Add("nested"));
        });
        host.CallOnInitialized(_ => journal.Add("last"));

        // The load has not been answered, so start-up stays open however many frames pass.
        EngineLoop.RunFrames(3);
        Assert.False(host.Started);
        Assert.Equal(new[] { "globals" }, storage.loadedKeys);
        Assert.Same(tree.root, storage.loadedInto);

        // The test plays the storage and answers the load by hand. The answer alone does not
        // finish start-up; that takes the next frame.
        storage.pending.Callback(tree.holder);
        Assert.False(host.Started);
        EngineLoop.Step();

        Assert.True(host.Started);
        Assert.Equal(new[]
        {
            "init Storage", "init Names", "run Worker", "load globals", "register Conductor before start",
            "register Storage before start", "register Names before start", "storage ready", "ready", "nested", "last",
        }, journal);
        Assert.Contains(log.Errors, e => e.Exception is InvalidOperationException { Message: "callback failed" });

        // After start-up a callback runs inside the registering call, so the journal can be
        // checked without another step.
        host.CallOnInitialized(_ => journal.Add("late"));
        Assert.Equal("late", journal[^1]);
    }

    [Fact]
    public void A_failed_load_of_the_globals_is_logged_and_start_up_finishes_all_the_same()
    {
        using var log = EngineLog.Capture();
        var tree = new HostBuilder();
        tree.holder.storageLevel = StorageLevel.Global;
        var storage = tree.Service<ControlledStorage>("Storage");
        var host = tree.Build();
        host.CallOnInitialized(_ => journal.Add("ready"));
        EngineLoop.Step();

        // A failed load follows the same path as a good one: the error is logged and the next
        // frame finishes start-up.
        storage.pending.Errback(new IOException("disk unreadable"));
        EngineLoop.Step();

        Assert.True(host.Started);
        Assert.Equal("ready", journal[^1]);
        Assert.True(log.Contains(LogSeverity.Error, "disk unreadable"));
    }

    [Fact]
    public void A_second_host_destroys_its_own_object_and_children_and_leaves_the_first_alone()
    {
        var first = new HostBuilder("First");
        var kept = first.Service<RecordingService>("Kept");
        var host = first.Build();
        EngineLoop.Step();
        // Left pending on purpose: it has to survive the second host's removal and run during the
        // advance of one second.
        var later = host.CallLater(_ => journal.Add("pending call"), 0.5f);

        var second = new HostBuilder("Second");
        var intruder = second.Service<RecordingService>("Intruder");
        second.Build();
        EngineLoop.Advance(1);

        Assert.True(second.root.IsDestroyed);
        Assert.True(intruder.IsDestroyed);
        // The second host gives way before it initialises its children, so the intruder never
        // receives a host.
        Assert.Null(intruder.host);
        Assert.Same(host, Conductor.instance);
        Assert.Same(first.holder, ValueHolder.Globals);
        Assert.Same(kept, host.GetLocalServiceByName("Kept"));
        Assert.Contains("pending call", journal);
        Assert.False(later.cancelled);
    }

    [Fact]
    public void A_destroyed_host_reads_as_absent_and_leaves_the_name_registry()
    {
        var tree = new HostBuilder();
        tree.Service<RecordingNames>("Names");
        var host = tree.Build();
        EngineLoop.Step();

        // Only the component is destroyed, not its object. The instance reads as null at once,
        // while the registry entry is checked after one more frame.
        EngineObject.Destroy(host);
        Assert.Null(Conductor.instance);
        EngineLoop.Step();

        Assert.Contains("remove Conductor", journal);
    }

    [Fact]
    public void Quitting_stops_every_service_in_order_even_when_one_throws_then_disconnects_the_factories()
    {
        using var log = EngineLog.Capture();
        var tree = new HostBuilder();
        tree.Service<RecordingService>("A");
        tree.Service<RecordingService>("B").failOnStop = true;
        tree.Service<RecordingService>("C");
        var factory = tree.Child("Remote").AddComponent<TestFactory>();
        tree.Build();
        EngineLoop.Step();
        // Drops the entries from initialisation so that the journal holds only what quitting adds.
        journal.Clear();

        EngineLoop.Quit();

        // Service B notes its stop before it throws, and C is still stopped. The factory
        // disconnects only after all services have been stopped.
        Assert.Equal(new[] { "stop A", "stop B", "stop C", "disconnect test" }, journal);
        Assert.Equal(1, factory.disconnects);
        Assert.True(log.Contains(LogSeverity.Error, "stop failed in B"));
    }
}
