/*
 * Tests stages picked by name for completion: the service path looks only at the first match,
 * while the manager path counts the completed ones.
 */
using Korvane.VUK;

namespace Korvane.Quests;

[VUKCategory("Quests")]
[VUKDescription("Holds when a stage of a quest is completed.")]
public class IsQuestStageCompletedCondition : QuestStageCondition
{
    protected override bool Holds(Quest? quest, List<CompletedQuest>? records, string name, VUKContext context) =>
        quest is not null && StagesNamed(quest, context).FirstOrDefault()?.Status == QuestStatus.Complete;

    /// <summary>
    /// With two stages of the name, the first active and the second complete, this gives 1 while
    /// Holds gives false.
    /// </summary>
    protected override int Matches(Quest? quest, List<CompletedQuest>? records, string name, VUKContext context) =>
        quest is null ? 0 : StagesNamed(quest, context).Count(s => s.Status == QuestStatus.Complete);
}
