/*
 * Compares the status of the quest that the base class looked up with Active; a quest that is not
 * found does not match, and the completed records are not consulted.
 */
using Korvane.VUK;

namespace Korvane.Quests;

[VUKCategory("Quests")]
[VUKDescription("Holds when a quest is active.")]
public class IsQuestActiveCondition : QuestCondition
{
    protected override bool Holds(Quest? quest, List<CompletedQuest>? records, string name, VUKContext context) =>
        quest?.Status == QuestStatus.Active;

    protected override int Matches(Quest? quest, List<CompletedQuest>? records, string name, VUKContext context) =>
        Count(quest?.Status == QuestStatus.Active);
}
