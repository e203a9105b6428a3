/*
 * Measures the local storage service against bare JSON serialisation of the same dictionaries.
 * Setup fills items with the states and loadKeys with the matching key lists, and points the
 * engine's data path at a fresh temporary folder. Each benchmark writes and reads back every item,
 * then returns the number of entries it got, so the work has a result that cannot be optimised
 * away. The two file benchmarks both write into that folder, which Cleanup deletes.
 */
using System.Text.Json;
using BenchmarkDotNet.Attributes;
using Korvane.Engine;
using Korvane.Players;
using Korvane.Storage;

namespace Korvane.Benchmarks;

/// <summary>
/// Saving and loading 1,000 items of 20 state entries each through the local storage service (one file per
/// item), against serialising the same dictionaries with System.Text.Json alone, in memory and to files.
/// </summary>
[MemoryDiagnoser]
public class StorageBenchmarks
{
    private const int ItemCount = 1000;

    private readonly List<BenchItem> items = new();
    private readonly List<List<string>> loadKeys = new();
    private LocalStorageService storage = null!;
    private string folder = "";

    [GlobalSetup]
    public void Setup()
    {
        EngineLoop.Reset();
        folder = Path.Combine(Path.GetTempPath(), "korvane-storage-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        Application.PersistentDataPath = folder;
        storage = new GameObject("LocalStorageService").AddComponent<LocalStorageService>();
        for (var i = 0; i < ItemCount; i++)
        {
            var state = new Dictionary<string, object?> { ["storageKey"] = "item" + i };
            // Starts at 1 because storageKey is already the first entry, which makes 20 in total.
            for (var k = 1; k < 20; k++)
            {
                // The arms have no common type, so each value is boxed as its own type and an int
                // is not widened to double. For item 2, key5 is 10, key6 is 3.5, key7 is a text,
                // key8 is true and key9 is the array 2, 9, 11.
                state["key" + k] = (k % 5) switch
                {
                    0 => k * i,
                    1 => k * 0.25 + i,
                    2 => "text " + k + " of " + i,
                    3 => (i + k) % 2 == 0,
                    _ => new[] { i, k, i + k },
                };
            }
            items.Add(new BenchItem(state));
            // Must equal the storageKey entry of the state above, since this is the value the item
            // is looked up by.
            loadKeys.Add(["item" + i]);
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // The engine lets go of the path and the world before the folder is removed.
        Application.PersistentDataPath = null!;
        EngineLoop.Reset();
        Directory.Delete(folder, recursive: true);
    }

    [Benchmark(Baseline = true)]
    public int SystemTextJsonInMemory()
    {
        var total = 0;
        foreach (var item in items)
        {
            var text = JsonSerializer.Serialize(item.State);
            // Values come back as JsonElement and are not turned into their first types, so the
            // baseline leaves that conversion out.
            var back = JsonSerializer.Deserialize<Dictionary<string, JsonElement>>(text)!;
            total += back.Count;
        }
        return total;
    }

    [Benchmark]
    public int SystemTextJsonToFiles()
    {
        var total = 0;
        for (var i = 0; i < items.Count; i++)
        {
            // The path depends only on the index, so later invocations overwrite the same 1,000
            // files.
            var path = Path.Combine(folder, "stj" + i + ".json");
            File.WriteAllText(path, JsonSerializer.Serialize(items[i].State) + "\n");
            var back = JsonSerializer.Deserialize<Dictionary<string, JsonElement>>(File.ReadAllText(path))!;
            total += back.Count;
        }
        return total;
    }

    [Benchmark]
    public int LocalStorageSaveAndLoad()
    {
        // All the saves finish before the first load, so each load reads from a full store.
        foreach (var item in items) storage.Save(item, null, null);
        var total = 0;
        foreach (var keys in loadKeys)
        {
            // A load without a result would surface as an exception when State is read, not as a
            // lower total.
            var loaded = (BenchItem)storage.Load<BenchItem>(keys).result!;
            total += loaded.State.Count;
        }
        return total;
    }

    public sealed class BenchItem : IStorable
    {
        /// <summary>
        /// Lets an item exist before its state is known; SetState then replaces the empty
        /// dictionary.
        /// </summary>
        public BenchItem()
        {
            State = new Dictionary<string, object?>();
        }

        public BenchItem(Dictionary<string, object?> state)
        {
            State = state;
        }

        public Dictionary<string, object?> State { get; private set; }

        public string GetTypeName(IStorageService service) => "BenchItem";

        public List<string> GetStorageKeys(IStorageService service) => ["storageKey"];

        public Dictionary<string, object?> GetState(IStorageService service, Account? account, Character? character) => State;

        /// <summary>
        /// Null becomes an empty dictionary, so State can be read without a null check.
        /// </summary>
        public void SetState(IStorageService service, Dictionary<string, object?>? state) => State = state ?? new();
    }
}
