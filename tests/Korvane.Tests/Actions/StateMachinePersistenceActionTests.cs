/*
 * Runs the actions that save a state machine, load one, or load a whole list of them, and checks
 * the files, objects and log entries that result. Most tests make a storage service first, save or
 * prepare a machine that carries a counter, run the action and compare the counter, whose value
 * shows where the state came from. Tests that need no service, or one that answers late, set that
 * up themselves. The data path is static, so each test case gets a fresh folder, which Dispose
 * removes again.
 */
using Korvane.Engine;
using Korvane.Players;
using Korvane.Storage;
using Korvane.Tests.Runtime.Services;
using Korvane.Tests.Runtime.States;
using Korvane.VUK;
using Korvane.VUK.Values;
using static Korvane.Tests.Actions.ActionFixtures;

namespace Korvane.Tests.Actions;

/// <summary>The save and load actions over the real storage service, in a data folder of their own.</summary>
public sealed class StateMachinePersistenceActionTests : IDisposable
{
    private readonly string data;

    /// <summary>
    /// The random folder name keeps test runs apart, so a file left by one cannot be found by
    /// another that expects nothing saved.
    /// </summary>
    public StateMachinePersistenceActionTests()
    {
        EngineLoop.Reset();
        data = Path.Combine(Path.GetTempPath(), "korvane-machine-actions-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        Application.PersistentDataPath = data;
    }

    public void Dispose()
    {
        // The engine is reset and the path cleared before the folder is deleted, so nothing from
        // this test goes on with a folder that is gone.
        EngineLoop.Reset();
        Application.PersistentDataPath = null!;
        try
        {
            // A file still held open makes the delete throw an IOException; a leftover temp folder
            // is no reason to fail the test.
            Directory.Delete(data, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>
    /// Makes the counting storage service and runs one frame before handing it out. A test that
    /// leaves this call out runs without a storage service, which some do on purpose.
    /// </summary>
    private static CountingStorage WithStorage()
    {
        var storage = StateFixtures.MakeConductor(typeof(CountingStorage)).GetLocalServiceByInterface<CountingStorage>()!;
        EngineLoop.Step();
        return storage;
    }

    /// <summary>A saved machine with a counter, at the global level, under its own key.</summary>
    private static StateMachine Chest(string key, int count, string name = "Chest")
    {
        var machine = StateFixtures.Machine(name, "Shut", "Open");
        machine.storageLevel = StorageLevel.Global;
        machine.storageKey = key;
        // The counter is the state the tests follow through a save and a load.
        machine.GameObject.AddComponent<Counter>().count = count;
        return machine;
    }

    [Fact]
    public void Saving_three_objects_of_which_one_has_a_machine_saves_once_and_then_stops()
    {
        var storage = WithStorage();
        var chest = Chest("gold", 3);
        var save = Make<SaveStateMachineAction>();

        var run = save.Run(With(new GameObject("Rock"), chest.GameObject, new GameObject("Tree")));

        // The two objects without a machine are passed over without ending the action, and the key
        // alone names the folder at the global level.
        Assert.Equal(1, storage.saves);
        Assert.True(File.Exists(Path.Combine(data, "gold", "StateMachine.kvs")));
        Assert.True(run.called);
        Assert.False(save.IsRunning);
    }

    [Fact]
    public void A_save_that_fails_is_logged_and_the_action_still_stops()
    {
        // No storage service is made here, so the save has to fail. The failure reaches the log,
        // while the run itself still ends with the result true.
        var chest = Chest("gold", 3);
        var save = Make<SaveStateMachineAction>();
        using var log = EngineLog.Capture();

        var run = save.Run(With(chest.GameObject));

        var error = Assert.Single(log.Errors);
        Assert.Equal("No storage service.", error.Message);
        Assert.True(run.called);
        Assert.Equal(true, run.result);
    }

    [Fact]
    public void Loading_with_overwrite_puts_the_saved_state_into_the_target_itself()
    {
        var storage = WithStorage();
        var chest = Chest("gold", 3);
        chest.Save(null, null);
        // Cleared after the save, so a count of 3 can only come back from storage.
        chest.GetComponent<Counter>()!.count = 0;
        var load = Make<LoadStateMachineAction>();
        load.storageLevel = StorageLevel.Global;
        load.storageKey = new StringValue("gold");
        load.target = new GameObjectValue(chest.GameObject);
        load.overwrite = new BoolValue(true);

        var run = load.Run(new VUKContext(new GameObject("Owner")));

        Assert.True(run.called);
        Assert.Equal(3, chest.GetComponent<Counter>()!.count);
        // A single machine in the scene shows that the load wrote into the target and made no
        // copy.
        Assert.Single(GameObject.FindObjectsOfType<StateMachine>());
    }

    [Fact]
    public void Loading_into_a_copy_without_a_saved_file_still_makes_the_copy_under_the_parent()
    {
        WithStorage();
        var chest = Chest("", 4);
        var room = new GameObject("Room");
        var load = Make<LoadStateMachineAction>();
        // Nothing was saved under this key, so the copy keeps the template's count of 4 and the
        // missing file is not logged as an error.
        load.storageKey = new StringValue("never saved");
        load.target = new GameObjectValue(chest.GameObject);
        load.parent = new VUKTarget(VUKTargetType.Named, "Room");
        using var log = EngineLog.Capture();

        var run = load.Run(new VUKContext(new GameObject("Owner")));

        Assert.True(run.called);
        var copy = Assert.Single(room.Transform.Children).GameObject;
        Assert.Equal("Chest(Clone)", copy.Name);
        Assert.Equal(4, copy.GetComponent<Counter>()!.count);
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void A_load_asks_with_the_keys_of_the_owners_player_runs_until_it_answers_and_a_failure_ends_it_quietly()
    {
        // The account is a folder only while a player service is there; the owner's record then names it.
        var storage = StateFixtures.MakeConductor(typeof(ControlledStorage), typeof(Korvane.Tests.Storage.TestPlayerService))
            .GetLocalServiceByInterface<ControlledStorage>()!;
        EngineLoop.Step();
        var owner = new GameObject("Owner");
        owner.AddComponent<PlayerCharacter>().account = new Account { username = "ann" };
        var chest = Chest("gold", 3);
        // The target belongs to another account than the owner, so the keys tell which of the two
        // was asked: "ann" comes from the owner in the context.
        chest.GameObject.AddComponent<PlayerCharacter>().account = new Account { username = "bob" };
        var load = Make<LoadStateMachineAction>();
        load.storageLevel = StorageLevel.Account;
        load.storageKey = new StringValue("gold");
        load.target = new GameObjectValue(chest.GameObject);
        using var log = EngineLog.Capture();

        var run = load.Run(new VUKContext(owner));

        Assert.Equal(new[] { "ann", "gold" }, storage.loadedKeys);
        Assert.Same(chest.GameObject, storage.loadedInto);
        // The storage holds its answer back until the test gives one, so the action must still be
        // waiting here. The error then ends the run, and nothing is logged.
        Assert.False(run.called);
        storage.pending.Errback(new IOException("disk full"));
        Assert.True(run.called);
        Assert.False(load.IsRunning);
        Assert.Empty(log.Entries);
    }

    [Fact]
    public void Without_a_storage_service_the_loads_stop_at_once_and_say_nothing()
    {
        var load = Make<LoadStateMachineAction>();
        load.target = new GameObjectValue(Chest("gold", 1).GameObject);
        var loadAll = Make<LoadMultipleStateMachinesAction>();
        using var log = EngineLog.Capture();

        // The runs are over when Run returns, with no frame in between. Unlike a save without a
        // service, which logs an error, the loads log nothing.
        Assert.True(load.Run(new VUKContext()).called);
        Assert.True(loadAll.Run(new VUKContext()).called);

        Assert.Empty(log.Entries);
    }

    [Fact]
    public void Loading_a_list_makes_one_copy_per_entry_and_each_copy_saves_itself_into_the_list()
    {
        var storage = WithStorage();
        // Writes two list entries with different counts, then destroys the machines, so the loaded
        // copies cannot be mistaken for the ones that were saved.
        foreach (var (key, count) in new[] { ("left", 1), ("right", 2) })
        {
            var saved = Chest(key, count, "Saved " + key);
            saved.storeInList = true;
            saved.Save(null, null);
            EngineObject.Destroy(saved.GameObject);
        }
        EngineLoop.Step();
        // The template's count is 0, so the counts 1 and 2 found later must come from the list. It
        // is inactive, and the copies are loaded all the same.
        var template = Chest("", 0, "Crate");
        template.GameObject.SetActive(false);
        var room = new GameObject("Room");
        var loadAll = Make<LoadMultipleStateMachinesAction>();
        loadAll.storageLevel = StorageLevel.Global;
        loadAll.template = template.GameObject;
        loadAll.parent = new VUKTarget(VUKTargetType.Named, "Room");

        var run = loadAll.Run(new VUKContext());

        Assert.True(run.called);
        var copies = room.Transform.Children.Select(c => c.GameObject.GetComponent<StateMachine>()!).ToList();
        // Sorted before comparing, because the order of the copies is not part of what is checked.
        Assert.Equal(new[] { 1, 2 }, copies.Select(c => c.GetComponent<Counter>()!.count).OrderBy(n => n));
        Assert.All(copies, c => Assert.True(c.storeInList));
        // The count is compared with its value just before the copy saves, so earlier saves do not
        // matter.
        var before = storage.saves;
        copies[0].GetComponent<Counter>()!.count = 9;
        copies[0].Save(null, null);
        Assert.Equal(before, storage.saves); // a list entry is not a single-item save
        Assert.False(File.Exists(Path.Combine(data, copies[0].storageKey!, "StateMachine.kvs")));
    }

    [Fact]
    public void Loading_a_list_that_was_never_saved_makes_nothing_and_stops()
    {
        // The service is there but the list is not: the action has to finish inside Run and leave
        // the room empty.
        WithStorage();
        var template = Chest("", 0, "Crate");
        var room = new GameObject("Room");
        var loadAll = Make<LoadMultipleStateMachinesAction>();
        loadAll.storageLevel = StorageLevel.Global;
        loadAll.template = template.GameObject;
        loadAll.parent = new VUKTarget(VUKTargetType.Named, "Room");

        var run = loadAll.Run(new VUKContext());

        Assert.True(run.called);
        Assert.Empty(room.Transform.Children);
    }
}
