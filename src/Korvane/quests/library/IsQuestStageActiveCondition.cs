/*
 * Compares the object name of the quest's current stage with the configured stage name, without
 * looking at that stage's status; no quest or no current stage gives false.
 */
using Korvane.VUK;

namespace Korvane.Quests;

/// <summary>Holds when a quest's current stage has the name.</summary>
[VUKCategory("Quests")]
[VUKDescription("Holds when a quest's current stage is the one named.")]
public class IsQuestStageActiveCondition : QuestStageCondition
{
    protected override bool Holds(Quest? quest, List<CompletedQuest>? records, string name, VUKContext context) =>
        quest?.CurrentStage is { } stage && stage.GameObject.Name == QuestTargets.Read(stageName, context);

    /// <summary>
    /// Adds at most 1 per manager.
    /// </summary>
    protected override int Matches(Quest? quest, List<CompletedQuest>? records, string name, VUKContext context) =>
        Count(Holds(quest, records, name, context));
}
