/*
 * Saves a holder's state with LocalStorageService, resets the engine and checks that a new host
 * loads the state during start-up. Both halves must use the same PersistentDataPath, a temporary
 * folder removed in Dispose.
 */
using Korvane.Engine;
using Korvane.Storage;

namespace Korvane.Tests.Runtime.Services;

public sealed class GlobalsRoundTripTests : IDisposable
{
    private readonly string data = Path.Combine(Path.GetTempPath(), "korvane-globals-" + Guid.NewGuid().ToString("N"));

    public GlobalsRoundTripTests()
    {
        EngineLoop.Reset();
        Journal.Entries.Clear();
        Application.PersistentDataPath = data;
    }

    public void Dispose()
    {
        Application.PersistentDataPath = null!;
        EngineLoop.Reset();
        if (Directory.Exists(data)) Directory.Delete(data, recursive: true);
    }

    [Fact]
    public void The_host_finds_the_globals_where_the_local_storage_saved_them()
    {
        var writer = new GameObject("Writer").AddComponent<LocalStorageService>();
        var saved = new GameObject("Saved").AddComponent<StorableHolder>();
        // The "storageKey" inside the state must equal the storageKey of the new holder below,
        // since that is how the host finds the saved values.
        saved.state = new Dictionary<string, object?> { ["storageKey"] = "globals", ["gold"] = 5 };
        Assert.True(writer.Save(saved, null, null).called);
        EngineLoop.Reset();
        // Set again after the reset so that the second service reads the folder the first one
        // wrote to.
        Application.PersistentDataPath = data;

        var tree = new HostBuilder();
        tree.holder.storageLevel = StorageLevel.Global;
        tree.holder.storageKey = "globals";
        tree.Service<LocalStorageService>("Storage");
        var host = tree.Build();
        EngineLoop.Step();

        Assert.True(host.Started);
        Assert.Equal(5, tree.holder.loadedState!["gold"]);
    }
}
