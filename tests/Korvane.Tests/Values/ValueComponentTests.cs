/*
 * Exercises variables that live as components on child objects and register with a ValueHolder on
 * the parent under the child's name. A write goes through a fixed chain: store the value, announce
 * it on the holder, queue saves, then replicate through the multiplayer entity; the tests record
 * that chain in journals and compare the order exactly. Further cases cover missing and global
 * holders, renamed components, restoring saved state, and components that only refer to another
 * variable. Most scenes come from the Holder helper, which builds everything while inactive and
 * activates it last.
 */
using System.Numerics;
using Korvane.Engine;
using Korvane.Multiplayer;
using Korvane.Storage;
using Korvane.VUK;
using Korvane.VUK.Values;

namespace Korvane.Tests.Values;

/// <summary>A multiplayer hook that records what it is asked and sent.</summary>
internal sealed class RecordingEntity : Behaviour, IMultiplayerEntity
{
    public bool client;
    public bool server;
    /// <summary>
    /// Role queries and sends share this one list, and a test may add its own event entries, so a
    /// single comparison proves the order across all of them.
    /// </summary>
    public readonly List<string> journal = new();

    public bool IsClient
    {
        get
        {
            // Reading the property leaves a trace, so a test can tell that a role was never asked
            // about, not just that nothing was sent.
            journal.Add("IsClient?");
            return client;
        }
    }

    public bool IsServer
    {
        get
        {
            journal.Add("IsServer?");
            return server;
        }
    }

    public bool IsLocalPlayer => false;
    public string? CurrentState => null;
    /// <summary>
    /// Stores the send as text, for example "send hp 5", so the name and value can be compared
    /// together.
    /// </summary>
    public void SetValue<T>(string namespaceName, T value) => journal.Add("send " + namespaceName + " " + value);
    public void ChangeState(string stateName, VUKContext context) { }
    public void RunAction(string path, VUKContext context) { }
    public void SendEvent<T>(string eventName, T value) { }
}

public sealed class ValueComponentTests
{
    private readonly VUKContext context = new();

    public ValueComponentTests() => EngineLoop.Reset();

    /// <summary>A holder object with one child carrying the component, activated as a scene load would.</summary>
    private static (ValueHolder holder, T component) Holder<T>(string childName, Action<GameObject>? onHolderObject = null) where T : Component
    {
        var obj = new GameObject("Holder");
        // Kept inactive until the child is attached, so the components wake with the whole
        // hierarchy in place. Adding them to an active object would let the holder wake before its
        // child exists.
        obj.SetActive(false);
        var holder = obj.AddComponent<ValueHolder>();
        // Lets a test add sibling components, such as an entity or a state machine, before
        // anything on the object wakes.
        onHolderObject?.Invoke(obj);
        var child = new GameObject(childName);
        child.Transform.SetParent(obj.Transform, false);
        // The child's name becomes the variable's name, which is why the tests subscribe to the
        // string they passed as childName.
        var component = child.AddComponent<T>();
        obj.SetActive(true);
        return (holder, component);
    }

    private static List<string> Listen(VUKEventManager bus, params string[] names)
    {
        var heard = new List<string>();
        // Entries pair the subscribed name with the event's data. For "ValueChanged" the data is
        // the variable's name, so a write of 5 to hp gives "hp 5" and then "ValueChanged hp".
        foreach (var name in names) bus.Subscribe(name, e => heard.Add(name + " " + e.data));
        return heard;
    }

    [Fact]
    public void AWriteStoresAnnouncesQueuesBothSavesThenReplicates()
    {
        var (host, _) = ValueScene.Conductor();
        var entity = (RecordingEntity?)null;
        StateMachine? machine = null;
        var (holder, hp) = Holder<IntegerValueComponent>("hp", obj =>
        {
            entity = obj.AddComponent<RecordingEntity>();
            machine = obj.AddComponent<StateMachine>();
        });
        // Both storage levels are set because the holder and its state machine each queue their
        // own save, and the end of the test checks both.
        holder.storageLevel = StorageLevel.Global;
        machine!.storageLevel = StorageLevel.Account;
        hp.replicationType = ValueReplicationType.Bidirectional;
        var journal = entity!.journal;
        // Reads the save flag while the event is being delivered, which shows whether the save was
        // queued before or after the announcement.
        holder.Subscribe("hp", e => journal.Add("hp " + e.data + " queued " + holder.HasQueuedSave));
        holder.Subscribe("ValueChanged", e => journal.Add("ValueChanged " + e.data));

        // Writing the same value twice shows that equal values are not filtered out: both writes
        // announce and send. The first event sees no queued save and the second sees the one left
        // by the first, so saving comes after announcing.
        hp.SetValue(context, 5);
        hp.SetValue(context, 5);

        Assert.Equal(5, hp.GetValue(context));
        Assert.Equal(new[] { "hp 5 queued False", "ValueChanged hp", "send hp 5", "hp 5 queued True", "ValueChanged hp", "send hp 5" }, journal);
        Assert.True(holder.HasQueuedSave);
        Assert.NotNull(machine.queuedSaveCall);
        Assert.Same(holder, hp.valueHolder);
        Assert.Equal("hp", hp.nameSpaceName);
        Assert.NotNull(host);
    }

    [Fact]
    public void AnUnsavedHolderDoesNotAskItsStateMachineToSave()
    {
        ValueScene.Conductor();
        StateMachine? machine = null;
        var (holder, hp) = Holder<IntegerValueComponent>("hp", obj => machine = obj.AddComponent<StateMachine>());
        // Only the state machine gets a storage level; the holder keeps its default. A holder that
        // does not save must not trigger the machine's save either.
        machine!.storageLevel = StorageLevel.Account;
        hp.SetValue(context, 1);
        Assert.False(holder.HasQueuedSave);
        Assert.Null(machine.queuedSaveCall);
    }

    // Who is asked what, and whether the write is sent, for each replication type and entity role.
    [Theory]
    [InlineData(ValueReplicationType.None, true, true, false, "")]
    [InlineData(ValueReplicationType.Bidirectional, false, false, false, "send hp 3")]
    [InlineData(ValueReplicationType.Bidirectional, true, true, true, "")]
    [InlineData(ValueReplicationType.ClientToServer, true, false, false, "IsClient? IsServer? send hp 3")]
    [InlineData(ValueReplicationType.ClientToServer, true, true, false, "IsClient? IsServer?")]
    [InlineData(ValueReplicationType.ClientToServer, false, false, false, "IsClient?")]
    [InlineData(ValueReplicationType.ServerToClient, true, true, false, "IsServer? send hp 3")]
    [InlineData(ValueReplicationType.ServerToClient, true, false, false, "IsServer?")]
    public void ReplicationFollowsTheTypeAndTheEntitysRole(ValueReplicationType type, bool client, bool server, bool replicating, string expected)
    {
        RecordingEntity? entity = null;
        var (_, hp) = Holder<IntegerValueComponent>("hp", obj => entity = obj.AddComponent<RecordingEntity>());
        entity!.client = client;
        entity.server = server;
        hp.replicationType = type;
        // Marks the component as already replicating. With this set, even a Bidirectional write is
        // stored without being sent on.
        hp.IsReplicating = replicating;

        hp.SetValue(context, 3);

        // The joined journal gives both the questions and the outcome. A ClientToServer write
        // stops after "IsClient?" when that is false; otherwise it asks "IsServer?" too and sends
        // only if that is false. ServerToClient asks about the server alone.
        Assert.Equal(expected, string.Join(" ", entity.journal));
        Assert.Equal(3, hp.value);
    }

    [Fact]
    public void WithoutAHolderAWriteOnlyStores()
    {
        var obj = new GameObject("loose");
        var entity = obj.AddComponent<RecordingEntity>();
        var hp = obj.AddComponent<IntegerValueComponent>();
        // Replication is switched on and an entity is present, so the empty journal below shows
        // that the missing holder is what stops the send.
        hp.replicationType = ValueReplicationType.Bidirectional;
        hp.SetValue(context, 9);
        hp.MarkChanged(context);
        Assert.Equal(9, hp.value);
        // With no holder there is nothing to listen on, so Subscribe returns null instead of
        // throwing.
        Assert.Null(hp.Subscribe(context, _ => { }, false));
        Assert.Empty(entity.journal);
        // The object's own name, "loose", serves as the saved name.
        Assert.Equal(new Dictionary<string, object?> { ["name"] = "loose", ["value"] = 9 }, hp.GetState(null!, null, null));
    }

    [Fact]
    public void OnTheGlobalHolderAWriteStaysOnTheHolderButMarkChangedGoesGlobal()
    {
        var (holder, coins) = Holder<IntegerValueComponent>("coins");
        holder.SetAsGlobal();
        // The holder's listeners and the global ones write to the same list, so the comparisons
        // below also prove which side stayed silent.
        var heard = Listen(holder, "coins", "ValueChanged");
        VUKEventManager.SubscribeGlobal("coins", e => heard.Add("global coins " + e.data + " from " + e.source?.Name));
        VUKEventManager.SubscribeGlobal("GlobalChanged", e => heard.Add("global changed " + e.data));

        coins.SetValue(context, 4);
        // An ordinary write reaches only the holder's listeners, although the holder is the global
        // one.
        Assert.Equal(new[] { "coins 4", "ValueChanged coins" }, heard);

        heard.Clear();
        coins.MarkChanged(context);
        // MarkChanged does the reverse: the global listeners hear it, with the holder as source,
        // and the holder's own listeners add nothing.
        Assert.Equal(new[] { "global coins 4 from Holder", "global changed coins" }, heard);
    }

    [Fact]
    public void MarkChangedOnAnOrdinaryHolderUsesTheObjectNameAndMakesTheGlobals()
    {
        var (holder, speed) = Holder<FloatValueComponent>("speed");
        // Setting the field directly stores the value without an announcement, so the first event
        // heard below comes from MarkChanged.
        speed.value = 1.5f;
        // Moved to another name: writes and subscriptions follow it, the announcement keeps the object name.
        speed.SetNameSpace(holder, "pace");
        var heard = Listen(holder, "speed", "pace", "ValueChanged");

        speed.MarkChanged(context);
        speed.SetValue(context, 2f);

        // MarkChanged announces under the object's name, "speed", whereas SetValue uses the new
        // name, "pace". Code that listens to a renamed component has to allow for both.
        Assert.Equal(new[] { "speed 1.5", "ValueChanged speed", "pace 2", "ValueChanged pace" }, heard);
        // The test never asks for the globals itself, so the single object of that name was made
        // by the code it called.
        Assert.Single(SceneManager.GetAllObjects(), o => o.Name == "Globals");
    }

    [Fact]
    public void SubscribingListensOnTheHolderUnderTheComponentsName()
    {
        var (holder, flag) = Holder<BoolValueComponent>("open");
        var heard = new List<object?>();
        // With once set, the first write delivers true and ends the subscription. The second write
        // is not heard, and the holder no longer lists a subscriber for "open".
        var once = flag.Subscribe(context, e => heard.Add(e.data), once: true);
        flag.SetValue(context, true);
        flag.SetValue(context, false);
        Assert.Equal(new object?[] { true }, heard);
        Assert.False(holder.HasSubscribers("open"));
        Assert.NotNull(once);
    }

    [Fact]
    public void AHolderFindsItsComponentsAndTypedValuesWriteThroughThem()
    {
        var (holder, hp) = Holder<IntegerValueComponent>("hp");
        var heard = Listen(holder, "hp");
        // Finds the object by its name, then the variable by its name on that object's holder, so
        // the write lands in the component itself.
        var target = new IntegerValue { referenceTarget = new VUKTarget(VUKTargetType.Named, "Holder"), referenceName = "hp" };
        target.SetValue(context, 12);
        Assert.Equal(12, hp.value);
        Assert.Equal(12, target.GetValue(context));
        // Writing through a typed value still raises the component's event, so listeners need not
        // know which way a change came.
        Assert.Equal(new[] { "hp 12" }, heard);
        Assert.Same(hp, holder["hp"]);
    }

    [Theory]
    [InlineData("text", typeof(InvalidCastException))]
    [InlineData(2.5, typeof(InvalidCastException))]
    [InlineData(null, typeof(NullReferenceException))]
    public void AnUntypedWriteOfTheWrongKindIsRefusedBeforeAnythingHappens(object? written, Type error)
    {
        var (holder, hp) = Holder<IntegerValueComponent>("hp");
        hp.value = 7;
        var heard = Listen(holder, "hp");
        // The cast comes before the store and the announcement, so a failure leaves 7 in place and
        // no event is raised. 2.5 is refused rather than rounded, and null fails because it cannot
        // be unboxed to an int.
        Assert.Throws(error, () => hp.SetGenericValue(context, written));
        Assert.Equal(7, hp.value);
        Assert.Empty(heard);
    }

    [Fact]
    public void ReferenceTypesTakeNoneAndDerivedValues()
    {
        var (_, text) = Holder<StringValueComponent>("name");
        text.SetGenericValue(context, "Ada");
        Assert.Equal("Ada", text.value);
        // For a reference type null is a valid value and clears the text, unlike the integer
        // component, which throws.
        text.SetGenericValue(context, null);
        Assert.Null(text.value);

        var (_, anything) = Holder<UntypedValueComponent>("any");
        // An untyped component accepts a boxed struct and hands back an equal one.
        anything.SetGenericValue(context, new Vector3(1, 2, 3));
        Assert.Equal(new Vector3(1, 2, 3), anything.GetGenericValue(context));
    }

    [Theory]
    [InlineData("no state")]
    [InlineData("no value")]
    [InlineData("text")]
    [InlineData("empty")]
    public void RestoringABadEntryFailsAndKeepsTheValue(string entry)
    {
        var (_, hp) = Holder<IntegerValueComponent>("hp");
        // Gives the component a value other than the default, so the last check can tell "kept"
        // from "reset to zero".
        hp.value = 7;
        Dictionary<string, object?>? state = entry switch
        {
            "no state" => null,
            "no value" => new() { ["name"] = "hp" },
            "text" => new() { ["name"] = "hp", ["value"] = "7" },
            _ => new() { ["name"] = "hp", ["value"] = null },
        };
        // ThrowsAny lets any exception through so that the next check can demand the exact type
        // for each entry. Text such as "7" is not parsed by the integer component; it fails the
        // cast.
        var error = Assert.ThrowsAny<Exception>(() => hp.SetState(null!, state));
        Assert.IsType(entry switch
        {
            "no state" => typeof(ArgumentNullException),
            "no value" => typeof(KeyNotFoundException),
            "text" => typeof(InvalidCastException),
            _ => typeof(NullReferenceException),
        }, error);
        Assert.Equal(7, hp.value);
    }

    [Theory]
    [InlineData(3, 3f)]
    [InlineData(2.25, 2.25f)]
    [InlineData("1.5", 1.5f)]
    [InlineData(null, 0f)]
    public void TheFloatComponentRestoresAnyNumber(object? stored, float expected)
    {
        var (_, speed) = Holder<FloatValueComponent>("speed");
        // The float component converts instead of casting: the int 3 gives 3, the text "1.5" gives
        // 1.5 and null gives 0. The entry has no "name", and restoring does not need one.
        speed.SetState(null!, new Dictionary<string, object?> { ["value"] = stored });
        Assert.Equal(expected, speed.value);
        Assert.Throws<FormatException>(() => speed.SetState(null!, new Dictionary<string, object?> { ["value"] = "fast" }));
        // A failed conversion must leave the number restored just before it untouched.
        Assert.Equal(expected, speed.value);
    }

    [Fact]
    public void ABareCustomComponentReadsTheZeroValueAndIgnoresWrites()
    {
        var (holder, bare) = Holder<VUKCustomValueComponent<Vector3>>("bare");
        // The generic base has no storage of its own, so the write is dropped without an error and
        // reads keep giving the type's default.
        bare.SetValue(context, Vector3.One);
        Assert.Equal(Vector3.Zero, bare.GetValue(context));
        Assert.Equal(typeof(Vector3), bare.GetValueType());
        Assert.Same(bare, holder["bare"]);
        // The saved state has a name but no "value" entry, as there is nothing to store.
        Assert.Equal(new Dictionary<string, object?> { ["name"] = "bare" }, bare.GetState(null!, null, null));
    }

    [Fact]
    public void AReferenceComponentForwardsToTheVariableItNames()
    {
        var globals = ValueHolder.Globals;
        globals["gold"] = new IntegerValue(3);
        var (holder, alias) = Holder<IntegerValueReferenceComponent>("wealth");
        // The alias lives on its holder as "wealth" but points at "gold" on the global holder, so
        // its own name and the name it refers to differ.
        alias.value = new ValueReference { isGlobal = true, referenceName = "gold" };
        var own = Listen(holder, "wealth", "ValueChanged");
        var onGlobals = Listen(globals, "gold");

        Assert.Equal(3, alias.GetValue(context));
        // The write changes the global variable and is announced there as "gold 8". Listeners on
        // the alias's own holder hear nothing.
        alias.SetValue(context, 8);
        Assert.Equal(8, globals["gold"]!.GetGenericValue(context));
        Assert.Equal(new[] { "gold 8" }, onGlobals);
        Assert.Empty(own);

        // MarkChanged is the way to notify the alias's own holder: it reads the current value
        // through the reference and announces it as "wealth 8".
        alias.MarkChanged(context);
        Assert.Equal(new[] { "wealth 8", "ValueChanged wealth" }, own);

        // Even with persist set, the state contains the name alone, because the value belongs to
        // the variable referred to. Restoring an entry with the value 1 therefore leaves 8 in
        // place.
        alias.persist = true;
        Assert.Equal(new Dictionary<string, object?> { ["name"] = "wealth" }, alias.GetState(null!, null, null));
        alias.SetState(null!, new Dictionary<string, object?> { ["name"] = "wealth", ["value"] = 1 });
        Assert.Equal(8, alias.GetValue(context));
    }

    [Fact]
    public void AReferenceComponentThatLeadsBackToItselfWarnsInsteadOfRecursing()
    {
        var (holder, loop) = Holder<IntegerValueReferenceComponent>("loop");
        // The reference names the component's own holder and its own variable name, so following
        // it would come back here without end.
        loop.value = new ValueReference { target = new VUKTarget(VUKTargetType.Named, "Holder"), referenceName = "loop" };
        using var log = EngineLog.Capture();

        // The read breaks the loop by giving the type's default, 0, and the write is dropped. Each
        // logs one warning, which makes the two counted below.
        Assert.Equal(0, loop.GetValue(context));
        loop.SetValue(context, 4);

        Assert.Equal(2, log.Entries.Count(e => e.Message.Contains("leads back to itself")));
        Assert.Same(loop, holder["loop"]);
    }
}
