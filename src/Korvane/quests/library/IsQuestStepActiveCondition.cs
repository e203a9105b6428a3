/*
 * Gives the base class Active as the status a named step must have.
 */
using Korvane.VUK;

namespace Korvane.Quests;

[VUKCategory("Quests")]
[VUKDescription("Holds when a step of a quest is active.")]
public class IsQuestStepActiveCondition : QuestStepCondition
{
    protected override QuestStatus Wanted => QuestStatus.Active;
}
