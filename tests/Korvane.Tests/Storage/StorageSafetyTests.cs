/*
 * Checks that LocalStorageService refuses keys and type names that would not map to exactly one
 * folder or file, and that a refusal leaves the disk unchanged. Run turns an operation name into a
 * call, so one theory covers item operations, which take their keys from the item's state, and
 * loads, which get them as a list. Decode must be applied to theory values before use, because
 * surrogates are passed in escaped form. Most tests then compare SandboxFiles, which looks at the
 * whole sandbox and so also sees files written beside the data folder.
 */
using System.Text.RegularExpressions;
using Korvane.Players;
using Korvane.Storage;
using Korvane.VUK;

namespace Korvane.Tests.Storage;

/// <summary>Key values and type names become folder and file names: nothing may reach outside the data folder.</summary>
public class StorageSafetyTests : StorageFixture
{
    public static TheoryData<string, string> UnsafeKeyValues()
    {
        var data = new TheoryData<string, string>();
        string[] operations = ["Save", "Delete", "UpdateListItem", "DeleteListItem", "Load", "LoadList"];
        // Lone surrogates would be written as U+FFFD, so "\ud800" and "\udbff" would share one folder. They are
        // written escaped here (the test runner mangles them) and decoded by the test.
        string[] values = ["..", ".", "a/b", "a\\b", "/tmp", "../outside", @"\ud800", @"\udbff", @"a\udc00", @"\udc00\ud800"];
        // Pairs 6 operations with 10 values, giving 60 cases. The last value is a surrogate pair
        // in the wrong order, so both of its halves count as lone.
        foreach (var op in operations)
            foreach (var value in values)
                data.Add(op, value);
        return data;
    }

    [Theory]
    [MemberData(nameof(UnsafeKeyValues))]
    public void A_key_value_that_is_not_one_folder_name_is_refused_and_nothing_is_written(string operation, string value)
    {
        value = Decode(value);
        // A file where ".." would lead, so a load that escaped the data folder would find something.
        File.WriteAllText(Path.Combine(Sandbox, "ListEntry.kvs"), "{\"x\":{\"name\":\"x\"}}\n");
        // Taken after the extra file is written, so the comparison at the end expects that one
        // file and not an empty sandbox.
        var before = SandboxFiles();
        // The value is put in the first key and followed by a harmless "a", both here and in the
        // list for the loads.
        var item = new ListEntry { owner = value, name = "a" };

        var error = Failure(Run(operation, item, [value, "a"]));

        // The comparison stops before the key because loads are given values without key names,
        // and one prefix has to fit all six operations.
        Assert.StartsWith("Can't serialize ListEntry due to invalid key", error.Message);
        Assert.Equal(before, SandboxFiles());
    }

    [Theory]
    [InlineData("..")]
    [InlineData("a/b")]
    [InlineData("/tmp")]
    [InlineData(@"a\ud800")]
    public void An_unsafe_last_key_value_is_refused_too(string value)
    {
        value = Decode(value);
        // The owner keeps its valid initial value, so the refusal can only come from the last key,
        // which the message names.
        var error = Failure(Storage.Save(new ListEntry { name = value }, null, null));

        Assert.StartsWith("Can't serialize ListEntry due to invalid key name", error.Message);
        Assert.Empty(SandboxFiles());
    }

    [Theory]
    [InlineData(@"\ud800")]
    [InlineData(@"a\udbff")]
    [InlineData(@"\udc00")]
    public void A_list_entry_name_that_is_not_well_formed_is_refused(string name)
    {
        name = Decode(name);
        Resolved(Storage.UpdateListItem(new ListEntry { name = "a\ufffd" }, null, null));
        var before = File.ReadAllText(DataFile("ann", "ListEntry.kvs"));

        var error = Failure(Storage.UpdateListItem(new ListEntry { name = name }, null, null));

        Assert.StartsWith("Can't serialize ListEntry due to invalid key name", error.Message);
        Assert.Equal(before, File.ReadAllText(DataFile("ann", "ListEntry.kvs")));
    }

    [Fact]
    public void Well_formed_keys_outside_the_basic_plane_are_kept()
    {
        // These two units form a valid surrogate pair, a single character, so the check must look
        // at pairs and not reject surrogates as such.
        Resolved(Storage.Save(new LevelItem { storageKey = "\ud83d\ude00" }, null, null));

        Assert.Equal(["data/\ud83d\ude00/LevelItem.kvs"], SandboxFiles());
    }

    [Theory]
    [InlineData("Save")]
    [InlineData("Delete")]
    [InlineData("UpdateListItem")]
    [InlineData("DeleteListItem")]
    [InlineData("Load")]
    [InlineData("LoadList")]
    public void An_empty_value_before_the_last_key_is_refused(string operation)
    {
        // Skipping the empty value would shorten the path from owner and name to just "a", which
        // could be the place of another item, so the operation has to fail.
        var error = Failure(Run(operation, new ListEntry { owner = "" }, ["", "a"]));

        Assert.StartsWith("Can't serialize ListEntry due to missing key ", error.Message);
        Assert.Empty(SandboxFiles());
    }

    [Fact]
    public void The_missing_key_messages_name_the_class_and_key_or_the_type_and_value()
    {
        // A null owner counts as missing, and the state tells which key it was. The load below
        // only knows values, so its message ends with the empty value itself.
        Assert.Equal("Can't serialize ListEntry due to missing key owner",
            Failure(Storage.Save(new ListEntry { owner = null }, null, null)).Message);
        Assert.Equal("Can't serialize ListEntry due to missing key ",
            Failure(Storage.LoadList<ListEntry>(["", "a"])).Message);
    }

    [Fact]
    public void An_empty_last_value_adds_no_folder()
    {
        // Only the last key may be empty or null, and it then drops out of the path: owner "ann"
        // with name "" gives data/ann, and a null storageKey gives the data folder itself.
        Resolved(Storage.Save(new ListEntry { name = "" }, null, null));
        Resolved(Storage.Save(new LevelItem { storageKey = null }, null, null));

        Assert.Equal(["data/LevelItem.kvs", "data/ann/ListEntry.kvs"], SandboxFiles());
        // A load with a trailing "" must leave it out in the same way, or it would not find the
        // file saved above.
        Assert.NotNull(Resolved(Storage.Load<ListEntry>(["ann", ""])));
    }

    [Theory]
    [InlineData("")]
    [InlineData(".")]
    [InlineData("..")]
    [InlineData("../Item")]
    [InlineData("a/b")]
    [InlineData("a\\b")]
    [InlineData(@"Item\ud800")]
    public void A_type_name_that_is_not_a_plain_file_name_is_refused(string typeName)
    {
        typeName = Decode(typeName);
        var item = new LevelItem { typeName = typeName };

        // The type name becomes the file name for single items and lists alike, so both ways of
        // writing are tried.
        var save = Failure(Storage.Save(item, null, null));
        Failure(Storage.UpdateListItem(item, null, null));

        Assert.Contains("storage type name", save.Message);
        Assert.Empty(SandboxFiles());
    }

    [Fact]
    public void A_key_entry_that_is_missing_or_not_a_string_fails_every_item_operation()
    {
        var item = new BadKeysItem();

        // The item's owner is still null here, so its state has no "owner" entry at all although
        // the key list asks for one.
        Assert.Contains("no entry for the storage key owner", Failure(Storage.Save(item, null, null)).Message);
        // Now the entry exists but is a boxed int, which is reported by its type name; the three
        // calls below run with this same value.
        item.owner = 3;
        Assert.Contains("holds a Int32, not a string", Failure(Storage.Save(item, null, null)).Message);
        Failure(Storage.Delete(item, null, null));
        Failure(Storage.UpdateListItem(item, null, null));
        Failure(Storage.DeleteListItem(item, null, null));

        Assert.Empty(SandboxFiles());
    }

    [Fact]
    public void Writes_leave_no_temporary_files_behind()
    {
        // The first round creates both files and the later ones replace them, so each way of
        // writing is covered. The delete after the loop rewrites the list, with n1 and n2 left in
        // it.
        for (var i = 0; i < 3; i++)
        {
            Resolved(Storage.Save(new LevelItem { data = { ["i"] = i } }, null, null));
            Resolved(Storage.UpdateListItem(new ListEntry { name = "n" + i }, null, null));
        }
        Resolved(Storage.DeleteListItem(new ListEntry { name = "n0" }, null, null));

        Assert.Equal(["data/ann/ListEntry.kvs", "data/k1/LevelItem.kvs"], SandboxFiles());
    }

    /// <summary>Turns "\\uXXXX" escapes into their UTF-16 code unit; other text is left as it is.</summary>
    private static string Decode(string value) =>
        Regex.Replace(value, @"\\u([0-9a-fA-F]{4})", m => ((char)Convert.ToInt32(m.Groups[1].Value, 16)).ToString());

    /// <summary>
    /// The list operations build a new entry with the name "a" and take only the owner from the
    /// item, so the owner is the one value under test. Loads ignore the item and use the keys, so
    /// callers have to put the same owner in both.
    /// </summary>
    private Deferred Run(string operation, ListEntry item, List<string> keys) => operation switch
    {
        "Save" => Storage.Save(item, null, null),
        "Delete" => Storage.Delete(item, null, null),
        "UpdateListItem" => Storage.UpdateListItem(new ListEntry { owner = item.owner, name = "a" }, null, null),
        "DeleteListItem" => Storage.DeleteListItem(new ListEntry { owner = item.owner, name = "a" }, null, null),
        "Load" => Storage.Load<ListEntry>(keys),
        "LoadList" => Storage.LoadList<ListEntry>(keys),
        _ => throw new ArgumentOutOfRangeException(nameof(operation)),
    };

    private sealed class BadKeysItem : IStorable
    {
        /// <summary>
        /// Typed as object so that a test can store something other than a string.
        /// </summary>
        public object? owner;

        public string GetTypeName(IStorageService service) => "BadKeysItem";

        public List<string> GetStorageKeys(IStorageService service) => ["owner", "name"];

        public Dictionary<string, object?> GetState(IStorageService service, Account? account, Character? character)
        {
            var state = new Dictionary<string, object?> { ["name"] = "n" };
            // A null owner leaves the entry out instead of storing null, which is what produces
            // the "no entry" message.
            if (owner is not null) state["owner"] = owner;
            return state;
        }

        public void SetState(IStorageService service, Dictionary<string, object?>? state)
        {
        }
    }
}
