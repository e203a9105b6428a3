/*
 * Checks what a StateMachine writes to disk, when it writes it, and how it takes stored data back.
 * Each test builds a door machine, changes it, and saves it directly, through the delayed save
 * queue, or by destroying it or quitting; it then reads the files, the save count or a second door
 * loaded from the same key. The constructor points the static data path at a fresh temporary
 * folder and starts a conductor with the counting storage service, and Dispose undoes this. Some
 * tests skip the files and pass the dictionary from GetState straight to SetState.
 */
using System.Numerics;
using System.Text.RegularExpressions;
using Korvane.Engine;
using Korvane.Storage;
using Korvane.VUK;
using Korvane.VUK.Values;
using static Korvane.Tests.Runtime.States.StateFixtures;

namespace Korvane.Tests.Runtime.States;

/// <summary>State machines saved and loaded through the real storage service, in a data folder of their own.</summary>
public class StateMachinePersistenceTests : IDisposable
{
    /// <summary>
    /// Unique to one test instance, so tests can list the whole folder and expect only their own
    /// entries.
    /// </summary>
    private readonly string data;
    private readonly CountingStorage storage;

    public StateMachinePersistenceTests()
    {
        EngineLoop.Reset();
        data = Path.Combine(Path.GetTempPath(), "korvane-states-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        // Set before the conductor is built, so that the storage service starts up with this
        // folder as its data path.
        Application.PersistentDataPath = data;
        storage = MakeConductor(typeof(CountingStorage)).GetLocalServiceByInterface<CountingStorage>()!;
        EngineLoop.Step(); // the conductor finishes start-up
    }

    /// <summary>
    /// Resets the loop before the folder goes, so that work still pending from the test does not
    /// outlive it. A folder that cannot be deleted because of an IOException is left behind rather
    /// than failing a test that passed.
    /// </summary>
    public void Dispose()
    {
        EngineLoop.Reset();
        Application.PersistentDataPath = null!;
        try
        {
            Directory.Delete(data, recursive: true);
        }
        catch (IOException)
        {
        }
        GC.SuppressFinalize(this);
    }

    /// <summary>A door that remembers its state, its transform, a counter of its own and one on its knob.</summary>
    private static StateMachine Door(string name = "Door")
    {
        var machine = Machine(name, "Open", "Closed");
        machine.storageLevel = StorageLevel.Global;
        machine.persistTransform = true;
        // The initial state is deliberately not Open, so a door found in Open after a load got it
        // from the stored data and not from its own start.
        machine.InitialState.value = "Closed";
        machine.GameObject.AddComponent<Counter>();
        Child(machine.GameObject, "Knob").AddComponent<Counter>();
        return machine;
    }

    private static Counter Knob(StateMachine machine) => machine.Transform.Find("Knob")!.GameObject.GetComponent<Counter>()!;

    /// <summary>
    /// Requires a Deferred that has already completed, so the tests need no waiting, and rejects a
    /// result of Exception or any type derived from it. Without this check a failed save would pass
    /// unnoticed, since the failure is carried as a result and not thrown.
    /// </summary>
    private static object? Result(Deferred deferred)
    {
        Assert.True(deferred.called);
        Assert.IsNotType<Exception>(deferred.result, exactMatch: false);
        return deferred.result;
    }

    [Fact]
    public void AMachineSavedOnDestructionLoadsBackIntoANewObject()
    {
        var door = Door();
        door.Run();
        EngineLoop.Step();
        door.ChangeState("Open", new VUKContext(door.GameObject));
        door.Transform.Position = new Vector3(1.5f, -2f, 3.25f);
        var turned = Quaternion.Normalize(new Quaternion(0.1f, 0.7f, -0.2f, 0.6f));
        door.Transform.Rotation = turned;
        door.GetComponent<Counter>()!.count = 5;
        Knob(door).count = 7;
        // The change to Open has queued a save that is still waiting. Destroying the door has to
        // carry it out instead of dropping it, and only once, as the count of 1 below shows.
        Assert.NotNull(door.queuedSaveCall);

        EngineObject.Destroy(door.GameObject);
        EngineLoop.Step();
        Assert.Equal(1, storage.saves);
        // Door sets no key, so it is read only after the save, which is what fills it in.
        var key = door.storageKey!;

        var restored = Door("Door");
        // The new door is neither run nor stepped, so its state, transform and both counters must
        // be in place as soon as the load completes.
        var loaded = Result(storage.Load<StateMachine>([key], restored.GameObject));

        Assert.Same(restored, loaded);
        Assert.Equal(key, restored.storageKey);
        Assert.Equal("Open", restored.CurrentStateName);
        Assert.Equal(new Vector3(1.5f, -2f, 3.25f), restored.Transform.Position);
        // Compares by dot product because stored floats may be slightly rounded; for unit
        // quaternions a value near 1 means nearly the same rotation.
        Assert.True(Quaternion.Dot(turned, restored.Transform.Rotation) > 0.99999f);
        Assert.Equal(5, restored.GetComponent<Counter>()!.count);
        Assert.Equal(7, Knob(restored).count);
    }

    [Fact]
    public void AMachineAndAHolderChangedJustBeforeQuittingAreOnDiskAfterwards()
    {
        var door = Door();
        door.storageKey = "front";
        door.Run();
        EngineLoop.Step();
        var bag = new GameObject("Bag");
        // Kept inactive until the key, storage level and child are set, so the holder does not
        // start up half configured.
        bag.SetActive(false);
        var holder = bag.AddComponent<ValueHolder>();
        holder.storageLevel = StorageLevel.Global;
        holder.storageKey = "bag";
        var coins = Child(bag, "coins").AddComponent<IntegerValueComponent>();
        coins.persist = true;
        bag.SetActive(true);
        EngineLoop.Step();
        using var log = EngineLog.Capture();

        door.ChangeState("Open", new VUKContext(door.GameObject));
        coins.SetValue(new VUKContext(), 12);
        Assert.NotNull(door.queuedSaveCall);
        Assert.True(holder.HasQueuedSave);
        // No step runs between the two changes and the quit, so both saves are still queued here
        // and quitting itself has to write them.
        EngineLoop.Quit();

        Assert.Empty(log.Errors);
        Assert.Equal("Open", Json.ParseObject(File.ReadAllText(Path.Combine(data, "front", "StateMachine.kvs")))["currentState"]);
        var values = (Dictionary<string, object?>)Json.ParseObject(File.ReadAllText(Path.Combine(data, "bag", "ValueHolder.kvs")))["values"]!;
        Assert.Equal(12, ((Dictionary<string, object?>)values["coins"]!)["value"]);
    }

    /// <summary>
    /// The key a machine was found under wins over the one inside its file. Here the file in
    /// "front" claims "elsewhere"; the load keeps "front" and logs a warning naming the file and
    /// the other key, and the next save creates no second folder.
    /// </summary>
    [Fact]
    public void AMachineFoundUnderAKeyKeepsItWhenTheFileNamesAnotherAndSavesBackThere()
    {
        var door = Door();
        door.storageKey = "front";
        Result(door.Save(null, null));
        var file = Path.Combine(data, "front", "StateMachine.kvs");
        var state = Json.ParseObject(File.ReadAllText(file));
        state["storageKey"] = "elsewhere";
        File.WriteAllText(file, Json.Serialize(state));
        using var log = EngineLog.Capture();

        var restored = Door();
        restored.storageKey = "front";
        Result(storage.Load<StateMachine>(["front"], restored.GameObject));
        Result(restored.Save(null, null));

        Assert.Equal("front", restored.storageKey);
        Assert.Contains(log.Warnings, w => w.Message.Contains(file, StringComparison.Ordinal) && w.Message.Contains("'elsewhere'", StringComparison.Ordinal));
        Assert.Equal(["front"], Directory.GetDirectories(data).Select(Path.GetFileName));
    }

    [Fact]
    public void ARotationWrittenAsWholeNumbersReadsBack()
    {
        var door = Door();
        door.storageKey = "front";
        Result(door.Save(null, null));
        var file = Path.Combine(data, "front", "StateMachine.kvs");
        var state = Json.ParseObject(File.ReadAllText(file));
        // Whole numbers parse as integers rather than floating-point values, so the reader has to
        // accept both kinds.
        state["position"] = new[] { 4, 5, 6 };
        state["rotation"] = new[] { 0, 0, 1, 0 };
        File.WriteAllText(file, Json.Serialize(state));

        var restored = Door();
        Result(storage.Load<StateMachine>(["front"], restored.GameObject));

        Assert.Equal(new Vector3(4, 5, 6), restored.Transform.Position);
        // The 1 at index 2 of the stored list ends up in Y, while this constructor takes X, Y, Z,
        // W. That fits a stored order with W first, so the list cannot be passed to the
        // constructor as it stands.
        Assert.Equal(new Quaternion(0, 1, 0, 0), restored.Transform.Rotation);
    }

    [Fact]
    public void AnEmptyStorageKeyBecomesAGuidThatLaterSavesKeep()
    {
        var door = Door();
        door.storageKey = "";
        Result(door.Save(null, null));
        var key = door.storageKey!;
        Assert.Matches(new Regex("^[0-9a-f]{8}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{12}$"), key);

        door.ChangeState("Open", new VUKContext(door.GameObject));
        Result(door.Save(null, null));
        // The generated key is written back to the machine, so the second save overwrites the
        // first. If a new one were made each time, every save would leave another folder behind.
        Assert.Equal(key, door.storageKey);
        Assert.Equal([key], Directory.GetDirectories(data).Select(Path.GetFileName));
        Assert.Equal("Open", Json.ParseObject(File.ReadAllText(Path.Combine(data, key, "StateMachine.kvs")))["currentState"]);
    }

    [Fact]
    public void AnInstanceNamedMachineCopiedFromATemplateSavesUnderTheTemplatesName()
    {
        var template = Door("Gate");
        template.storageKeyType = StorageKeyType.InstanceName;
        template.storageKey = "g1";
        var copy = EngineObject.Instantiate(template);

        Assert.Equal("Gate(Clone)", copy.GameObject.Name);
        // The type name becomes the file name, so it has to leave out the "(Clone)" that
        // instantiation adds; otherwise a copy could not find the data saved under the template's
        // name.
        Assert.Equal("Gate", copy.GetTypeName(storage));
        Result(copy.Save(null, null));
        Assert.True(File.Exists(Path.Combine(data, "g1", "Gate.kvs")));
    }

    [Fact]
    public void AMachineStoredInAListIsAnEntryUnderItsStorageKey()
    {
        var door = Door();
        door.storeInList = true;
        door.storageKey = "left";
        door.ChangeState("Open", new VUKContext(door.GameObject));
        Result(door.Save(null, null));

        // In list mode the file sits directly in the data folder, named after the type, and the
        // storage key selects an entry in it instead of naming a folder.
        var list = Json.ParseObject(File.ReadAllText(Path.Combine(data, "StateMachine.kvs")));
        var entry = Assert.IsType<Dictionary<string, object?>>(list["left"]);
        Assert.Equal("Open", entry["currentState"]);
    }

    [Fact]
    public void TenChangesWithinFourTenthsOfASecondGiveOneSave()
    {
        var door = Door();
        door.Run();
        EngineLoop.Step();
        for (var i = 0; i < 10; i++)
        {
            door.ChangeState(i % 2 == 0 ? "Open" : "Closed", new VUKContext(door.GameObject));
            // Ten steps of 0.04 seconds make 0.4 seconds, which is still inside the save delay, so
            // no save has reached the service when the loop ends.
            EngineLoop.Step(0.04f);
        }
        Assert.Equal(0, storage.saves);

        EngineLoop.Advance(1.0);
        Assert.Equal(1, storage.saves);
        // The field is cleared once the queued save has run, which lets null stand for "nothing
        // pending".
        Assert.Null(door.queuedSaveCall);
    }

    [Fact]
    public void ADirectSaveVoidsThePendingOne()
    {
        var door = Door();
        // Queues a save, lets 0.1 seconds pass and saves directly. Advancing a full second
        // afterwards would let a leftover queued save run and raise the count to 2.
        door.QueueSave();
        EngineLoop.Step(0.1f);
        Result(door.Save(null, null));
        EngineLoop.Advance(1.0);
        Assert.Equal(1, storage.saves);
    }

    /// <summary>
    /// The door is never run, and a state change on a machine that is not running does not queue a
    /// save. A direct Save still works in that condition, as other tests here show.
    /// </summary>
    [Fact]
    public void AnIdleMachineQueuesNoSaveOnAChange()
    {
        var door = Door();
        door.ChangeState("Open", new VUKContext(door.GameObject));
        Assert.Null(door.queuedSaveCall);
    }

    [Fact]
    public void WithoutAStorageLevelNothingIsSaved()
    {
        var door = Door();
        door.storageLevel = StorageLevel.None;
        // With no storage level a save counts as successful and returns true without touching the
        // disk, so callers need no special case for machines that are not stored.
        Assert.Equal(true, Result(door.Save(null, null)));
        door.QueueSave();
        Assert.Null(door.queuedSaveCall);
        Assert.Empty(Directory.GetFileSystemEntries(data));
    }

    [Fact]
    public void TwoMachinesOnOneObjectLeaveEachOtherOut()
    {
        var door = Door();
        var second = door.GameObject.AddComponent<StateMachine>();
        second.runOnStart = false;

        var state = door.GetState(storage, null, null);
        var components = Assert.IsType<Dictionary<string, object?>>(state["components"]);
        // The machine leaves itself and the other machine out of its components, so neither one's
        // data is nested in the other's and only the counter remains.
        Assert.Equal(["Counter"], components.Keys);
        Assert.DoesNotContain("StateMachine", ((Dictionary<string, object?>)second.GetState(storage, null, null)["components"]!).Keys);
    }

    [Fact]
    public void SameNamedDescendantsShareOneEntryAndAreBothRestoredFromIt()
    {
        var door = Door();
        var frame = Child(door.GameObject, "Frame");
        Child(frame, "Knob").AddComponent<Counter>().count = 2;
        Knob(door).count = 1;

        var state = door.GetState(storage, null, null);
        var knob = (Dictionary<string, object?>)((Dictionary<string, object?>)state["children"]!)["Knob"]!;
        // Children are keyed by name alone, not by path. The door's own knob holds 1 and the one
        // inside Frame holds 2; both write to the entry "Knob", and the later one, 2, is what
        // remains.
        Assert.Equal(2, ((Dictionary<string, object?>)knob["Counter"]!)["count"]);

        Knob(door).count = 0;
        door.SetState(storage, state);
        // The door's own knob had 1 when the state was taken but gets 2 back, because restoring
        // also goes by name.
        Assert.Equal(2, Knob(door).count);
    }

    [Fact]
    public void ValueComponentsBelongToTheirHolderNotToTheMachinesChildren()
    {
        var door = Door();
        var holder = door.GameObject.AddComponent<Korvane.VUK.Values.ValueHolder>();
        holder.storageLevel = StorageLevel.Global;
        var value = Child(door.GameObject, "Hits").AddComponent<Korvane.VUK.Values.IntegerValueComponent>();
        value.SetNameSpace(holder, "Hits");

        var children = (Dictionary<string, object?>)door.GetState(storage, null, null)["children"]!;
        Assert.Equal(["Knob"], children.Keys);

        // A write to the holder's variable also queues the machine's own save.
        value.SetValue(new VUKContext(), 3);
        // The door has not been run, yet this queues a save: the rule about idle machines covers
        // state changes, not writes to the holder's values.
        Assert.NotNull(door.queuedSaveCall);
    }

    /// <summary>
    /// Each row is an entry of the wrong length, type or range. The double.MaxValue row has the
    /// right shape but does not fit in a float, and the all-zero rotation has length 0, so it
    /// cannot be normalized into a rotation.
    /// </summary>
    public static TheoryData<string, object?> BadEntries => new()
    {
        { "position", new[] { 1.0, 2.0 } },
        { "position", new[] { "1", "2", "3" } },
        { "position", "1,2,3" },
        { "position", new[] { double.MaxValue, 0.0, 0.0 } },
        { "rotation", new[] { 1, 0, 0 } },
        { "rotation", new object?[] { 1, 0, null, 0 } },
        { "rotation", new[] { 0.0, 0.0, 0.0, 0.0 } },
        { "storageKey", 5 },
        { "currentState", 3 },
        { "components", "Counter" },
        { "children", new[] { 1 } },
    };

    [Theory]
    [MemberData(nameof(BadEntries))]
    public void ShortOrIllTypedEntriesArePassedOver(string key, object? value)
    {
        var door = Door();
        door.storageKey = "kept";
        door.Transform.Position = new Vector3(1, 2, 3);
        door.ChangeState("Closed", new VUKContext(door.GameObject));
        door.GetComponent<Counter>()!.count = 4;
        Knob(door).count = 6;
        var state = door.GetState(storage, null, null);
        // Gives the state a position unlike the door's, so a move to (7, 8, 9) shows that the good
        // entries are still applied beside a bad one. In the position rows the next line
        // overwrites it, and the door must stay at (1, 2, 3).
        state["position"] = new[] { 7.0, 8.0, 9.0 };
        state[key] = value;

        door.SetState(storage, state);

        Assert.Equal("kept", door.storageKey);
        Assert.Equal("Closed", door.CurrentStateName);
        Assert.Equal(key == "position" ? new Vector3(1, 2, 3) : new Vector3(7, 8, 9), door.Transform.Position);
        Assert.Equal(Quaternion.Identity, door.Transform.Rotation);
        Assert.Equal(4, door.GetComponent<Counter>()!.count);
        Assert.Equal(6, Knob(door).count);
    }

    [Fact]
    public void WithoutAStorageServiceASaveFails()
    {
        // Discards the conductor the constructor started, and the storage service with it, so the
        // door finds none. The failure comes back as the Deferred's result and is not thrown by
        // Save.
        EngineLoop.Reset();
        var door = Door();
        var failed = door.Save(null, null);
        Assert.True(failed.called);
        var error = Assert.IsAssignableFrom<Exception>(failed.result);
        Assert.Equal("No storage service.", error.Message);
        // Gives the expected failure a handler, which returns null in place of the exception.
        failed.AddErrback((_, _) => null);
    }

    [Fact]
    public void TheStateDictionaryKeepsItsKeyOrder()
    {
        var door = Door();
        door.storageKey = "k";
        // Comparing the key sequence checks order as well as content, so adding or moving an entry
        // in GetState fails here.
        Assert.Equal(["storageKey", "currentState", "position", "rotation", "components", "children"],
            door.GetState(storage, null, null).Keys);
        Assert.Equal(["storageKey"], door.GetStorageKeys(storage));
    }
}
