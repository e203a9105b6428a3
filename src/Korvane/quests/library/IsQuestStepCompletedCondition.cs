/*
 * Gives the base class Complete as the status a named step must have.
 */
using Korvane.VUK;

namespace Korvane.Quests;

[VUKCategory("Quests")]
[VUKDescription("Holds when a step of a quest is completed.")]
public class IsQuestStepCompletedCondition : QuestStepCondition
{
    protected override QuestStatus Wanted => QuestStatus.Complete;
}
