using Korvane.Engine;
using Korvane.Multiplayer;
using Korvane.Players;
using Korvane.Storage;
using Korvane.VUK;

namespace Korvane.Quests;

/// <summary>What the quest service and a quest manager tell the shared quest-keeping work.</summary>
internal interface IQuestHolderSide
{
    GameObject HolderObject { get; }

    IVUKEventManager Bus { get; }

    bool IsManager { get; }

    List<Quest> LoadedQuests { get; }

    /// <summary>The name look-up of grants, removals and unloads.</summary>
    Quest? GetQuest(string questName);

    /// <summary>The holder's own quest of that name, which a grant activates instead of making a copy.</summary>
    Quest? OwnQuestNamed(string questName);

    List<CompletedQuest>? Records { get; }

    /// <summary>The account and character the holder saves under now.</summary>
    (Account? account, Character? character) Player();
}

/// <summary>
/// The quest-keeping work that the quest service and the quest managers share: grants and removals, completion
/// watches that record completed quests, resets, the top quest, loading and unloading quest objects, and the
/// loads of a holder's quests and records, with the hand-over between characters.
/// </summary>
internal sealed class QuestHolding
{
    private readonly IQuestHolderSide side;

    /// <summary>The completion watches, per quest; a reload for another character drops them.</summary>
    private readonly List<(Quest quest, EventSubscription subscription)> watches = new();

    /// <summary>The character whose quests were loaded last, to tell a real switch from a repeat.</summary>
    public string? LoadedCharacter;

    private bool loadedBefore;

    public QuestHolding(IQuestHolderSide side) => this.side = side;

    /// <summary>The quests on the active direct children of an object, in child order.</summary>
    public static List<Quest> QuestsOn(GameObject obj)
    {
        var found = new List<Quest>();
        var transform = obj.Transform;
        for (var i = 0; i < transform.ChildCount; i++)
        {
            var child = transform.GetChild(i).GameObject;
            if (!child.ActiveSelf) continue;
            var quest = child.GetComponent<Quest>();
            if (quest.Exists()) found.Add(quest!);
        }
        return found;
    }

    public static IStorageService? Storage() => Live(Conductor.instance)?.GetLocalServiceByInterface<IStorageService>();

    public static Conductor? Live(Conductor? conductor) => conductor is null || conductor.IsDestroyed ? null : conductor;

    public List<Quest> ActiveQuests => QuestsOn(side.HolderObject).Where(q => q.Status == QuestStatus.Active).ToList();

    public Quest? TopQuest => ActiveQuests.FirstOrDefault();

    public List<GameObject> BindableQuests => QuestsOn(side.HolderObject).Select(q => q.GameObject).ToList();

    public List<GameObject> BindableWithStatus(QuestStatus status) =>
        QuestsOn(side.HolderObject).Where(q => q.Status == status).Select(q => q.GameObject).ToList();

    public List<GameObject> BindableActiveAndComplete =>
        BindableWithStatus(QuestStatus.Active).Concat(BindableWithStatus(QuestStatus.Complete)).ToList();

    /// <summary>
    /// Records the quest's completion when its status turns complete. <paramref name="fixedStorage"/> and
    /// <paramref name="fixedPlayer"/> come from a load; a grant's watch looks both up when the quest completes.
    /// </summary>
    public void Watch(Quest quest, IStorageService? fixedStorage = null, (Account?, Character?)? fixedPlayer = null, bool looksUp = true)
    {
        var subscription = quest.Subscribe("Status", e =>
        {
            if (e.data is not QuestStatus.Complete) return;
            var name = e.source.Exists() ? e.source!.Name : quest.GameObject.Name;
            var record = new CompletedQuest(name);
            side.Records?.Add(record);
            var storage = looksUp ? Storage() : fixedStorage;
            if (storage is null) return;
            var (account, character) = fixedPlayer ?? side.Player();
            storage.UpdateListItem(record, account, character);
            storage.DeleteListItem(quest, account, character);
        });
        watches.Add((quest, subscription));
    }

    /// <summary>Grants a template or one of the holder's quests: refused while active or completed, or when its grant conditions say no.</summary>
    public Deferred Grant(VUKContext context, Quest quest)
    {
        var name = quest.GameObject.Name;
        if (ActiveQuests.Any(q => q.GameObject.Name == name)) return Deferred.Succeed(false);
        if (side.Records?.Any(r => r.name == name) == true) return Deferred.Succeed(false);
        return quest.CanGrant(context).AddCallback((allowed, _) =>
        {
            if (allowed is not true) return false;
            var granted = side.OwnQuestNamed(name) ?? CopyUnderHolder(quest);
            granted.Status = QuestStatus.Active;
            Watch(granted);
            if (ReferenceEquals(TopQuest, granted)) side.Bus.FireEvent("ChangedTopQuest", granted);
            side.Bus.FireEvent("QuestGranted", granted);
            side.Bus.FireEvent("QuestsChanged", granted);
            return true;
        });
    }

    /// <summary>A copy of the quest under the holder, named like it and from the same bundle; a manager hands it to the network.</summary>
    public Quest CopyUnderHolder(Quest quest)
    {
        var copy = EngineObject.Instantiate(quest.GameObject, side.HolderObject.Transform);
        copy.Name = quest.GameObject.Name;
        var made = copy.GetComponent<Quest>()!;
        made.bundleName = quest.bundleName;
        if (side.IsManager && copy.GetComponent<IMultiplayerEntity>() is not null)
            Live(Conductor.instance)?.GetLocalServiceByInterface<IMultiplayerService>()?.Spawn(copy);
        return made;
    }

    public Deferred GrantByName(VUKContext context, string questName) =>
        side.GetQuest(questName) is { } quest ? Grant(context, quest) : Deferred.Succeed(false);

    public Deferred Remove(Quest? quest)
    {
        if (quest is null) return Deferred.Succeed(false);
        if (quest.Status == QuestStatus.Active) quest.Status = QuestStatus.Inactive;
        side.Bus.FireEvent("QuestRemoved", quest);
        side.Bus.FireEvent("QuestsChanged", quest);
        return Deferred.Succeed(true);
    }

    public Deferred Complete(string questName)
    {
        var quest = ActiveQuests.FirstOrDefault(q => q.GameObject.Name == questName);
        if (quest is null) return Deferred.Succeed(false);
        quest.Status = QuestStatus.Complete;
        return Deferred.Succeed(true);
    }

    public Deferred Reset(string questName)
    {
        var storage = Storage();
        var (account, character) = side.Player();
        foreach (var quest in ActiveQuests)
        {
            if (quest.GameObject.Name != questName) continue;
            quest.Status = QuestStatus.Inactive;
            if (storage is not null) return storage.DeleteListItem(quest, account, character);
        }
        var records = side.Records;
        var record = records?.FirstOrDefault(r => r.name == questName);
        if (record is not null)
        {
            storage?.DeleteListItem(record, account, character);
            records!.Remove(record);
        }
        return Deferred.Succeed(true);
    }

    public Deferred ResetAll()
    {
        var storage = Storage();
        var (account, character) = side.Player();
        foreach (var quest in side.LoadedQuests)
        {
            quest.Status = QuestStatus.Inactive;
            foreach (var stage in quest.Stages)
            {
                stage.Status = QuestStatus.Inactive;
                foreach (var step in stage.Steps()) step.Status = QuestStatus.Inactive;
            }
            storage?.DeleteListItem(quest, account, character);
        }
        var records = side.Records;
        if (records is not null)
        {
            if (storage is not null)
                foreach (var record in records) storage.DeleteListItem(record, account, character);
            records.Clear();
        }
        return Deferred.Succeed(true);
    }

    public void SetTop(Quest? quest)
    {
        if (quest is null)
        {
            EngineLog.Warning("Tried to set TopQuest to nonexistent Quest");
            return;
        }
        if (quest.Status != QuestStatus.Active)
        {
            EngineLog.Warning("Quest " + quest.GameObject.Name + " is not active, so it cannot be made TopQuest.");
            return;
        }
        quest.Transform.SetAsFirstSibling();
        side.Bus.FireEvent("ChangedTopQuest", quest);
    }

    /// <summary>Copies every quest on the object and its active descendants under the holder, as they are: not granted, watched or listed.</summary>
    public void LoadQuests(GameObject? quests)
    {
        if (!quests.Exists()) return;
        foreach (var quest in quests!.GetComponentsInChildren<Quest>(includeInactive: false))
            EngineObject.Instantiate(quest.GameObject, side.HolderObject.Transform);
    }

    /// <summary>
    /// Loads the holder's quests and then its records from the Character level's folders of the player. Before
    /// the states are applied the holder's quests are taken out of play, so nothing of another character's
    /// progress runs on or is saved into the new files. A failed load is logged and stops the load.
    /// </summary>
    public void LoadFromStorage(IStorageService storage, Account? account, Character? character, IReadOnlyList<GameObject>? templates,
        Action<List<CompletedQuest>> loaded)
    {
        LoadedCharacter = character?.name ?? Live(Conductor.instance)?.GetLocalServiceByInterface<IPlayerService>()?.GetCharacterID(account);
        if (loadedBefore)
        {
            // A reload for another character: the quests as they stand are the previous character's progress.
            foreach (var (_, subscription) in watches) subscription.Unsubscribe();
            watches.Clear();
            foreach (var quest in QuestsOn(side.HolderObject)) quest.Disarm();
        }
        loadedBefore = true;
        var keys = StorageUtilities.GenerateGenericStorageKeys(StorageLevel.Character, storage, account, character);
        storage.LoadList<Quest>(keys, null, side.HolderObject.Transform, templates)
            .AddCallback((_, _) =>
            {
                foreach (var quest in ActiveQuests) Watch(quest, storage, (account, character), looksUp: false);
                var recordKeys = StorageUtilities.GenerateGenericStorageKeys(StorageLevel.Character, storage, account, character);
                return storage.LoadList<CompletedQuest>(recordKeys);
            })
            .AddCallback((records, _) =>
            {
                loaded(records as List<CompletedQuest> ?? new List<CompletedQuest>());
                VUKEventManager.FireGlobalEvent(side.HolderObject, "OnQuestsLoaded", side.HolderObject);
                return null;
            })
            .AddErrback((error, _) =>
            {
                EngineLog.Error("The quests of " + side.HolderObject.Name + " could not be loaded: " + (error as Exception)?.Message, side.HolderObject);
                return null;
            });
    }

    /// <summary>Every pending save of the holder's quests is written now, before the current character changes.</summary>
    public void WritePendingSaves()
    {
        foreach (var quest in QuestsOn(side.HolderObject)) quest.WritePendingSave();
    }
}
