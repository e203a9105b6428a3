using Korvane.Engine;
using Korvane.VUK;
using Korvane.VUK.Values;

namespace Korvane.Quests;

/// <summary>
/// One stage of the quest on its parent. Active, it activates its steps and completes once every step that
/// is not optional is complete; its quest then moves to the next stage, or completes after the last one.
/// </summary>
[VUKAllowSubObjects(typeof(VUKAction), typeof(Step))]
[VUKAllowChildActionTypes(VUKActionType.Stop | VUKActionType.Complete)]
[VUKCategory("VUK/Quests")]
[VUKDescription("A stage of the quest on its parent: completes when its required steps are complete.")]
public class Stage : VUKEventManager, IQuestPart
{
    public LocalizedValue stageName = new();
    public LocalizedValue description = new();
    public bool hideStepsInUI;
    public QuestStatus status = QuestStatus.Inactive;

    /// <summary>The stage's subscriptions to its steps' "Status" while it is active.</summary>
    [NonSerializedField] public List<EventSubscription>? stepSubscriptions;

    /// <summary>True while a saved state is being applied: status changes are recorded, not acted on.</summary>
    [NonSerializedField] public bool initializing;

    /// <summary>The steps taken when the stage became active: the completion check goes over these.</summary>
    private List<Step> activeSteps = new();

    public new string? Name => stageName?.GetLocalizedString();

    public string? Description => description?.GetLocalizedString();

    public List<VUKAction> StartActions => QuestParts.StartActions(this);

    public List<VUKAction> StopActions => QuestParts.StopActions(this);

    public List<VUKAction> CompleteActions => QuestParts.CompleteActions(this);

    public virtual List<Step> Steps() => FilterChildren<Step>();

    public bool IsCompleted => status == QuestStatus.Complete;

    /// <summary>The first active step, else none.</summary>
    public Step? TopStep => Steps().FirstOrDefault(s => s.Status == QuestStatus.Active);

    public GameObject? BindableTopStep => TopStep?.GameObject;

    public List<GameObject> BindableSteps => Steps().Select(s => s.GameObject).ToList();

    /// <summary>The objects of the steps that are not hidden from the player.</summary>
    public List<GameObject> DisplaySteps => Steps().Where(s => !s.hideInUI).Select(s => s.GameObject).ToList();

    /// <summary>The quest this stage belongs to: the one on its parent.</summary>
    private Quest? ParentQuest => Transform.Parent?.GameObject.GetComponent<Quest>();

    /// <summary>The quest's object: the owner of the stage's actions.</summary>
    private GameObject? QuestObject => Transform.Parent?.GameObject;

    // Unlike quests and steps, a stage is not entered in the name registry.
    protected override void Start()
    {
    }

    public virtual QuestStatus Status
    {
        get => status;
        set
        {
            if (value == status) return;
            var old = status;
            status = value;
            var entity = QuestParts.EntityOf(QuestParts.QuestAbove(this));
            if (!QuestParts.Announce(this, value, initializing, entity, "ServerStageStatus_" + GameObject.Name)) return;
            if (value == QuestStatus.Active) Begin();
            else if (old == QuestStatus.Active) End();
            if (value == QuestStatus.Complete) Completed();
        }
    }

    private void Begin()
    {
        QuestParts.Run(this, StartActions, QuestObject);
        StopTheseActions(StopActions);
        activeSteps = Steps();
        stepSubscriptions = new List<EventSubscription>();
        foreach (var step in activeSteps)
        {
            step.Status = QuestStatus.Active;
            stepSubscriptions.Add(step.Subscribe("Status", e => CheckCompletion(e)));
        }
    }

    private void End()
    {
        StopTheseActions(StartActions);
        QuestParts.Run(this, StopActions, QuestObject);
        foreach (var step in Steps())
            if (step.Status != QuestStatus.Complete) step.Status = QuestStatus.Inactive;
        if (stepSubscriptions is null) return;
        foreach (var subscription in stepSubscriptions) subscription.Unsubscribe();
    }

    private void Completed()
    {
        QuestParts.Run(this, CompleteActions, QuestObject);
        var quest = ParentQuest;
        if (quest is not null && quest.CurrentStage == this)
        {
            var stages = quest.Stages;
            var index = stages.IndexOf(this);
            if (index == stages.Count - 1) quest.Status = QuestStatus.Complete;
            else if (index >= 0) quest.CurrentStage = stages[index + 1];
        }
        var service = QuestParts.Service();
        if (service is null) return;
        if (quest is not null && service.TopQuest == quest) service.FireEvent("ChangedTopQuest", quest);
        QuestParts.AnnounceCompletion("QuestStageCompleted", this);
    }

    /// <summary>On a step's "Complete": completes the stage when every step that is not optional is complete. Answers whether it did.</summary>
    private bool CheckCompletion(VUKEvent e)
    {
        if (e.data is not QuestStatus.Complete) return false;
        var owner = QuestObject;
        foreach (var step in activeSteps)
        {
            if (step.OptionalFor(owner)) continue;
            if (step.Status != QuestStatus.Complete) return false;
        }
        Status = QuestStatus.Complete;
        return true;
    }

    /// <summary>
    /// Re-arms a stage restored as active: its actions run again and its active steps listen again. Its
    /// completion check then also saves the quest after any change it sees.
    /// </summary>
    public virtual void Activate()
    {
        QuestParts.Run(this, StartActions, QuestObject);
        StopTheseActions(StopActions);
        activeSteps = Steps();
        // A stage loaded again while armed must not count each change twice.
        if (stepSubscriptions is not null)
            foreach (var subscription in stepSubscriptions) subscription.Unsubscribe();
        stepSubscriptions = new List<EventSubscription>();
        foreach (var step in activeSteps)
        {
            if (step.Status == QuestStatus.Active) step.Activate();
            stepSubscriptions.Add(step.Subscribe("Status", e =>
            {
                var completed = CheckCompletion(e);
                if (e.data is QuestStatus.Complete && !completed) return;
                ParentQuest?.QueueSave();
            }));
        }
    }

    public Dictionary<string, object?> GetState(Korvane.Storage.IStorageService service)
    {
        var steps = new Dictionary<string, object?>();
        foreach (var step in Steps()) steps[step.GameObject.Name] = step.GetState(service);
        return new Dictionary<string, object?>
        {
            ["name"] = GameObject.Name,
            ["status"] = (int)status,
            ["steps"] = steps,
        };
    }

    /// <summary>Writes the saved statuses without running any transition; the state is checked by the quest first.</summary>
    public void SetState(Korvane.Storage.IStorageService service, Dictionary<string, object?> state)
    {
        var steps = (Dictionary<string, object?>)state["steps"]!;
        initializing = true;
        status = (QuestStatus)(int)state["status"]!;
        var own = Steps();
        foreach (var (_, value) in steps)
        {
            var stepState = (Dictionary<string, object?>)value!;
            var name = stepState.GetValueOrDefault("name") as string;
            own.FirstOrDefault(s => s.GameObject.Name == name)?.SetState(service, stepState);
        }
        initializing = false;
    }

    public override List<ValidationResult> Validate()
    {
        var results = base.Validate();
        QuestParts.ValidateActions(this, results);
        if (Steps().Count == 0) results.Add(ValidationResult.Warning(this, "steps", "No steps are defined."));
        if (ParentQuest is null) results.Add(ValidationResult.Warning(this, "", "Please move this Stage to be a child of a Quest."));
        return results;
    }
}
