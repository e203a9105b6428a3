using Korvane.Bundles;
using Korvane.Engine;
using Korvane.Localization;
using Korvane.Players;
using Korvane.Storage;
using Korvane.VUK;

namespace Korvane.Quests;

/// <summary>
/// The game's quest holder: the quests on its own object's children and the templates in <see cref="loadedQuests"/>,
/// saved at the Character level's folders with no account or character of its own. It loads once start-up
/// has finished; while a player service is registered it writes pending saves before each character switch
/// and loads that character's quests after it, so one character's progress never lands in another's files.
/// </summary>
[VUKCategory("Services")]
[VUKDescription("Keeps the game's quests, grants them and records their completion.")]
public class QuestService : ServiceBehaviour, IQuestService, IQuestHolderSide
{
    public List<CompletedQuest>? completedQuests;
    public bool hasLoaded;
    public List<Quest> loadedQuests = new();

    private QuestHolding? holding;
    private EventSubscription? beforeSwitch;
    private EventSubscription? afterSwitch;

    private QuestHolding Holding => holding ??= new QuestHolding(this);

    GameObject IQuestHolderSide.HolderObject => GameObject;

    IVUKEventManager IQuestHolderSide.Bus => this;

    bool IQuestHolderSide.IsManager => false;

    List<CompletedQuest>? IQuestHolderSide.Records => completedQuests;

    (Account? account, Character? character) IQuestHolderSide.Player() => (null, null);

    /// <summary>The entry of that name, provided it is one of the service's children.</summary>
    Quest? IQuestHolderSide.OwnQuestNamed(string questName)
    {
        var entry = GetQuest(questName);
        return entry.Exists() && entry!.Transform.Parent == Transform ? entry : null;
    }

    public virtual Deferred GrantQuest(VUKContext context, Quest quest) => Holding.Grant(context, quest);

    public virtual Deferred GrantQuest(VUKContext context, string questName) => Holding.GrantByName(context, questName);

    public virtual Deferred GrantQuest(VUKContext context, BundledItemReference bundledItem)
    {
        ArgumentNullException.ThrowIfNull(bundledItem);
        if (GetQuest(bundledItem.assetName) is { } known) return Holding.Grant(context, known);
        return LoadFromBundle(bundledItem).AddCallback((quest, _) => Holding.Grant(context, (Quest)quest!));
    }

    /// <summary>Removes the quest that was granted under that name: a granted copy, not its template.</summary>
    public virtual Deferred RemoveQuest(VUKContext context, string questName) => Holding.Remove(GrantedCopy(questName));

    public virtual Deferred CompleteQuest(VUKContext context, string questName) => Holding.Complete(questName);

    public virtual Deferred ResetQuest(string questName) => Holding.Reset(questName);

    public virtual Deferred ResetAllQuests(VUKContext context) => Holding.ResetAll();

    public virtual void SetTopQuest(string questName) => TopQuest = GetQuest(questName);

    public virtual Deferred LoadQuest(BundledItemReference bundledItem)
    {
        ArgumentNullException.ThrowIfNull(bundledItem);
        if (GetQuest(bundledItem.assetName) is { } known) return Deferred.Succeed(known);
        return LoadFromBundle(bundledItem);
    }

    public virtual void LoadQuests(GameObject quests) => Holding.LoadQuests(quests);

    /// <summary>Destroys the entry's object when it is in a scene; a template asset or a bundle's quest only leaves the list, as later uses still need it.</summary>
    public virtual void UnloadQuest(string questName)
    {
        var quest = GetQuest(questName);
        if (quest is null) return;
        loadedQuests.Remove(quest);
        Unload(quest);
    }

    public virtual void UnloadAllQuests()
    {
        foreach (var quest in loadedQuests.ToList()) Unload(quest);
        loadedQuests.Clear();
    }

    public virtual Quest? GetQuest(string questName) =>
        (loadedQuests ?? new List<Quest>()).FirstOrDefault(q => q.Exists() && q.GameObject.Name == questName);

    public virtual List<Quest> LoadedQuests => loadedQuests ??= new List<Quest>();

    public virtual List<GameObject> BindableLoadedQuests => LoadedQuests.Where(q => q.Exists()).Select(q => q.GameObject).ToList();

    public virtual List<Quest> ActiveQuests => Holding.ActiveQuests;

    public virtual List<CompletedQuest>? CompletedQuests => completedQuests;

    public virtual Quest? TopQuest
    {
        get => Holding.TopQuest;
        set => Holding.SetTop(value);
    }

    public virtual LocalizationService? LocService =>
        QuestHolding.Live(Conductor.instance)?.GetLocalServiceByInterface<ILocalizationService>() as LocalizationService;

    public virtual bool HasLoaded => hasLoaded;

    public GameObject? BindableTopQuest => TopQuest?.GameObject;

    public List<GameObject> BindableQuests => Holding.BindableQuests;

    public List<GameObject> BindableActiveQuests => Holding.BindableWithStatus(QuestStatus.Active);

    public List<GameObject> BindableCompleteQuests => Holding.BindableWithStatus(QuestStatus.Complete);

    public List<GameObject> BindableActiveAndCompleteQuests => Holding.BindableActiveAndComplete;

    public virtual void Initialize(Conductor conductor)
    {
        ArgumentNullException.ThrowIfNull(conductor);
        loadedQuests ??= new List<Quest>();
        foreach (var quest in QuestHolding.QuestsOn(GameObject))
            if (!loadedQuests.Contains(quest)) loadedQuests.Add(quest);
        conductor.CallOnInitialized(_ => Load());
    }

    public virtual Deferred Stop() => Deferred.Succeed(true);

    private void Load()
    {
        var storage = QuestHolding.Storage();
        if (storage is null)
        {
            completedQuests = new List<CompletedQuest>();
            hasLoaded = true;
            return;
        }
        FollowCharacterSwitches();
        Holding.LoadFromStorage(storage, null, null, BindableLoadedQuests, records =>
        {
            completedQuests = records;
            hasLoaded = true;
        });
    }

    /// <summary>While a player service is registered the service saves under its current character: switches hand over.</summary>
    private void FollowCharacterSwitches()
    {
        if (afterSwitch is not null || QuestHolding.Live(Conductor.instance)?.GetLocalServiceByInterface<IPlayerService>() is null) return;
        beforeSwitch = SubscribeGlobal("BeforeSelectCharacter", _ => Holding.WritePendingSaves());
        afterSwitch = SubscribeGlobal("OnSelectCharacter", e =>
        {
            var name = (e.data as AccountCharacter)?.character?.name;
            if (IsDestroyed || name == Holding.LoadedCharacter) return;
            Load();
        });
    }

    private static EventSubscription SubscribeGlobal(string name, Action<VUKEvent> callback) => VUKEventManager.SubscribeGlobal(name, callback, false);

    private Deferred LoadFromBundle(BundledItemReference bundledItem) =>
        bundledItem.DownloadAndLoad<Quest>().AddCallback((loaded, _) =>
        {
            if (loaded is not Quest quest) return new InvalidDataException("Invalid quest.");
            quest.bundleName = bundledItem.assetBundleName;
            loadedQuests.Add(quest);
            return quest;
        });

    /// <summary>
    /// The quest that a grant of that name activated: the entry itself when it is a child of the service, else
    /// the first active child quest of that name, else the first child quest of that name, else the entry.
    /// </summary>
    internal Quest? GrantedCopy(string questName)
    {
        var entry = GetQuest(questName);
        if (entry.Exists() && entry!.Transform.Parent == Transform) return entry;
        var children = QuestHolding.QuestsOn(GameObject).Where(q => q.GameObject.Name == questName).ToList();
        return children.FirstOrDefault(q => q.Status == QuestStatus.Active) ?? children.FirstOrDefault() ?? entry;
    }

    private static void Unload(Quest quest)
    {
        if (!quest.Exists()) return;
        if (quest.GameObject.Scene is not null) Destroy(quest.GameObject);
    }

    protected override void OnDestroy()
    {
        beforeSwitch?.Unsubscribe();
        afterSwitch?.Unsubscribe();
        base.OnDestroy();
    }
}
