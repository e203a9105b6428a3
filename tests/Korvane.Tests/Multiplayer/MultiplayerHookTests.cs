/*
 * Checks the multiplayer actions, conditions and triggers against an in-memory network service and
 * entity. Host places the service under a conductor, where the hooks look for it, Part builds the
 * component under test and Peer builds objects with or without an entity. A test then changes the
 * fakes' fields, stepping frames where a trigger has to poll, and reads the recorded calls, sent
 * events or callback states. The engine is reset before and after each test, because conductors
 * and objects live in its static state.
 */
using Korvane.Engine;
using Korvane.Multiplayer;
using Korvane.Players;
using Korvane.VUK;
using Korvane.VUK.Values;

namespace Korvane.Tests.Multiplayer;

/// <summary>A network layer stand-in: it records what it is asked and answers with what the test sets.</summary>
internal sealed class FakeMultiplayer : ServiceBehaviour, IMultiplayerService
{
    /// <summary>
    /// Holds server and client starts in call order, with their arguments written into the text so
    /// that one list comparison checks both.
    /// </summary>
    public readonly List<string> calls = new();
    public int players;
    /// <summary>
    /// Decides IsServer and IsClient together, so the fake is one or the other and not both.
    /// </summary>
    public bool server;

    public GameObject? LocalPlayer { get; set; }
    public void Initialize(Conductor conductor) { }
    public Deferred Stop() => Deferred.Succeed(true);
    public void StartServer(int port) => calls.Add("server " + port);
    public void StartClient(string host, int port, string username, string password) => calls.Add("client " + host + ":" + port + " " + username + "/" + password);
    public void ChangeScene(string sceneName, LoadSceneMode sceneMode, LocalPhysicsMode physicsMode) { }
    public void Spawn(GameObject obj) { }
    public void Destroy(GameObject obj) { }
    public void SendEvent<T>(string eventName, T value) { }
    public void SpawnPlayer(IConnection connection, GameObject obj) { }
    /// <summary>
    /// Returns a Deferred that nothing here settles, so code waiting on it would not continue.
    /// </summary>
    public Deferred LogIn(IConnection connection, string username, string password) => new();
    public IConnection? GetConnection(Account account) => null;
    public GameObject? GetPlayer(Account account) => null;
    public int PlayerCount => players;
    public bool IsServer => server;
    public bool IsClient => !server;
    public bool IsConnected => true;
    public List<IConnection> Connections => new();
}

/// <summary>An object's network hook that says whether it is the local player and records what it sends.</summary>
internal sealed class FakeEntity : Behaviour, IMultiplayerEntity
{
    public bool local;
    public readonly List<(string name, object? value)> sent = new();

    public void ChangeState(string stateName, VUKContext context) { }
    public void RunAction(string path, VUKContext context) { }
    /// <summary>
    /// The value is stored as an object, so a reference type keeps its identity and a test can
    /// check that the same instance was passed on.
    /// </summary>
    public void SendEvent<T>(string eventName, T value) => sent.Add((eventName, value));
    public void SetValue<T>(string namespaceName, T value) { }
    public bool IsLocalPlayer => local;
    public bool IsServer => false;
    public bool IsClient => true;
    public string? CurrentState => null;
}

public sealed class MultiplayerHookTests : IDisposable
{
    public MultiplayerHookTests() => EngineLoop.Reset();

    /// <summary>
    /// Resets once more after the test, so its conductor and running triggers do not reach the next
    /// test class.
    /// </summary>
    public void Dispose() => EngineLoop.Reset();

    private static FakeMultiplayer Host()
    {
        var root = new GameObject("Conductor");
        // The root stays inactive while it is put together, so the conductor comes to life with
        // the service already beneath it.
        root.SetActive(false);
        var child = new GameObject("Network");
        child.Transform.SetParent(root.Transform, false);
        var service = child.AddComponent<FakeMultiplayer>();
        root.AddComponent<Conductor>();
        root.SetActive(true);
        return service;
    }

    /// <summary>
    /// Configures the component but does not start it; the caller runs it, checks it or starts
    /// listening, and by then its fields are set.
    /// </summary>
    private static T Part<T>(Action<T>? configure = null) where T : VUKComponent
    {
        var parent = new GameObject("Run " + typeof(T).Name);
        var go = new GameObject(typeof(T).Name);
        go.Transform.SetParent(parent.Transform, false);
        var part = go.AddComponent<T>();
        configure?.Invoke(part);
        return part;
    }

    private static GameObject Peer(string name, bool? local)
    {
        var go = new GameObject(name);
        // Null means no entity, which is not the same as false: false adds an entity that answers
        // that it is not the local player.
        if (local is { } isLocal) go.AddComponent<FakeEntity>().local = isLocal;
        return go;
    }

    /// <summary>
    /// The cast throws if the result is null or not a bool. Objects that the condition picks out
    /// are added to the caller's list.
    /// </summary>
    private static bool Check(VUKCondition condition, VUKContext context, List<GameObject> newTargets) =>
        (bool)condition.Check(context, newTargets).result!;

    [Fact]
    public void Without_a_service_the_hooks_say_why_and_do_nothing()
    {
        using var log = EngineLog.Capture();
        Part<StartServerAction>().Run(new VUKContext());
        // From here on a conductor exists but has no network service under it, so the error
        // changes from the missing conductor to the missing server.
        new GameObject("Conductor").AddComponent<Conductor>();
        Part<StartServerAction>().Run(new VUKContext());
        Assert.False(Check(Part<IsServerCondition>(), new VUKContext(), new List<GameObject>()));
        var fired = new List<bool>();
        Part<IsServerTrigger>().StartListening(new VUKContext(), (_, state, _) => fired.Add(state));
        // Three frames pass, yet the trigger contributes one error and no callback, so it does not
        // complain again on each poll.
        EngineLoop.RunFrames(3);

        Assert.Empty(fired);
        Assert.Equal(new[] { "No conductor found!", "A multiplayer server is required!", "A multiplayer server is required!", "A multiplayer server is required!" },
            log.Errors.Select(e => e.Message));
    }

    [Fact]
    public void The_start_actions_pass_what_they_read_and_the_password_reaches_only_the_service()
    {
        var service = Host();
        using var log = EngineLog.Capture();
        Part<StartServerAction>(a => a.port = new IntegerValue(7777)).Run(new VUKContext());
        Part<StartClientAction>(a =>
        {
            a.host = new StringValue("play.example");
            a.username = new StringValue("ada");
            a.password = new StringValue("s3cret");
        }).Run(new VUKContext());
        // Never run; it is built to read the default host. The default port shows in the client
        // call above, which sets no port.
        var defaulted = Part<StartClientAction>();

        Assert.Equal(new[] { "server 7777", "client play.example:9999 ada/s3cret" }, service.calls);
        Assert.Equal(Environment.MachineName, defaulted.host.value);
        // The recorded client call proves that the password arrived, and this covers log entries
        // of any level.
        Assert.DoesNotContain(log.Entries, e => e.Message.Contains("s3cret"));
    }

    [Fact]
    public void A_network_event_carries_the_named_variable_or_false_and_skips_objects_without_an_entity()
    {
        var holder = new GameObject("Data").AddComponent<ValueHolder>();
        holder["score"] = new IntegerValue(12);
        var remote = Peer("Remote", local: false);
        var plain = Peer("Plain", local: null);
        var named = Part<SendNetworkEventAction>(a =>
        {
            a.target = new VUKTarget(VUKTargetType.Targeted);
            a.eventName = new StringValue("Scored");
            a.value = new ValueReference(VUKTargetType.Named) { referenceName = "score" };
            a.value.target.named = "Data";
        });
        // No value is configured here, which is the case that must send false.
        var unnamed = Part<SendNetworkEventAction>(a =>
        {
            a.target = new VUKTarget(VUKTargetType.Targeted);
            a.eventName = new StringValue("Ping");
        });

        named.Run(new VUKContext(null, new[] { remote, plain }));
        unnamed.Run(new VUKContext(null, new[] { remote, plain }));

        var sent = remote.GetComponent<FakeEntity>()!.sent;
        Assert.Equal("Scored", sent[0].name);
        // The entity receives the stored value object itself, not the number inside it.
        Assert.Same(holder["score"], sent[0].value);
        Assert.Equal(("Ping", (object?)false), sent[1]);
    }

    /// <summary>
    /// Two of the three objects have an entity and one of those is local. Any is therefore true,
    /// and All is false because of Remote, not because of Plain. With negate, Any turns from true
    /// to false, and the objects collected are those that are not local, which leaves Remote.
    /// </summary>
    [Theory]
    [InlineData(EvaluationRequirement.Any, false, true, "Local")]
    [InlineData(EvaluationRequirement.All, false, false, "Local")]
    [InlineData(EvaluationRequirement.Any, true, false, "Remote")]
    public void The_local_player_test_counts_only_objects_with_an_entity(EvaluationRequirement requirement, bool negate, bool expected, string newTarget)
    {
        var targets = new[] { Peer("Local", true), Peer("Remote", false), Peer("Plain", null) };
        var condition = Part<IsLocalPlayerCondition>(c =>
        {
            c.target = new VUKTarget(VUKTargetType.Targeted);
            c.evaluationRequirement = requirement;
            c.negate = new BoolValue(negate);
        });
        var found = new List<GameObject>();

        Assert.Equal(expected, Check(condition, new VUKContext(null, targets), found));
        Assert.Equal(new[] { newTarget }, found.Select(o => o.Name));
        // The pair is the number of local players and the number of objects with an entity, so
        // Plain appears in neither.
        Assert.Equal((1, 2), MultiplayerHooks.CountLocalPlayers(new VUKTarget(VUKTargetType.Targeted), new VUKContext(null, targets)));
    }

    /// <summary>
    /// The first three rows put the count exactly on the compared value of 3, where GreaterThan
    /// must fail and LessThanOrEqualTo must hold.
    /// </summary>
    [Theory]
    [InlineData(ComparisonType.Equal, 3, 0, true)]
    [InlineData(ComparisonType.GreaterThan, 3, 0, false)]
    [InlineData(ComparisonType.LessThanOrEqualTo, 3, 0, true)]
    [InlineData(ComparisonType.InRange, 5, 2, true)]
    public void The_player_count_compares_with_its_value(ComparisonType type, int value, int range, bool expected)
    {
        Host().players = 3;
        var condition = Part<PlayerCountCondition>(c => (c.comparisonType, c.comparisonValue, c.range) = (type, new IntegerValue(value), new IntegerValue(range)));

        Assert.Equal(expected, Check(condition, new VUKContext(), new List<GameObject>()));
    }

    [Fact]
    public void The_local_player_trigger_fires_on_when_one_appears_again_for_another_and_off_when_it_goes()
    {
        var service = Host();
        var fired = new List<string>();
        var trigger = Part<HasLocalPlayerTrigger>();
        // The targets may be null, so they are replaced by an empty list; that is why the off
        // entry ends in a bare space.
        trigger.StartListening(new VUKContext(), (_, state, targets) => fired.Add(state + " " + string.Join(",", targets?.Select(t => t.Name) ?? [])));
        var first = new GameObject("First");
        var second = new GameObject("Second");

        // With no local player at the start nothing is fired, so the initial off state is not
        // reported. Two frames at each stage also show that an unchanged player does not fire
        // again.
        EngineLoop.RunFrames(2);
        service.LocalPlayer = first;
        EngineLoop.RunFrames(2);
        // Replacing one player directly by another fires on a second time, with no off in between.
        service.LocalPlayer = second;
        EngineLoop.RunFrames(2);
        service.LocalPlayer = null;
        EngineLoop.RunFrames(2);

        Assert.Equal(new[] { "True First", "True Second", "False " }, fired);
        // Stopping has to let go of the service and the context, so the trigger does not hold on
        // to them.
        trigger.StopListening();
        Assert.Null(trigger.msvc);
        Assert.Null(trigger.cachedContext);
    }

    [Fact]
    public void Without_firing_on_change_a_new_local_player_fires_nothing_until_the_old_one_went()
    {
        var service = Host();
        var fired = new List<bool>();
        Part<HasLocalPlayerTrigger>(t => t.fireOnPlayerChange = new BoolValue(false)).StartListening(new VUKContext(), (_, state, _) => fired.Add(state));

        service.LocalPlayer = new GameObject("First");
        EngineLoop.RunFrames(1);
        // The player changes without a frame where it is null, so the trigger sees one unbroken on
        // state and stays quiet.
        service.LocalPlayer = new GameObject("Second");
        EngineLoop.RunFrames(1);

        Assert.Equal(new[] { true }, fired);
    }

    [Fact]
    public void The_polling_triggers_fire_on_each_change_of_their_test()
    {
        var service = Host();
        var local = Peer("Me", false);
        var log = new List<string>();
        Part<IsServerTrigger>().StartListening(new VUKContext(), (_, s, _) => log.Add("server " + s));
        Part<PlayerCountTrigger>(t => (t.comparisonType, t.comparisonValue) = (ComparisonType.GreaterThanOrEqualTo, new IntegerValue(2)))
            .StartListening(new VUKContext(), (_, s, _) => log.Add("players " + s));
        Part<IsLocalPlayerTrigger>(t => t.target = new VUKTarget(VUKTargetType.Named, "Me"))
            .StartListening(new VUKContext(), (_, s, _) => log.Add("local " + s));

        // This frame runs while the three tests are false and must record nothing, which makes the
        // later entries real changes.
        EngineLoop.RunFrames(1);
        service.server = true;
        service.players = 2;
        local.GetComponent<FakeEntity>()!.local = true;
        // The three changes are seen in the same frame and logged in the order in which the
        // triggers started listening. The second frame finds them unchanged and adds nothing.
        EngineLoop.RunFrames(2);
        // Only the server state changes back, so the player count and local player triggers stay
        // silent.
        service.server = false;
        EngineLoop.RunFrames(1);

        Assert.Equal(new[] { "server True", "players True", "local True", "server False" }, log);
    }
}
