namespace Korvane.Quests;

public partial class Quest
{
    /// <summary>
    /// Takes the quest out of play before another player's saved states are applied over it: its start actions
    /// and those of its active stages and steps stop, the steps stop listening, subscriptions and the pending save
    /// go, and every part becomes <see cref="QuestStatus.Inactive"/> as a state load writes it, without events,
    /// stop or complete actions, or a save.
    /// </summary>
    internal void Disarm()
    {
        queuedSaveCall?.Cancel();
        queuedSaveCall = null;
        UnsubscribeEvents();
        StopTheseActions(StartActions);
        foreach (var stage in Stages)
        {
            if (stage.status == QuestStatus.Active) StopTheseActions(stage.StartActions);
            if (stage.stepSubscriptions is not null)
                foreach (var subscription in stage.stepSubscriptions) subscription.Unsubscribe();
            stage.stepSubscriptions = null;
            foreach (var step in stage.Steps())
            {
                if (step.status == QuestStatus.Active) StopTheseActions(step.StartActions);
                foreach (var trigger in step.CompleteTriggers) trigger.StopListening();
                step.status = QuestStatus.Inactive;
            }
            stage.status = QuestStatus.Inactive;
        }
        currentStage = null;
        status = QuestStatus.Inactive;
    }

    /// <summary>A save still pending is written now, for the player it was made for.</summary>
    internal void WritePendingSave() => FlushQueuedSave();
}
