using Korvane.Engine;
using Korvane.Multiplayer;
using Korvane.Storage;
using Korvane.VUK;
using Korvane.VUK.Values;

namespace Korvane.Quests;

/// <summary>
/// A quest: its stages are the <see cref="Stage"/>s on its direct children, their steps below them. Turning
/// it active starts the initial stage; each completed stage makes the next one current, and the last one
/// completes the quest. Every change is announced as "Status" on the part's own bus and saved half a second
/// later. With a multiplayer entity on its object, the server runs the rules and a client only records
/// and announces what the server sends.
/// </summary>
[VUKAllowSubObjects(typeof(VUKAction), typeof(VUKCondition), typeof(Stage))]
[VUKAllowChildActionTypes(VUKActionType.Stop | VUKActionType.Complete)]
[VUKCategory("VUK/Quests")]
[VUKDescription("A quest of stages and steps that the player progresses through.")]
public partial class Quest : VUKEventManager, IQuestPart
{
    public Sprite? questGiver;
    public StorageLevel storageLevel = StorageLevel.None;
    public string? storageKey = "";
    public EnumStage InitialStage = new();
    public LocalizedValue questName = new();
    public LocalizedValue description = new();
    public QuestStatus status = QuestStatus.Inactive;

    /// <summary>The stage in progress.</summary>
    public Stage? currentStage;

    /// <summary>True while a saved state is being applied: status changes are recorded, not acted on.</summary>
    [NonSerializedField] public bool initializing;

    /// <summary>The quest's subscriptions to its current stage and that stage's steps.</summary>
    [NonSerializedField] public List<EventSubscription>? subscriptions;

    /// <summary>The asset bundle the quest was granted from, if any.</summary>
    public string? bundleName { get; set; }

    public new string? Name => questName?.GetLocalizedString();

    public string? Description => description?.GetLocalizedString();

    public bool IsCompleted => status == QuestStatus.Complete;

    public Sprite? Giver => questGiver;

    public List<VUKAction> StartActions => QuestParts.StartActions(this);

    public List<VUKAction> StopActions => QuestParts.StopActions(this);

    public List<VUKAction> CompleteActions => QuestParts.CompleteActions(this);

    public List<VUKCondition> GrantConditions => FilterChildren<VUKCondition>();

    public List<Stage> Stages => FilterChildren<Stage>();

    public List<GameObject> BindableStages => Stages.Select(s => s.GameObject).ToList();

    public List<GameObject> BindableSteps => Stages.SelectMany(s => s.BindableSteps).ToList();

    /// <summary>The shown steps of the active stages whose steps are shown, stage by stage.</summary>
    public List<GameObject> DisplaySteps =>
        Stages.Where(s => s.Status == QuestStatus.Active && !s.hideStepsInUI).SelectMany(s => s.DisplaySteps).ToList();

    /// <summary>The holder's object: the owner of the quest's own actions.</summary>
    private GameObject? HolderObject => Transform.Parent?.GameObject;

    private IMultiplayerEntity? Entity => GetComponent<IMultiplayerEntity>();

    public virtual QuestStatus Status
    {
        get => status;
        set
        {
            if (value == status) return;
            var old = status;
            status = value;
            if (!QuestParts.Announce(this, value, initializing, Entity, "ServerStatus")) return;
            if (value == QuestStatus.Active) Begin();
            else if (old == QuestStatus.Active) End();
            if (value == QuestStatus.Complete)
            {
                QuestParts.Run(this, CompleteActions, HolderObject);
                QuestParts.AnnounceCompletion("QuestCompleted", this);
            }
            QueueSave();
        }
    }

    private void Begin()
    {
        QuestParts.Run(this, StartActions, HolderObject);
        StopTheseActions(StopActions);
        foreach (var stage in Stages)
        {
            if (InitialStage?.Matches(stage.GameObject.Name) != true) continue;
            currentStage = stage;
            stage.Status = QuestStatus.Active;
        }
        SubscribeToStageEvents();
    }

    private void End()
    {
        StopTheseActions(StartActions);
        QuestParts.Run(this, StopActions, HolderObject);
        foreach (var stage in Stages)
            if (stage.Status == QuestStatus.Active) stage.Status = QuestStatus.Inactive;
        CurrentStage = null;
    }

    /// <summary>
    /// The stage in progress. Setting another one leaves the old one, then (on the server or offline) makes
    /// the new one active and follows its changes; the quest's own status is not consulted.
    /// </summary>
    public Stage? CurrentStage
    {
        get => currentStage;
        set
        {
            if (value == currentStage) return;
            if (currentStage is not null)
            {
                if (currentStage.Status == QuestStatus.Active) currentStage.Status = QuestStatus.Inactive;
                UnsubscribeEvents();
            }
            currentStage = value;
            var entity = Entity;
            if (entity is not null && !entity.IsServer) return;
            if (value is not null)
            {
                if (entity is not null) entity.SendEvent("ServerStage", value.GameObject.Name);
                value.Status = QuestStatus.Active;
                SubscribeToStageEvents();
            }
            QueueSave();
        }
    }

    /// <summary>Re-arms a quest restored as active: its start actions run and its active stages become current and re-armed.</summary>
    public virtual void Activate()
    {
        QuestParts.Run(this, StartActions, HolderObject);
        StopTheseActions(StopActions);
        foreach (var stage in Stages)
        {
            if (stage.Status != QuestStatus.Active) continue;
            currentStage = stage;
            stage.Activate();
        }
        SubscribeToStageEvents();
    }

    /// <summary>Makes the first stage of that object name current; false, changing nothing, when there is none.</summary>
    public bool ChangeStage(string stageName)
    {
        var stage = Stages.FirstOrDefault(s => s.GameObject.Name == stageName);
        if (stage is null) return false;
        CurrentStage = stage;
        return true;
    }

    /// <summary>Resolves with whether every grant condition holds (true without any); a failing check fails it.</summary>
    public Deferred CanGrant(VUKContext context)
    {
        var checks = new List<object?>();
        foreach (var condition in GrantConditions) checks.Add(condition.Check(new VUKContext(context), new List<GameObject>()));
        if (checks.Count == 0) return Deferred.Succeed(true);
        return Deferred.GatherResults(checks).AddCallback((answers, _) => ((List<object?>)answers!).All(a => a is true));
    }

    /// <summary>Saves after every change of the current stage and of its steps.</summary>
    public void SubscribeToStageEvents()
    {
        UnsubscribeEvents();
        if (currentStage is null) return;
        subscriptions = new List<EventSubscription> { currentStage.Subscribe("Status", _ => QueueSave()) };
        foreach (var step in currentStage.Steps()) subscriptions.Add(step.Subscribe("Status", _ => QueueSave()));
    }

    public void UnsubscribeEvents()
    {
        if (subscriptions is null) return;
        foreach (var subscription in subscriptions) subscription.Unsubscribe();
    }

    protected override void Start()
    {
        base.Start();
        var entity = Entity;
        if (entity is null || entity.IsServer) return;
        Subscribe("ServerStatus", e =>
        {
            if (e.data is int number and >= 0 and <= 2) Status = (QuestStatus)number;
        });
        Subscribe("ServerStage", e =>
        {
            if (e.data is string path && FindBelow(path)?.GetComponent<Stage>() is { } stage) CurrentStage = stage;
        });
    }

    /// <summary>
    /// The descendant at a path of child names ("Stage" or "Stage/Sub"). Unlike a plain find, ".." and an empty
    /// path lead nowhere: the server names a stage below the quest, never the quest or something above it.
    /// </summary>
    private GameObject? FindBelow(string path)
    {
        if (path.Length == 0) return null;
        var here = Transform;
        foreach (var name in path.Split('/'))
        {
            if (name.Length == 0 || name == "." || name == "..") return null;
            Transform? next = null;
            for (var i = 0; i < here.ChildCount && next is null; i++)
                if (here.GetChild(i).GameObject.Name == name) next = here.GetChild(i);
            if (next is null) return null;
            here = next;
        }
        return here.GameObject;
    }

    public override List<ValidationResult> Validate()
    {
        var results = base.Validate();
        if (InitialStage is null || InitialStage.IsEmpty)
            results.Add(ValidationResult.Error(this, "initialStageName", "Initial Stage Name must not be empty."));
        if (Stages.Count == 0) results.Add(ValidationResult.Warning(this, "stages", "No stages are defined."));
        QuestParts.ValidateActions(this, results);
        if (storageLevel is not (StorageLevel.None or StorageLevel.Character))
            results.Add(ValidationResult.Warning(this, "storageLevel",
                "Quests are saved and loaded at the Character level; the storage level " + storageLevel + " is not used."));
        return results;
    }
}
