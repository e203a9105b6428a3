/*
 * Measures saving and loading quests through the local storage service, with PlainItem as the
 * yardstick for the service's own cost. Setup points the engine at a fresh temporary folder,
 * starts a Conductor with a storage service below it, then builds and saves the quests, so the
 * list exists before any benchmark runs. The save pair writes one entry of that list, and the load
 * pair reads the whole list. The benchmarks share the saved file and the live quests under holder,
 * which Cleanup drops together with the folder.
 */
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using Korvane.Engine;
using Korvane.Players;
using Korvane.Quests;
using Korvane.Storage;
using Korvane.VUK;

namespace Korvane.Benchmarks;

/// <summary>
/// Quests in a list of 200 (two stages of four steps each), against plain storables with the same states.
/// Goals: one quest save at most 1.5× an update of a plain item; loading the 200 into the existing quest
/// objects (half of them active, so re-armed) at most 3× loading the same file into plain items.
/// </summary>
[MemoryDiagnoser]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
[CategoriesColumn]
public class QuestStorageBenchmarks
{
    private const int QuestCount = 200;

    /// <summary>A storable that hands the storage service a fixed state and keeps what it is given.</summary>
    public sealed class PlainItem : IStorable
    {
        public Dictionary<string, object?> state = new();

        /// <summary>
        /// Uses the quests' type name, so that plain items go to and come from the same stored list
        /// as the quests.
        /// </summary>
        public string GetTypeName(IStorageService service) => "Quest";

        public List<string> GetStorageKeys(IStorageService service) => ["storageKey"];

        public Dictionary<string, object?> GetState(IStorageService service, Account? account, Character? character) => state;

        /// <summary>
        /// Keeps the dictionary it is given without copying it, so the baseline adds next to
        /// nothing to the service's work.
        /// </summary>
        public void SetState(IStorageService service, Dictionary<string, object?>? saved) => state = saved!;
    }

    /// <summary>
    /// Adds nothing to VUKTrigger; it only gives each step a concrete trigger to hold.
    /// </summary>
    public sealed class BenchTrigger : VUKTrigger
    {
    }

    private string folder = "";
    private IStorageService storage = null!;
    private Quest first = null!;
    private PlainItem plain = null!;
    private GameObject holder = null!;

    [GlobalSetup]
    public void Setup()
    {
        EngineLoop.Reset();
        folder = Path.Combine(Path.GetTempPath(), "korvane-quest-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        // Set before the storage service is created, so that its files land in the temporary
        // folder.
        Application.PersistentDataPath = folder;
        var root = new GameObject("Conductor");
        // The root stays inactive until the service and the Conductor are both attached, so the
        // Conductor becomes active with its child service already in place.
        root.SetActive(false);
        var storageObject = new GameObject("Storage");
        storageObject.Transform.SetParent(root.Transform, false);
        storageObject.AddComponent<LocalStorageService>();
        root.AddComponent<Conductor>();
        root.SetActive(true);
        storage = Conductor.instance!.GetLocalServiceByInterface<IStorageService>()!;
        holder = new GameObject("Hero");
        for (var i = 0; i < QuestCount; i++)
        {
            var quest = BuildQuest(i);
            // Even indices become active, which makes 100 of the 200; quest 0, the one SaveQuest
            // measures, is among them.
            if (i % 2 == 0) quest.Status = QuestStatus.Active;
            quest.Save();
        }
        // BuildQuest attaches the quests to holder in index order, so child 0 is quest 0.
        first = holder.Transform.GetChild(0).GameObject.GetComponent<Quest>()!;
        // The plain item carries the state of the first quest, so both save benchmarks write the
        // same entries.
        plain = new PlainItem { state = first.GetState(storage, null, null) };
        EngineLoop.Step();
    }

    private Quest BuildQuest(int index)
    {
        var obj = new GameObject("Quest " + index);
        obj.Transform.SetParent(holder.Transform, false);
        var quest = obj.AddComponent<Quest>();
        quest.storageKey = "quest-" + index;
        quest.InitialStage = new EnumStage("Stage 0");
        // A quest comes to 19 objects: itself, 2 stages, 8 steps and 8 triggers, so 200 quests
        // make 3,800. The name "Stage 0" given to InitialStage matches the first stage built here.
        for (var s = 0; s < 2; s++)
        {
            var stage = new GameObject("Stage " + s);
            stage.Transform.SetParent(obj.Transform, false);
            stage.AddComponent<Stage>();
            for (var t = 0; t < 4; t++)
            {
                var step = new GameObject("Step " + t);
                step.Transform.SetParent(stage.Transform, false);
                step.AddComponent<Step>();
                var trigger = new GameObject("Trigger");
                trigger.Transform.SetParent(step.Transform, false);
                trigger.AddComponent<BenchTrigger>();
            }
        }
        return quest;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // The path is cleared and the engine reset before the folder is deleted, so the world that
        // used the files is gone first.
        Application.PersistentDataPath = null!;
        EngineLoop.Reset();
        Directory.Delete(folder, recursive: true);
    }

    [Benchmark(Baseline = true, Description = "Update a plain item in a list of 200")]
    [BenchmarkCategory("Save")]
    public object? UpdatePlainItem() => storage.UpdateListItem(plain, null, null).result;

    [Benchmark(Description = "Save one quest in a list of 200")]
    [BenchmarkCategory("Save")]
    public object? SaveQuest() => first.Save().result;

    [Benchmark(Baseline = true, Description = "Load the list of 200 into plain items")]
    [BenchmarkCategory("Load")]
    public object? LoadPlainItems() => storage.LoadList<PlainItem>([]).result;

    /// <summary>
    /// Passing the holder's transform is what directs the load to the existing quests below it.
    /// </summary>
    [Benchmark(Description = "Load the 200 quests into their objects, half re-armed")]
    [BenchmarkCategory("Load")]
    public object? LoadQuests() => storage.LoadList<Quest>([], null, holder.Transform).result;
}
