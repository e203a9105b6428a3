using Korvane.Areas;
using Korvane.Players;
using Korvane.Realms;
using Korvane.VUK;

namespace Korvane.Storage;

/// <summary>
/// The generic storage keys (account, character, save slot, realm, area) that a storage level puts in front of
/// an item's own keys. Each key is there only while its source is: the services are looked up on the
/// conductor each time, and the save slot only counts when it is not empty.
/// </summary>
public static class StorageUtilities
{
    public const string AccountID = "accountID";
    public const string CharacterID = "characterID";
    public const string SaveSlot = "saveSlot";
    public const string RealmID = "realmID";
    public const string AreaID = "areaID";

    // At the Character level the save slot is a folder level whenever one is set, on the save path and the
    // load path alike, so saves of different slots never overwrite each other.
    private static readonly Dictionary<StorageLevel, string[]> folderKeys = new()
    {
        [StorageLevel.None] = [AccountID, CharacterID, SaveSlot, RealmID, AreaID],
        [StorageLevel.Global] = [],
        [StorageLevel.Account] = [AccountID],
        [StorageLevel.Character] = [AccountID, CharacterID, SaveSlot],
        [StorageLevel.Realm] = [AccountID, CharacterID, SaveSlot, RealmID],
        [StorageLevel.Area] = [AccountID, CharacterID, SaveSlot, RealmID, AreaID],
        [StorageLevel.RealmGlobal] = [RealmID],
        [StorageLevel.AreaGlobal] = [RealmID, AreaID],
    };

    // The Character level also records the realm and area in the state, although they are no folders there.
    private static readonly string[] characterStateKeys = [AccountID, CharacterID, SaveSlot, RealmID, AreaID];

    /// <summary>The names of the level's generic keys whose sources exist, in folder order.</summary>
    public static List<string> GetGenericStorageKeys(StorageLevel storageLevel, IStorageService? storageService)
    {
        var sources = new Sources(storageService, null, null, forState: false);
        return KeysOf(storageLevel).Where(sources.Has).ToList();
    }

    /// <summary>Writes the values of the level's generic keys into a state, so that the storage service finds them there.</summary>
    public static void AddGenericStorageKeys(StorageLevel storageLevel, Dictionary<string, object?> state,
        IStorageService? storageService, Account? account, Character? character)
    {
        ArgumentNullException.ThrowIfNull(state);
        var sources = new Sources(storageService, account, character, forState: true);
        var keys = Normalise(storageLevel) == StorageLevel.Character ? characterStateKeys : KeysOf(storageLevel);
        foreach (var key in keys)
            if (sources.Has(key)) state[key] = sources.Value(key);
    }

    /// <summary>
    /// The values of the level's generic keys, in folder order: the leading folders of a load. They are the
    /// folders a save of the same item builds from <see cref="GetGenericStorageKeys"/>. Callers may append.
    /// </summary>
    public static List<string> GenerateGenericStorageKeys(StorageLevel storageLevel, IStorageService? storageService,
        Account? account, Character? character)
    {
        var sources = new Sources(storageService, account, character, forState: false);
        var values = new List<string>();
        foreach (var key in KeysOf(storageLevel))
            if (sources.Has(key)) values.Add(sources.Value(key));
        return values;
    }

    private static StorageLevel Normalise(StorageLevel level) =>
        folderKeys.ContainsKey(level) ? level : StorageLevel.None;

    private static string[] KeysOf(StorageLevel level) => folderKeys[Normalise(level)];

    /// <summary>Where the generic key values come from, looked up once per call.</summary>
    private sealed class Sources
    {
        private readonly IStorageService? storageService;
        private readonly Account? account;
        private readonly Character? character;
        private readonly IPlayerService? player;
        private readonly IRealmService? realm;
        private readonly IAreaService? area;
        private readonly bool forState;

        public Sources(IStorageService? storageService, Account? account, Character? character, bool forState)
        {
            this.storageService = storageService;
            this.account = account;
            this.character = character;
            this.forState = forState;
            var conductor = Conductor.instance;
            if (conductor is not null && !conductor.IsDestroyed)
            {
                player = conductor.GetLocalServiceByInterface<IPlayerService>();
                realm = conductor.GetLocalServiceByInterface<IRealmService>();
                area = conductor.GetLocalServiceByInterface<IAreaService>();
            }
        }

        private string Slot => storageService?.SaveSlot ?? "";

        // The account and character are folders only while a player service is there: a save takes its key
        // names from it, so a load must build the same folders, records or not. The state still records the
        // records handed in; the character goes with the account, as the account's folder holds its characters.
        public bool Has(string key) => key switch
        {
            AccountID => player is not null || (forState && account is not null),
            CharacterID => player is not null || (forState && account is not null && character is not null),
            SaveSlot => Slot.Length > 0,
            RealmID => realm is not null,
            AreaID => area is not null,
            _ => false,
        };

        public string Value(string key) => key switch
        {
            AccountID => account is not null ? account.username ?? "" : player!.GetAccountID(null) ?? "",
            CharacterID => character is not null ? character.name ?? "" : player!.GetCharacterID(account) ?? "",
            SaveSlot => Slot,
            RealmID => realm!.GetRealmID() ?? "",
            AreaID => area!.GetAreaID() ?? "",
            _ => "",
        };
    }
}
