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
        string[] values = ["..", ".", "a/b", "a\\b", "/tmp", "../outside"];
        foreach (var op in operations)
            foreach (var value in values)
                data.Add(op, value);
        return data;
    }

    [Theory]
    [MemberData(nameof(UnsafeKeyValues))]
    public void A_key_value_that_is_not_one_folder_name_is_refused_and_nothing_is_written(string operation, string value)
    {
        // A file where ".." would lead, so a load that escaped the data folder would find something.
        File.WriteAllText(Path.Combine(Sandbox, "ListEntry.kvs"), "{\"x\":{\"name\":\"x\"}}\n");
        var before = SandboxFiles();
        var item = new ListEntry { owner = value, name = "a" };

        var error = Failure(Run(operation, item, [value, "a"]));

        Assert.StartsWith("Can't serialize ListEntry due to invalid key", error.Message);
        Assert.Equal(before, SandboxFiles());
    }

    [Theory]
    [InlineData("..")]
    [InlineData("a/b")]
    [InlineData("/tmp")]
    public void An_unsafe_last_key_value_is_refused_too(string value)
    {
        var error = Failure(Storage.Save(new ListEntry { name = value }, null, null));

        Assert.StartsWith("Can't serialize ListEntry due to invalid key name", error.Message);
        Assert.Empty(SandboxFiles());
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
        var error = Failure(Run(operation, new ListEntry { owner = "" }, ["", "a"]));

        Assert.StartsWith("Can't serialize ListEntry due to missing key ", error.Message);
        Assert.Empty(SandboxFiles());
    }

    [Fact]
    public void The_missing_key_messages_name_the_class_and_key_or_the_type_and_value()
    {
        Assert.Equal("Can't serialize ListEntry due to missing key owner",
            Failure(Storage.Save(new ListEntry { owner = null }, null, null)).Message);
        Assert.Equal("Can't serialize ListEntry due to missing key ",
            Failure(Storage.LoadList<ListEntry>(["", "a"])).Message);
    }

    [Fact]
    public void An_empty_last_value_adds_no_folder()
    {
        Resolved(Storage.Save(new ListEntry { name = "" }, null, null));
        Resolved(Storage.Save(new LevelItem { storageKey = null }, null, null));

        Assert.Equal(["data/LevelItem.kvs", "data/ann/ListEntry.kvs"], SandboxFiles());
        Assert.NotNull(Resolved(Storage.Load<ListEntry>(["ann", ""])));
    }

    [Theory]
    [InlineData("")]
    [InlineData(".")]
    [InlineData("..")]
    [InlineData("../Item")]
    [InlineData("a/b")]
    [InlineData("a\\b")]
    public void A_type_name_that_is_not_a_plain_file_name_is_refused(string typeName)
    {
        var item = new LevelItem { typeName = typeName };

        var save = Failure(Storage.Save(item, null, null));
        Failure(Storage.UpdateListItem(item, null, null));

        Assert.Contains("storage type name", save.Message);
        Assert.Empty(SandboxFiles());
    }

    [Fact]
    public void A_key_entry_that_is_missing_or_not_a_string_fails_every_item_operation()
    {
        var item = new BadKeysItem();

        Assert.Contains("no entry for the storage key owner", Failure(Storage.Save(item, null, null)).Message);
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
        for (var i = 0; i < 3; i++)
        {
            Resolved(Storage.Save(new LevelItem { data = { ["i"] = i } }, null, null));
            Resolved(Storage.UpdateListItem(new ListEntry { name = "n" + i }, null, null));
        }
        Resolved(Storage.DeleteListItem(new ListEntry { name = "n0" }, null, null));

        Assert.Equal(["data/ann/ListEntry.kvs", "data/k1/LevelItem.kvs"], SandboxFiles());
    }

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
        public object? owner;

        public string GetTypeName(IStorageService service) => "BadKeysItem";

        public List<string> GetStorageKeys(IStorageService service) => ["owner", "name"];

        public Dictionary<string, object?> GetState(IStorageService service, Account? account, Character? character)
        {
            var state = new Dictionary<string, object?> { ["name"] = "n" };
            if (owner is not null) state["owner"] = owner;
            return state;
        }

        public void SetState(IStorageService service, Dictionary<string, object?>? state)
        {
        }
    }
}
