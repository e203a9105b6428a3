/*
 * Runs the named step's statuses through the edge test, so a repeated Active fires nothing while
 * triggered.
 */
using Korvane.VUK;

namespace Korvane.Quests;

[VUKCategory("Quests")]
[VUKDescription("Fires when a step of a quest becomes active, and off when it stops being active.")]
public class QuestStepActiveTrigger : QuestStepPartTrigger
{
    protected override bool? OnStatus(QuestStatus status) => Edge(status, QuestStatus.Active);
}
