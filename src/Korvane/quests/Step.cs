using Korvane.Engine;
using Korvane.VUK;
using Korvane.VUK.Values;

namespace Korvane.Quests;

/// <summary>
/// One step of the stage on its parent. While active it listens to its child triggers and counts their true
/// firings: with a count of N it completes on the (N+1)-th. Its actions run with the quest's object as owner.
/// </summary>
[VUKAllowSubObjects(typeof(VUKAction), typeof(VUKTrigger))]
[VUKAllowChildActionTypes(VUKActionType.Stop | VUKActionType.Complete)]
[VUKCategory("VUK/Quests")]
[VUKDescription("A step of a quest stage: completes after its triggers have fired often enough.")]
public class Step : VUKEventManager, IQuestPart
{
    public LocalizedValue stepName = new();
    public LocalizedValue description = new();
    public BoolValue isOptional = new();
    public bool hideInUI;
    public IntegerValue count = new();
    public QuestStatus status = QuestStatus.Inactive;

    /// <summary>True firings still to count before the completing one.</summary>
    public int remain;

    /// <summary>True while a saved state is being applied: status changes are recorded, not acted on.</summary>
    [NonSerializedField] public bool initializing;

    public new string? Name => stepName?.GetLocalizedString();

    public string? Description => description?.GetLocalizedString();

    public List<VUKAction> StartActions => QuestParts.StartActions(this);

    public List<VUKAction> StopActions => QuestParts.StopActions(this);

    public List<VUKAction> CompleteActions => QuestParts.CompleteActions(this);

    public List<VUKTrigger> CompleteTriggers => FilterChildren<VUKTrigger>();

    public bool IsCompleted => status == QuestStatus.Complete;

    /// <summary>Complete, or never reached while the quest above it is complete.</summary>
    public bool IsCompleteOrInactive =>
        status == QuestStatus.Complete || (status == QuestStatus.Inactive && QuestParts.QuestAbove(this)?.Status == QuestStatus.Complete);

    /// <summary>The stage this step belongs to: the nearest one from its parent upwards.</summary>
    private Stage? StageAbove()
    {
        for (var t = Transform.Parent; t is not null; t = t.Parent)
        {
            var stage = t.GameObject.GetComponent<Stage>();
            if (stage is not null) return stage;
        }
        return null;
    }

    /// <summary>The quest's object: the owner of the step's actions, triggers and values.</summary>
    private GameObject? QuestObject => Transform.Parent?.Parent?.GameObject;

    /// <summary>Whether this step may be left unfinished by its stage.</summary>
    public bool OptionalFor(GameObject? owner) => isOptional is not null && isOptional.GetValue(new VUKContext(owner));

    public virtual QuestStatus Status
    {
        get => status;
        set
        {
            if (value == status) return;
            var old = status;
            status = value;
            var entity = QuestParts.EntityOf(QuestParts.QuestAbove(this));
            var message = "ServerStepStatus_" + (StageAbove()?.GameObject.Name ?? "") + "_" + GameObject.Name;
            if (!QuestParts.Announce(this, value, initializing, entity, message)) return;
            if (value == QuestStatus.Active)
            {
                remain = count is null ? 0 : count.GetValue(new VUKContext(QuestObject));
                Activate();
            }
            else if (old == QuestStatus.Active)
            {
                StopTheseActions(StartActions);
                QuestParts.Run(this, StopActions, QuestObject);
                foreach (var trigger in CompleteTriggers) trigger.StopListening();
            }
            if (value == QuestStatus.Complete)
            {
                QuestParts.Run(this, CompleteActions, QuestObject);
                QuestParts.AnnounceCompletion("QuestStepCompleted", this);
            }
        }
    }

    /// <summary>Runs the start actions and listens to the triggers again; <see cref="remain"/> keeps its value.</summary>
    public virtual void Activate()
    {
        var owner = QuestObject;
        QuestParts.Run(this, StartActions, owner);
        StopTheseActions(StopActions);
        foreach (var trigger in CompleteTriggers)
            trigger.StartListening(new VUKContext(owner, new List<GameObject>()), Count);
    }

    /// <summary>Every trigger counts into the one <see cref="remain"/>; a negative count never reaches the end.</summary>
    private void Count(VUKTrigger trigger, bool state, List<GameObject>? targets)
    {
        if (!state) return;
        if (remain == 0) Status = QuestStatus.Complete;
        else if (remain != int.MinValue) remain--;
    }

    public Dictionary<string, object?> GetState(Korvane.Storage.IStorageService service) => new()
    {
        ["name"] = GameObject.Name,
        ["status"] = (int)status,
        ["remain"] = remain,
    };

    /// <summary>Writes the saved status and remaining count without running any transition; the state is checked by the quest first.</summary>
    public void SetState(Korvane.Storage.IStorageService service, Dictionary<string, object?> state)
    {
        initializing = true;
        status = (QuestStatus)(int)state["status"]!;
        initializing = false;
        remain = (int)state["remain"]!;
    }

    public override List<ValidationResult> Validate()
    {
        var results = base.Validate();
        QuestParts.ValidateActions(this, results);
        results.AddRange(ValidateField(nameof(isOptional)));
        results.AddRange(ValidateField(nameof(count)));
        if (count is not null && !count.IsReference && count.value < 0)
            results.Add(ValidationResult.Error(this, "count", "Negative counts are not allowed."));
        if (CompleteTriggers.Count == 0)
            results.Add(ValidationResult.Warning(this, "completeTriggers", "No completion triggers are defined."));
        if (StageAbove() is null || Transform.Parent?.GameObject.GetComponent<Stage>() is null)
            results.Add(ValidationResult.Warning(this, "", "Please move this Step to be a child of a Stage."));
        return results;
    }
}
