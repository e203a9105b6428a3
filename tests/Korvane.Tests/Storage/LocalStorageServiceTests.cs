/*
 * Checks single-item storage in LocalStorageService: the exact bytes Save writes, the types Load
 * gives back, which component a load fills, and how Delete and failures behave. The tests either
 * save an item first or write a file by hand at the path DataFile builds, then pass the returned
 * Deferred to Resolved or Failure. Where a failure matters, EngineLog.Capture is started just
 * before the call under test, so that earlier steps do not count. The expected split is that
 * failed saves leave an exception entry in the log, while a load of malformed JSON reports only
 * through its Deferred.
 */
using System.Text;
using Korvane.Engine;
using Korvane.Players;
using Korvane.Storage;

namespace Korvane.Tests.Storage;

public class LocalStorageServiceTests : StorageFixture
{
    [Fact]
    public void Save_writes_one_json_object_and_a_line_feed_and_replaces_the_old_file()
    {
        var item = new LevelItem { data = { ["coins"] = 1 } };
        Resolved(Storage.Save(item, null, null));
        // The same item is changed and saved again, so the text below can only show 2 if the
        // second save replaced the first file.
        item.data["coins"] = 2;

        Resolved(Storage.Save(item, null, null));

        var bytes = File.ReadAllBytes(DataFile("k1", "LevelItem.kvs"));
        // 0xEF starts a UTF-8 byte order mark. The file is read as bytes because File.ReadAllText
        // would drop such a mark unnoticed.
        Assert.NotEqual(0xEF, bytes[0]);
        Assert.Equal("{\"storageKey\":\"k1\",\"coins\":2}\n", Encoding.UTF8.GetString(bytes));
        // Listing the whole sandbox also shows that replacing the file left no helper file beside
        // it.
        Assert.Equal(["data/k1/LevelItem.kvs"], SandboxFiles());
    }

    [Fact]
    public void Numbers_read_back_with_the_type_their_text_gives()
    {
        var item = new LevelItem
        {
            data =
            {
                ["amount"] = 5,
                ["half"] = 2.5,
                ["whole float"] = 1.0f,
                ["big"] = 3_000_000_000L,
                ["ints"] = new[] { 1, 2 },
                ["floats"] = new[] { 1.0, 2.5 },
                ["names"] = new List<string> { "a", "b" },
                ["mixed"] = new object?[] { 1, "a", null },
                ["flag"] = true,
                ["nothing"] = null,
                ["nested"] = new Dictionary<string, object?> { ["remain"] = 3 },
            },
        };

        Resolved(Storage.Save(item, null, null));
        var state = Assert.IsType<LevelItem>(Resolved(Storage.Load<LevelItem>(["k1"]))).loaded!;

        // The ".0" has to be in the text: written as a bare 1, the value would read back as an int
        // like "amount" does. The float itself returns as a double, since the text does not record
        // which of the two it was.
        Assert.Contains("\"whole float\":1.0", File.ReadAllText(DataFile("k1", "LevelItem.kvs")));
        Assert.Equal(5, Assert.IsType<int>(state["amount"]));
        Assert.Equal(2.5, Assert.IsType<double>(state["half"]));
        Assert.Equal(1.0, Assert.IsType<double>(state["whole float"]));
        // 3,000,000,000 is above int.MaxValue (2,147,483,647), so this number comes back as a long
        // where 5 comes back as an int.
        Assert.Equal(3_000_000_000L, Assert.IsType<long>(state["big"]));
        Assert.Equal([1, 2], Assert.IsType<int[]>(state["ints"]));
        Assert.Equal([1.0, 2.5], Assert.IsType<double[]>(state["floats"]));
        // The array type follows from the elements, so the List<string> that was saved returns as
        // string[]; a mix such as 1, "a", null falls back to object?[].
        Assert.Equal(["a", "b"], Assert.IsType<string[]>(state["names"]));
        Assert.Equal([1, "a", null], Assert.IsType<object?[]>(state["mixed"]));
        Assert.Equal(true, state["flag"]);
        Assert.Null(state["nothing"]);
        Assert.Equal(3, Assert.IsType<Dictionary<string, object?>>(state["nested"])["remain"]);
        // The item's own key is written first and the data follows in the order it was added, and
        // loading keeps that order.
        Assert.Equal(["storageKey", "amount", "half"], state.Keys.Take(3));
    }

    [Fact]
    public void A_load_of_a_missing_file_resolves_with_none_and_leaves_no_temporary_object()
    {
        var result = Storage.Load<StoredThing>(["things"]);

        // A missing file is a normal result, null, and not a failure; callers have to check for
        // it.
        Assert.Null(Resolved(result));
        Assert.Null(GameObject.Find("temp"));
    }

    [Fact]
    public void A_file_that_holds_no_json_object_gives_set_state_none()
    {
        Directory.CreateDirectory(DataFile("k1"));
        // An array is valid JSON, so the load still succeeds. The item is returned after one
        // SetState call with null, which means implementations of SetState have to accept null.
        File.WriteAllText(DataFile("k1", "LevelItem.kvs"), "[1, 2]\n");

        var item = Assert.IsType<LevelItem>(Resolved(Storage.Load<LevelItem>(["k1"])));

        Assert.Equal(1, item.setStateCalls);
        Assert.Null(item.loaded);
    }

    [Fact]
    public void A_load_of_malformed_json_fails_naming_the_file_without_a_log_entry()
    {
        Directory.CreateDirectory(DataFile("things", "lamp"));
        // The text ends before the property's value, so parsing fails, and the temporary object
        // made for the load must be gone afterwards.
        File.WriteAllText(DataFile("things", "lamp", "StoredThing.kvs"), "{\"storageKey\": ");
        using var log = EngineLog.Capture();

        var error = Failure(Storage.Load<StoredThing>(["things", "lamp"]));

        Assert.Contains(DataFile("things", "lamp", "StoredThing.kvs"), error.Message);
        Assert.Empty(log.Entries);
        Assert.Null(GameObject.Find("temp"));
    }

    [Fact]
    public void A_load_into_an_object_uses_its_component()
    {
        var lamp = new GameObject("lamp");
        var thing = lamp.AddComponent<StoredThing>();
        Resolved(Storage.Save(thing, null, null));

        // Passing the object makes the load fill the component already on it, so the result is the
        // very instance that was saved.
        var result = Resolved(Storage.Load<StoredThing>(["things", "lamp"], lamp));

        Assert.Same(thing, result);
        Assert.Equal("lamp", thing.loaded!["name"]);
    }

    [Fact]
    public void A_load_into_an_object_without_the_component_fails_with_an_argument_error()
    {
        var lamp = new GameObject("lamp");

        // No file exists for this key either, yet the result is an ArgumentException and not null:
        // a missing component is reported even when there is nothing to load.
        var error = Failure(Storage.Load<StoredThing>(["things"], lamp));

        Assert.IsType<ArgumentException>(error);
        Assert.Equal("Can not load StoredThing into lamp as it has no matching StoredThing component.", error.Message);
    }

    [Fact]
    public void A_load_with_instantiate_loads_into_a_copy_under_the_parent()
    {
        var lamp = new GameObject("lamp");
        var original = lamp.AddComponent<StoredThing>();
        Resolved(Storage.Save(original, null, null));
        var parent = new GameObject("room").Transform;

        // With instantiate set, the given object only serves as a template. The state goes to the
        // copy, which is why original.loaded must still be null below.
        var copy = Assert.IsType<StoredThing>(Resolved(Storage.Load<StoredThing>(["things", "lamp"], lamp, instantiate: true, parent)));

        Assert.NotSame(original, copy);
        Assert.Same(parent, copy.Transform.Parent);
        Assert.Equal("lamp", copy.loaded!["name"]);
        Assert.Null(original.loaded);
    }

    [Fact]
    public void A_load_without_an_object_makes_a_temp_object_under_the_parent()
    {
        Directory.CreateDirectory(DataFile("things"));
        File.WriteAllText(DataFile("things", "StoredThing.kvs"), "{\"name\":\"x\"}\n");
        var parent = new GameObject("room").Transform;

        // With no object given, the load creates one named "temp". It outlives a successful load,
        // as the component that is returned lives on it.
        var thing = Assert.IsType<StoredThing>(Resolved(Storage.Load<StoredThing>(["things"], null, false, parent)));

        Assert.Equal("temp", thing.GameObject.Name);
        Assert.Same(parent, thing.Transform.Parent);
        Assert.Equal("x", thing.loaded!["name"]);
    }

    [Fact]
    public void Delete_removes_the_file_and_keeps_the_folders_and_a_missing_file_is_no_error()
    {
        var item = new LevelItem();
        Resolved(Storage.Save(item, null, null));

        Assert.Equal(true, Resolved(Storage.Delete(item, null, null)));
        // The second call finds no file and must resolve true just like the first, so deleting can
        // be repeated.
        Assert.Equal(true, Resolved(Storage.Delete(item, null, null)));

        Assert.Empty(SandboxFiles());
        Assert.True(Directory.Exists(DataFile("k1")));
    }

    [Fact]
    public void A_save_that_cannot_be_written_is_logged_fails_and_keeps_the_old_file()
    {
        var item = new LevelItem { data = { ["speed"] = 1.5 } };
        Resolved(Storage.Save(item, null, null));
        // JSON has no number for NaN, so the save fails while the state is turned into text. The
        // file with 1.5 must survive, with no partly written file next to it.
        item.data["speed"] = double.NaN;
        using var log = EngineLog.Capture();

        Failure(Storage.Save(item, null, null));

        Assert.Single(log.Entries, e => e.Severity == LogSeverity.Exception);
        Assert.Equal("{\"storageKey\":\"k1\",\"speed\":1.5}\n", File.ReadAllText(DataFile("k1", "LevelItem.kvs")));
        Assert.Equal(["data/k1/LevelItem.kvs"], SandboxFiles());
    }

    [Fact]
    public void A_state_that_throws_fails_the_save_with_a_log_entry()
    {
        var item = new ThrowingItem();
        using var log = EngineLog.Capture();

        // The exception thrown by GetState has to arrive through the Deferred; if Save let it
        // escape, the test would end here before Failure could look at it.
        var error = Failure(Storage.Save(item, null, null));

        Assert.Equal("no state", error.Message);
        Assert.True(log.Contains(LogSeverity.Exception, "no state"));
        Assert.Empty(SandboxFiles());
    }

    private sealed class ThrowingItem : IStorable
    {
        public string GetTypeName(IStorageService service) => "ThrowingItem";

        public List<string> GetStorageKeys(IStorageService service) => [];

        public Dictionary<string, object?> GetState(IStorageService service, Account? account, Character? character) =>
            throw new InvalidOperationException("no state");

        public void SetState(IStorageService service, Dictionary<string, object?>? state)
        {
        }
    }
}
