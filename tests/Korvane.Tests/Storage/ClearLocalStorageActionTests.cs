/*
 * Tests that the clear action empties the data folder but keeps the folder itself and its
 * neighbours in the sandbox. Saves with different keys and levels and a list file fill it first.
 */
using Korvane.Engine;
using Korvane.Storage;
using Korvane.VUK;

namespace Korvane.Tests.Storage;

public class ClearLocalStorageActionTests : StorageFixture
{
    [Fact]
    public void Clearing_deletes_every_file_and_folder_in_the_data_folder_and_nothing_beside_it()
    {
        Resolved(Storage.Save(new LevelItem { storageKey = null }, null, null));
        Resolved(Storage.Save(new LevelItem { level = StorageLevel.Global, storageKey = "deep" }, null, null));
        Resolved(Storage.UpdateListItem(new ListEntry(), null, null));
        // Made by hand, so that folders holding no file at all are covered too.
        Directory.CreateDirectory(DataFile("empty", "nested"));
        File.WriteAllText(Path.Combine(Sandbox, "beside.txt"), "keep");
        var action = new GameObject("Clear").AddComponent<ClearLocalStorageAction>();

        var run = action.Run(new VUKContext());

        Assert.Equal(true, Resolved(run));
        Assert.Equal(["beside.txt"], SandboxFiles());
        Assert.True(Directory.Exists(Data));
        Assert.Empty(Directory.EnumerateFileSystemEntries(Data));
    }
}
