using Korvane.Bundles;
using Korvane.Engine;
using Korvane.Localization;
using Korvane.VUK;

namespace Korvane.Quests;

/// <summary>
/// The game's quest holder, found through the conductor: the quests on its own object's children, the quest
/// templates it keeps by name, and the completed-quest records, loaded once start-up has finished.
/// Completions of every quest are announced on its bus ("QuestCompleted", "QuestStageCompleted",
/// "QuestStepCompleted", each followed by "QuestsChanged"); grants and removals too.
/// </summary>
public interface IQuestService : IService
{
    Deferred GrantQuest(VUKContext context, Quest quest);

    Deferred GrantQuest(VUKContext context, string questName);

    Deferred GrantQuest(VUKContext context, BundledItemReference bundledItem);

    Deferred RemoveQuest(VUKContext context, string questName);

    Deferred CompleteQuest(VUKContext context, string questName);

    Deferred ResetQuest(string questName);

    Deferred ResetAllQuests(VUKContext context);

    void SetTopQuest(string questName);

    /// <summary>Resolves with the template of that name, downloaded from its bundle when it is not loaded yet.</summary>
    Deferred LoadQuest(BundledItemReference bundledItem);

    void LoadQuests(GameObject quests);

    void UnloadQuest(string questName);

    void UnloadAllQuests();

    Quest? GetQuest(string questName);

    List<Quest> LoadedQuests { get; }

    List<GameObject> BindableLoadedQuests { get; }

    List<Quest> ActiveQuests { get; }

    List<CompletedQuest>? CompletedQuests { get; }

    /// <summary>The first active quest; setting one moves it before its siblings.</summary>
    Quest? TopQuest { get; set; }

    LocalizationService? LocService { get; }

    bool HasLoaded { get; }
}
