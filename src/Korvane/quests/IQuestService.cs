using Korvane.VUK;

namespace Korvane.Quests;

/// <summary>
/// The game's quest service, found through the conductor. Completions of every quest are announced on its
/// bus ("QuestCompleted", "QuestStageCompleted", "QuestStepCompleted", each followed by "QuestsChanged").
/// </summary>
public interface IQuestService : IService
{
    /// <summary>The quest the player follows; only quests among the service's own children can be it.</summary>
    Quest? TopQuest { get; set; }
}
