using Korvane.VUK;

namespace Korvane.Quests;

/// <summary>
/// Completes a quest whatever its status. With an empty name it completes the quest on its context's owner
/// (its own quest, when it runs below a stage or a step), whatever <see cref="QuestAction.player"/> says.
/// </summary>
[VUKCategory("Quests")]
[VUKDescription("Completes a quest.")]
public class CompleteQuestAction : NamedQuestAction
{
    protected override bool NameRequired => false;

    public override void DoAction(VUKContext context)
    {
        if (QuestTargets.Read(questName, context).Length == 0)
        {
            var own = context?.owner?.GetComponent<Quest>();
            if (own is not null) own.Status = QuestStatus.Complete;
            return;
        }
        base.DoAction(context!);
    }

    protected override void OnService(IQuestService service, VUKContext context) =>
        Complete(QuestTargets.ServiceQuest(service, QuestTargets.Read(questName, context)));

    protected override void OnManager(QuestManager manager, VUKContext context) =>
        Complete(manager.GetQuest(QuestTargets.Read(questName, context)));

    private static void Complete(Quest? quest)
    {
        if (quest is not null) quest.Status = QuestStatus.Complete;
    }
}
