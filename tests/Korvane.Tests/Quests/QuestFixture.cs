using Korvane.Engine;
using Korvane.Multiplayer;
using Korvane.Quests;
using Korvane.Storage;
using Korvane.VUK;
using Korvane.VUK.Values;

namespace Korvane.Tests.Quests;

/// <summary>An action that writes "name run by owner" or "name stop" to the fixture's log; it keeps running until stopped.</summary>
internal sealed class LoggedAction : VUKAction
{
    public static readonly List<string> Log = new();

    public override Deferred Run(VUKContext context)
    {
        Log.Add(GameObject.Name + " run by " + (context.owner?.Name ?? "none"));
        return base.Run(context);
    }

    public override bool Stop()
    {
        if (IsRunning) Log.Add(GameObject.Name + " stop");
        return base.Stop();
    }
}

/// <summary>A trigger the test fires by hand; it remembers the context it listens with.</summary>
internal sealed class HandTrigger : VUKTrigger
{
    public VUKContext? listenedWith;

    public override Deferred StartListening(VUKContext context, TriggerCallback? callback)
    {
        listenedWith = context;
        return base.StartListening(context, callback);
    }
}

/// <summary>A multiplayer entity that records what it is asked to send.</summary>
internal sealed class RecordingEntity : Behaviour, IMultiplayerEntity
{
    public bool server = true;
    public readonly List<string> sent = new();

    public void ChangeState(string stateName, VUKContext context) { }

    public void RunAction(string path, VUKContext context) { }

    public void SendEvent<T>(string eventName, T value) => sent.Add(eventName + "=" + value);

    public void SetValue<T>(string namespaceName, T value) { }

    public bool IsLocalPlayer => true;

    public bool IsServer => server;

    public bool IsClient => !server;

    public string? CurrentState => null;
}

/// <summary>A quest service that records the events fired on its bus.</summary>
internal sealed class RecordingQuestService : QuestService
{
    public readonly List<string> events = new();

    private Quest? top;

    /// <summary>Whatever a test sets, without the holder's checks.</summary>
    public override Quest? TopQuest
    {
        get => top;
        set => top = value;
    }

    /// <summary>Records the events on its bus and loads nothing.</summary>
    public override void Initialize(Conductor conductor)
    {
        foreach (var name in new[] { "QuestCompleted", "QuestStageCompleted", "QuestStepCompleted", "QuestsChanged", "ChangedTopQuest" })
            Subscribe(name, e => events.Add(name + " " + ((Component)e.data!).GameObject.Name));
    }
}

/// <summary>
/// A fresh world with its own data folder and a conductor with storage and a quest service, and the quest
/// "Hunt" under the holder "Hero": stages "A" and "B", each with a required step (count 0) and an optional
/// one (count 1), each step with one hand trigger; every part has a start, a stop and a complete action.
/// </summary>
public abstract class QuestFixture : IDisposable
{
    internal readonly RecordingQuestService service;
    internal readonly LocalStorageService storage;
    protected readonly GameObject holder;
    protected readonly Quest quest;

    protected QuestFixture(params Type[] moreServices)
    {
        EngineLoop.Reset();
        LoggedAction.Log.Clear();
        Data = Path.Combine(Path.GetTempPath(), "korvane-quests-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Data);
        Application.PersistentDataPath = Data;
        var root = new GameObject("Conductor");
        root.SetActive(false);
        storage = Child(root, "Storage").AddComponent<LocalStorageService>();
        service = Child(root, "Quests").AddComponent<RecordingQuestService>();
        foreach (var type in moreServices) Child(root, type.Name).AddComponent(type);
        root.AddComponent<Conductor>();
        root.SetActive(true);
        holder = new GameObject("Hero");
        quest = BuildQuest(holder, "Hunt");
        EngineLoop.Step();
        LoggedAction.Log.Clear();
    }

    protected string Data { get; }

    public virtual void Dispose()
    {
        EngineLoop.Reset();
        Application.PersistentDataPath = null!;
        try
        {
            Directory.Delete(Data, recursive: true);
        }
        catch (IOException)
        {
        }
        GC.SuppressFinalize(this);
    }

    internal static GameObject Child(GameObject parent, string name)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform, false);
        return go;
    }

    internal static Quest BuildQuest(GameObject parent, string name, bool activeTree = true)
    {
        var obj = Child(parent, name);
        obj.SetActive(false);
        var quest = obj.AddComponent<Quest>();
        quest.InitialStage = new EnumStage("A");
        Actions(obj, "quest");
        foreach (var stageName in new[] { "A", "B" })
        {
            var stageObject = Child(obj, stageName);
            stageObject.AddComponent<Stage>();
            Actions(stageObject, stageName);
            foreach (var (stepName, optional, count) in new[] { (stageName + "1", false, 0), (stageName + "2", true, 1) })
            {
                var stepObject = Child(stageObject, stepName);
                var step = stepObject.AddComponent<Step>();
                step.isOptional = new BoolValue(optional);
                step.count = new IntegerValue(count);
                Actions(stepObject, stepName);
                Child(stepObject, stepName + " trigger").AddComponent<HandTrigger>();
            }
        }
        obj.SetActive(activeTree);
        return quest;
    }

    private static void Actions(GameObject part, string prefix)
    {
        Child(part, prefix + " start").AddComponent<LoggedAction>();
        Child(part, prefix + " Stop").AddComponent<LoggedAction>();
        Child(part, prefix + " COMPLETE").AddComponent<LoggedAction>();
    }

    protected Stage StageOf(string name) => quest.Transform.Find(name)!.GameObject.GetComponent<Stage>()!;

    protected Step StepOf(string name) => StageOf(name[..1]).Transform.Find(name)!.GameObject.GetComponent<Step>()!;

    internal HandTrigger TriggerOf(string step) => StepOf(step).Transform.Find(step + " trigger")!.GameObject.GetComponent<HandTrigger>()!;

    protected void Fire(string step, bool state = true) => TriggerOf(step).Fire(state, null);

    /// <summary>The entries of the character's quest list file, by entry name.</summary>
    protected Dictionary<string, object?> QuestFile(params string[] folders)
    {
        var path = Path.Combine([Data, .. folders, "Quest.kvs"]);
        return File.Exists(path) ? Json.ParseObject(File.ReadAllText(path)) : new Dictionary<string, object?>();
    }

    protected static List<string> Statuses(Quest quest) =>
        quest.Stages.SelectMany(s => new[] { s.GameObject.Name + "=" + s.Status }.Concat(s.Steps().Select(t => t.GameObject.Name + "=" + t.Status + "/" + t.remain)))
            .Prepend("quest=" + quest.Status).ToList();
}
