using Korvane.Bundles;
using Korvane.Engine;
using Korvane.Localization;
using Korvane.Multiplayer;
using Korvane.Players;
using Korvane.VUK;

namespace Korvane.Quests;

/// <summary>
/// One player's quest holder: the quests on its object's active direct children, saved under its player's
/// account and character (its <see cref="PlayerCharacter"/>, else the player service's current ones). It
/// loads once start-up has finished and a character is known, taking templates from the quest service; a
/// client loads nothing. A manager that follows the player service's current character writes pending saves
/// before each switch and loads the new character's quests after it.
/// </summary>
[VUKCategory("Quests")]
[VUKDescription("Keeps one player's quests, grants them and records their completion.")]
public class QuestManager : VUKEventManager, IQuestHolderSide
{
    public List<CompletedQuest>? completedQuests;
    public bool hasLoaded;

    private QuestHolding? holding;
    private readonly List<EventSubscription> globalSubscriptions = new();
    private bool followsSwitches;
    private bool waited;

    private QuestHolding Holding => holding ??= new QuestHolding(this);

    GameObject IQuestHolderSide.HolderObject => GameObject;

    IVUKEventManager IQuestHolderSide.Bus => this;

    bool IQuestHolderSide.IsManager => true;

    List<CompletedQuest>? IQuestHolderSide.Records => completedQuests;

    Quest? IQuestHolderSide.OwnQuestNamed(string questName) => GetQuest(questName);

    /// <summary>The account and character of the manager's player, looked up now.</summary>
    public (Account? account, Character? character) Player()
    {
        var player = GetComponent<PlayerCharacter>();
        if (player is not null) return (player.account, player.character);
        var service = QuestHolding.Live(Conductor.instance)?.GetLocalServiceByInterface<IPlayerService>();
        if (service is null) return (null, null);
        var account = service.GetAccount(GameObject);
        return (account, service.GetCharacter(account));
    }

    public bool HasLoaded => hasLoaded;

    public List<CompletedQuest>? CompletedQuests => completedQuests;

    public List<Quest> LoadedQuests => QuestHolding.QuestsOn(GameObject);

    public List<Quest> ActiveQuests => Holding.ActiveQuests;

    public Quest? TopQuest
    {
        get => Holding.TopQuest;
        set => Holding.SetTop(value);
    }

    public void SetTopQuest(string questName) => TopQuest = GetQuest(questName);

    public GameObject? BindableTopQuest => TopQuest?.GameObject;

    public List<GameObject> BindableQuests => Holding.BindableQuests;

    public List<GameObject> BindableActiveQuests => Holding.BindableWithStatus(QuestStatus.Active);

    public List<GameObject> BindableCompleteQuests => Holding.BindableWithStatus(QuestStatus.Complete);

    public List<GameObject> BindableActiveAndCompleteQuests => Holding.BindableActiveAndComplete;

    public LocalizationService? LocService =>
        QuestHolding.Live(Conductor.instance)?.GetLocalServiceByInterface<ILocalizationService>() as LocalizationService;

    public Deferred GrantQuest(VUKContext context, Quest quest) => Holding.Grant(context, quest);

    public Deferred GrantQuest(VUKContext context, string questName) => Holding.GrantByName(context, questName);

    /// <summary>One of its own quests by name, else a copy of the quest service's template, downloaded when needed.</summary>
    public Deferred GrantQuest(VUKContext context, BundledItemReference bundledItem)
    {
        ArgumentNullException.ThrowIfNull(bundledItem);
        if (GetQuest(bundledItem.assetName) is { } own) return Holding.Grant(context, own);
        if (QuestHolding.Live(Conductor.instance) is null)
        {
            EngineLog.Error("A conductor is required", GameObject);
            return Deferred.Fail(new InvalidOperationException("A conductor is required"));
        }
        var service = QuestParts.Service();
        if (service is null)
        {
            EngineLog.Error("A quest service is required.", GameObject);
            return Deferred.Fail(new InvalidOperationException("A quest service is required"));
        }
        return service.LoadQuest(bundledItem).AddCallback((loaded, _) =>
        {
            if (loaded is not Quest template) return new InvalidDataException("Invalid quest.");
            var copy = Holding.CopyUnderHolder(template);
            copy.bundleName = bundledItem.assetBundleName;
            return Holding.Grant(context, copy);
        });
    }

    public Deferred RemoveQuest(VUKContext context, string questName) => Holding.Remove(GetQuest(questName));

    public Deferred CompleteQuest(VUKContext context, string questName) => Holding.Complete(questName);

    public Quest? GetQuest(string questName) => LoadedQuests.FirstOrDefault(q => q.GameObject.Name == questName);

    public Deferred ResetQuest(string questName) => Holding.Reset(questName);

    public Deferred ResetAllQuests(VUKContext context) => Holding.ResetAll();

    public void LoadQuests(GameObject quests) => Holding.LoadQuests(quests);

    public void UnloadQuest(string questName)
    {
        var quest = GetQuest(questName);
        if (quest is not null) Destroy(quest.GameObject);
    }

    public void UnloadAllQuests()
    {
        foreach (var quest in LoadedQuests) Destroy(quest.GameObject);
    }

    protected override void Start()
    {
        base.Start();
        var conductor = QuestHolding.Live(Conductor.instance);
        if (conductor is null)
        {
            EngineLog.Warning("A conductor is required!", GameObject);
            return;
        }
        conductor.CallOnInitialized(_ => Load());
    }

    private void Load()
    {
        if (IsDestroyed) return;
        var entity = GetComponent<IMultiplayerEntity>();
        if (entity is not null && !entity.IsServer) return;
        if (QuestHolding.Live(Conductor.instance) is null)
        {
            EngineLog.Warning("A conductor is required!", GameObject);
            return;
        }
        var questService = QuestParts.Service();
        var storage = QuestHolding.Storage();
        if (storage is null)
        {
            completedQuests = new List<CompletedQuest>();
            hasLoaded = true;
            return;
        }
        var (account, character) = Player();
        var players = QuestHolding.Live(Conductor.instance)!.GetLocalServiceByInterface<IPlayerService>();
        if (character is not null)
        {
            if (GetComponent<PlayerCharacter>() is null && players is not null) FollowCharacterSwitches();
            Holding.LoadFromStorage(storage, account, character, questService?.BindableLoadedQuests, records =>
            {
                completedQuests = records;
                hasLoaded = true;
            });
            return;
        }
        if (players is not null)
        {
            // Waiting for a character: every selection loads again.
            waited = true;
            globalSubscriptions.Add(VUKEventManager.SubscribeGlobal("OnSelectCharacter", _ => Load(), false));
            return;
        }
        EngineLog.Warning("A Player Service is required!", GameObject);
    }

    /// <summary>
    /// A manager that saves under the player service's current character hands over at each switch: pending
    /// saves go into the old character's file first, then the new character's quests load (a selection of
    /// the character already loaded changes nothing).
    /// </summary>
    private void FollowCharacterSwitches()
    {
        if (followsSwitches) return;
        followsSwitches = true;
        globalSubscriptions.Add(VUKEventManager.SubscribeGlobal("BeforeSelectCharacter", _ =>
        {
            if (!IsDestroyed) Holding.WritePendingSaves();
        }, false));
        // A manager that waited already loads at every selection.
        if (waited) return;
        globalSubscriptions.Add(VUKEventManager.SubscribeGlobal("OnSelectCharacter", e =>
        {
            var name = (e.data as AccountCharacter)?.character?.name;
            if (IsDestroyed || name is null || name == Holding.LoadedCharacter) return;
            Load();
        }, false));
    }

    protected override void OnDestroy()
    {
        foreach (var subscription in globalSubscriptions) subscription.Unsubscribe();
        globalSubscriptions.Clear();
        base.OnDestroy();
    }
}
