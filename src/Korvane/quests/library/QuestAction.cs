using Korvane.VUK;
using Korvane.VUK.Values;

namespace Korvane.Quests;

/// <summary>
/// A quest action that works on the quest service (<see cref="player"/> of type None) or on the quest manager of
/// each object <see cref="player"/> resolves to; without a conductor or a quest service it does nothing. It never
/// waits for what it starts.
/// </summary>
public abstract class QuestAction : VUKInstantAction
{
    public VUKTarget player = new(VUKTargetType.None);

    public override void DoAction(VUKContext context)
    {
        if (!QuestTargets.MeansService(player))
        {
            foreach (var manager in QuestTargets.Managers(player, context)) OnManager(manager, context);
            return;
        }
        var service = QuestParts.Service();
        if (service is not null) OnService(service, context);
    }

    protected abstract void OnService(IQuestService service, VUKContext context);

    protected abstract void OnManager(QuestManager manager, VUKContext context);

    public override List<ValidationResult> Validate()
    {
        var results = base.Validate();
        results.AddRange(ValidateField("player"));
        return results;
    }
}
