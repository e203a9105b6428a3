using Korvane.Engine;
using Korvane.VUK;
using Korvane.VUK.Values;

namespace Korvane.Quests;

/// <summary>
/// Watches the "Status" of one part of a named quest, found once when listening starts: the quest of the first
/// <see cref="player"/> object's quest manager, else the quest service's (a granted copy before its template).
/// When something it needs is missing it stops listening, with a warning only where a subclass asks for one.
/// </summary>
public abstract class QuestPartTrigger : VUKTrigger
{
    public VUKTarget player = new(VUKTargetType.None);
    public StringValue questName = new();
    [NonSerializedField] public EventSubscription? subscription;

    /// <summary>Whether a missing service or quest is told with a warning.</summary>
    protected virtual bool WarnsWhenMissing => false;

    /// <summary>The part to watch in the quest, or none; the quest itself unless a subclass says otherwise.</summary>
    protected virtual VUKEventManager? FindPart(Quest quest, VUKContext context) => quest;

    /// <summary>The part's status when listening starts, for the triggers that check on start; none for the others.</summary>
    protected virtual bool? StartState(VUKEventManager part) => null;

    /// <summary>What an event with the new status fires: true ON, false OFF, none nothing.</summary>
    protected abstract bool? OnStatus(QuestStatus status);

    public override Deferred StartListening(VUKContext context, TriggerCallback? callback)
    {
        var wasListening = IsListening;
        var listening = base.StartListening(context, callback);
        if (wasListening) return listening;
        var quest = FindQuest(context);
        var part = quest is null ? null : FindPart(quest, context);
        if (part is null)
        {
            StopListening();
            return listening;
        }
        var targets = new List<GameObject> { quest!.GameObject };
        if (checkOnStart && StartState(part) == true) Fire(true, targets);
        if (!IsListening) return listening;
        subscription = part.Subscribe("Status", e =>
        {
            if (e.data is not QuestStatus status) return;
            var fire = OnStatus(status);
            if (fire is { } state) Fire(state, targets);
        });
        return listening;
    }

    /// <summary>Fires ON when the status turns to <paramref name="wanted"/> and OFF when it leaves it, judged on the raw state.</summary>
    protected bool? Edge(QuestStatus status, QuestStatus wanted)
    {
        if (status == wanted && !triggered) return true;
        if (status != wanted && triggered) return false;
        return null;
    }

    private Quest? FindQuest(VUKContext context)
    {
        var name = QuestTargets.Read(questName, context);
        if (!QuestTargets.MeansService(player) && player.First(context)?.GetComponent<QuestManager>() is { } manager &&
            manager.GetQuest(name) is { } own)
            return own;
        var service = QuestParts.Service();
        if (service is null)
        {
            if (WarnsWhenMissing) EngineLog.Warning("Couldn't find quest service.", GameObject);
            return null;
        }
        var quest = QuestTargets.ServiceQuest(service, name);
        if (quest is null && WarnsWhenMissing) EngineLog.Warning("Couldn't find quest " + name);
        return quest;
    }

    public override void StopListening()
    {
        if (!IsListening) return;
        subscription?.Unsubscribe();
        subscription = null;
        base.StopListening();
    }

    public override List<ValidationResult> Validate()
    {
        var results = base.Validate();
        results.AddRange(ValidateField("player"));
        results.AddRange(ValidateField("questName"));
        QuestTargets.RequireName(this, results, questName, "questName", QuestTargets.QuestNameMissing);
        return results;
    }
}
