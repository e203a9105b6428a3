/*
 * Checks how LocalStorageService keeps several items in one list file, a JSON object with one
 * property per entry name. The tests drive UpdateListItem, DeleteListItem and LoadList through
 * Resolved and Failure, which both require the operation to be finished when the call returns, and
 * then compare the raw file text with what loads back. Update and LoadNames share the "ann"
 * folder, so ListFile, the load keys and the owner that a new ListEntry starts with have to stay
 * in agreement.
 */
using Korvane.Engine;
using Korvane.Storage;

namespace Korvane.Tests.Storage;

public class ListFileTests : StorageFixture
{
    /// <summary>
    /// The last key, the entry's name, becomes a property inside the file and not a folder, so the
    /// path stops at the owner: owner "ann" with name "a" is the property "a" in
    /// data/ann/ListEntry.kvs.
    /// </summary>
    private string ListFile => DataFile("ann", "ListEntry.kvs");

    [Fact]
    public void Updates_append_new_entries_and_replace_existing_ones_in_their_place()
    {
        Update("a", 1);
        Update("b", 2);
        Update("c", 3);
        // Reusing the name "a" must change its score from 1 to 10 and leave it first; removing and
        // re-adding the property would give b, c, a.
        Update("a", 10);

        Assert.Equal(
            "{\"a\":{\"owner\":\"ann\",\"name\":\"a\",\"score\":10},\"b\":{\"owner\":\"ann\",\"name\":\"b\",\"score\":2},"
            + "\"c\":{\"owner\":\"ann\",\"name\":\"c\",\"score\":3}}\n",
            File.ReadAllText(ListFile));
        var loaded = Assert.IsType<List<ListEntry>>(Resolved(Storage.LoadList<ListEntry>(["ann"])));
        Assert.Equal(["a", "b", "c"], loaded.Select(e => e.name));
        Assert.Equal([10, 2, 3], loaded.Select(e => e.loaded!["score"]));
    }

    [Fact]
    public void Deleting_entries_keeps_the_order_of_the_rest_and_an_emptied_list_stays_an_empty_object()
    {
        Update("a", 1);
        Update("b", 2);
        Update("c", 3);

        Assert.Equal(true, Resolved(Storage.DeleteListItem(new ListEntry { name = "b" }, null, null)));
        Assert.Equal(["a", "c"], LoadNames());

        Resolved(Storage.DeleteListItem(new ListEntry { name = "a" }, null, null));
        Resolved(Storage.DeleteListItem(new ListEntry { name = "c" }, null, null));
        Assert.Equal("{}\n", File.ReadAllText(ListFile));
        Assert.Empty(LoadNames());
    }

    [Fact]
    public void Deleting_from_a_missing_file_or_a_missing_entry_resolves_true_and_writes_nothing()
    {
        // With no file yet, the delete must not create one just to store an empty list.
        Assert.Equal(true, Resolved(Storage.DeleteListItem(new ListEntry(), null, null)));
        Assert.Empty(SandboxFiles());

        Update("a", 1);
        var before = File.ReadAllText(ListFile);
        // The write time is compared as well as the text, because rewriting identical content
        // would leave the text equal.
        var stamp = File.GetLastWriteTimeUtc(ListFile);
        Assert.Equal(true, Resolved(Storage.DeleteListItem(new ListEntry { name = "zz" }, null, null)));
        Assert.Equal(before, File.ReadAllText(ListFile));
        Assert.Equal(stamp, File.GetLastWriteTimeUtc(ListFile));
    }

    [Fact]
    public void A_list_file_holding_an_array_loads_as_empty_and_is_replaced_by_the_next_update_keeping_a_copy()
    {
        Directory.CreateDirectory(DataFile("ann"));
        File.WriteAllText(ListFile, "[{\"name\":\"old\"}]\n");

        Assert.Empty(LoadNames());
        // Deleting must leave the array as it is; only the update below may replace the file.
        Resolved(Storage.DeleteListItem(new ListEntry { name = "old" }, null, null));
        Assert.Equal("[{\"name\":\"old\"}]\n", File.ReadAllText(ListFile));

        Update("a", 1);
        Assert.Equal(["a"], LoadNames());
        // The wildcard stands for the varying end of the copy's name, and Single requires exactly
        // one copy beside the list file.
        var kept = Assert.Single(Directory.GetFiles(DataFile("ann"), Path.GetFileName(ListFile) + ".unreadable-*"));
        Assert.Equal("[{\"name\":\"old\"}]\n", File.ReadAllText(kept));
    }

    [Fact]
    public void A_missing_list_file_loads_as_an_empty_list()
    {
        Assert.Empty(LoadNames());
        Assert.Null(GameObject.Find("temp"));
    }

    [Fact]
    public void A_malformed_list_file_fails_updates_with_an_error_entry_and_deletes_and_loads_without_one()
    {
        Directory.CreateDirectory(DataFile("ann"));
        // The text breaks off inside an object, so it does not parse at all. Unlike the array
        // case, an update must then fail and leave the file unchanged.
        File.WriteAllText(ListFile, "{\"a\": {");
        using var log = EngineLog.Capture();

        var update = Failure(Storage.UpdateListItem(new ListEntry(), null, null));
        Assert.Contains(ListFile, update.Message);
        Assert.Single(log.Errors);
        // Clearing drops the entry from the update, so the empty log below speaks for the delete
        // and the load alone.
        log.Clear();

        Failure(Storage.DeleteListItem(new ListEntry(), null, null));
        Failure(Storage.LoadList<ListEntry>(["ann"]));
        Assert.Empty(log.Entries);
        Assert.Equal("{\"a\": {", File.ReadAllText(ListFile));
    }

    [Fact]
    public void An_item_without_keys_cannot_be_a_list_entry()
    {
        // The entry name comes from the last key, so an empty key list leaves nothing to store the
        // item under.
        var item = new KeylessItem();

        Failure(Storage.UpdateListItem(item, null, null));
        Failure(Storage.DeleteListItem(item, null, null));

        Assert.Empty(SandboxFiles());
    }

    [Fact]
    public void An_entry_name_that_is_not_a_string_fails_the_update()
    {
        Failure(Storage.UpdateListItem(new OddNameItem(), null, null));

        Assert.Empty(SandboxFiles());
    }

    /// <summary>
    /// Leaves the owner at its initial value, which is what sends the entry to ListFile.
    /// </summary>
    private void Update(string name, int score) =>
        Assert.Equal(true, Resolved(Storage.UpdateListItem(new ListEntry { name = name, score = score }, null, null)));

    /// <summary>
    /// Keeps the order LoadList returns, so callers can compare it with the order in the file.
    /// </summary>
    private List<string?> LoadNames() =>
        Assert.IsType<List<ListEntry>>(Resolved(Storage.LoadList<ListEntry>(["ann"]))).Select(e => e.name).ToList();

    private sealed class KeylessItem : IStorable
    {
        public string GetTypeName(IStorageService service) => "KeylessItem";

        public List<string> GetStorageKeys(IStorageService service) => [];

        public Dictionary<string, object?> GetState(IStorageService service, Players.Account? account, Players.Character? character) => new();

        public void SetState(IStorageService service, Dictionary<string, object?>? state)
        {
        }
    }

    private sealed class OddNameItem : IStorable
    {
        public string GetTypeName(IStorageService service) => "OddNameItem";

        public List<string> GetStorageKeys(IStorageService service) => ["owner", "id"];

        /// <summary>
        /// The last key "id" is present but holds the int 7, so the update fails on the value's
        /// type and not on a missing entry.
        /// </summary>
        public Dictionary<string, object?> GetState(IStorageService service, Players.Account? account, Players.Character? character) =>
            new() { ["owner"] = "ann", ["id"] = 7 };

        public void SetState(IStorageService service, Dictionary<string, object?>? state)
        {
        }
    }
}
