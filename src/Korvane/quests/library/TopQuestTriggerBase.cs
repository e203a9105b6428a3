using Korvane.Engine;
using Korvane.VUK;
using Korvane.VUK.Values;

namespace Korvane.Quests;

/// <summary>What the two top-quest triggers share: the holder (the first player object's manager, else the quest service) and their checks.</summary>
public abstract class TopQuestTriggerBase : VUKTrigger
{
    public VUKTarget player = new(VUKTargetType.None);
    public StringValue questName = new();

    /// <summary>The manager of the first object the target resolves to; none for type None.</summary>
    protected QuestManager? Manager(VUKContext context) =>
        QuestTargets.MeansService(player) ? null : player.First(context)?.GetComponent<QuestManager>();

    protected static Quest? TopOf(QuestManager? manager, IQuestService? service) => manager is not null ? manager.TopQuest : service?.TopQuest;

    protected static IVUKEventManager? BusOf(QuestManager? manager, IQuestService? service) => manager is not null ? manager : service;

    protected void FireWith(Quest quest) => Fire(true, new List<GameObject> { quest.GameObject });

    /// <summary>The trigger's "Trigger On Any Change" flag.</summary>
    protected abstract BoolValue? AnyChange { get; }

    public override List<ValidationResult> Validate()
    {
        var results = base.Validate();
        results.AddRange(ValidateField("player"));
        results.AddRange(ValidateField("questName"));
        var anyChange = AnyChange;
        var constantFalse = anyChange is null || (!anyChange.IsReference && !anyChange.value);
        if (constantFalse) QuestTargets.RequireName(this, results, questName, "questName", "Quest Name must not be empty,\nunless you check 'Trigger On Any Change.'");
        return results;
    }
}
