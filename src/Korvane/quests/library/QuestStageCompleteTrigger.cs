using Korvane.Engine;
using Korvane.VUK;

namespace Korvane.Quests;

/// <summary>Fires at every status of its stage: ON when it is complete, OFF otherwise, after logging the status.</summary>
[VUKCategory("Quests")]
[VUKDescription("Fires on each status of a quest's stage: on when it is completed, off otherwise.")]
public class QuestStageCompleteTrigger : QuestStagePartTrigger
{
    protected override bool? OnStatus(QuestStatus status)
    {
        EngineLog.Info(status.ToString());
        return status == QuestStatus.Complete;
    }
}
