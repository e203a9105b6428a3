/*
 * Fires on the change into and out of Complete, judged by the base class's edge test.
 */
using Korvane.VUK;

namespace Korvane.Quests;

[VUKCategory("Quests")]
[VUKDescription("Fires when a quest is completed, and off when it stops being complete.")]
public class QuestCompleteTrigger : QuestPartTrigger
{
    protected override bool WarnsWhenMissing => true;

    /// <summary>
    /// The cast holds because FindPart is not overridden, so the part is the quest.
    /// </summary>
    protected override bool? StartState(VUKEventManager part) => ((Quest)part).Status == QuestStatus.Complete;

    protected override bool? OnStatus(QuestStatus status) => Edge(status, QuestStatus.Complete);
}
