using Korvane.VUK;

namespace Korvane.Quests;

/// <summary>Fires at every status of its step: ON when it is complete, OFF otherwise.</summary>
[VUKCategory("Quests")]
[VUKDescription("Fires on each status of a quest's step: on when it is completed, off otherwise.")]
public class QuestStepCompleteTrigger : QuestStepPartTrigger
{
    protected override bool ValidatesStepField => false;

    protected override bool? OnStatus(QuestStatus status) => status == QuestStatus.Complete;
}
