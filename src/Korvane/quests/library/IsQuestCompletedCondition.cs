using Korvane.VUK;

namespace Korvane.Quests;

/// <summary>Holds when a quest is complete; a quest that is not loaded counts by the completed records.</summary>
[VUKCategory("Quests")]
[VUKDescription("Holds when a quest is completed.")]
public class IsQuestCompletedCondition : QuestCondition
{
    protected override bool Holds(Quest? quest, List<CompletedQuest>? records, string name, VUKContext context) =>
        quest is not null ? quest.Status == QuestStatus.Complete : records?.Any(r => r.name == name) == true;

    protected override int Matches(Quest? quest, List<CompletedQuest>? records, string name, VUKContext context) =>
        quest is not null ? Count(quest.Status == QuestStatus.Complete) : records?.Count(r => r.name == name) ?? 0;
}
