/*
 * Runs the named stage's statuses through the edge test, so a repeated Active fires nothing while
 * triggered.
 */
using Korvane.VUK;

namespace Korvane.Quests;

[VUKCategory("Quests")]
[VUKDescription("Fires when a stage of a quest becomes active, and off when it stops being active.")]
public class QuestStageActiveTrigger : QuestStagePartTrigger
{
    protected override bool? OnStatus(QuestStatus status) => Edge(status, QuestStatus.Active);
}
