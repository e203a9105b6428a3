/*
 * Checks which folders a storage level adds in front of an item's own key, and that saving and
 * loading agree on them. StartWith sets up the services and the save slot that supply the values,
 * so it has to run before any save or key generation. Saves work out their folders themselves,
 * while a load needs the caller to build the list with GenerateGenericStorageKeys and append the
 * item's own key. AddGenericStorageKeys fills the state instead, and may record more than the
 * folders show.
 */
using Korvane.Players;
using Korvane.Storage;

namespace Korvane.Tests.Storage;

public class StorageKeyTests : StorageFixture
{
    /// <summary>
    /// Says which suppliers of folder values exist in a test. Player supplies both the account and
    /// the character; Slot is a property of the storage service and needs no service of its own.
    /// </summary>
    [Flags]
    public enum Sources
    {
        None = 0,
        Player = 1,
        Realm = 2,
        Area = 4,
        Slot = 8,
        All = Player | Realm | Area | Slot,
    }

    /// <summary>
    /// Folders come in the fixed order account, character, slot, realm, area, and an absent source
    /// is skipped without leaving a gap. The level decides how far the list goes: with all sources,
    /// Character gives acc/hero/s2, Realm adds r1 and Area adds a1. The RealmGlobal and AreaGlobal
    /// levels leave out the account, character and slot. None and the undefined level 42 take all
    /// five.
    /// </summary>
    public static TheoryData<StorageLevel, Sources, string> Paths => new()
    {
        { StorageLevel.Global, Sources.None, "k1" },
        { StorageLevel.Global, Sources.All, "k1" },
        { StorageLevel.Account, Sources.None, "k1" },
        { StorageLevel.Account, Sources.All, "acc/k1" },
        { StorageLevel.Character, Sources.None, "k1" },
        { StorageLevel.Character, Sources.Player, "acc/hero/k1" },
        { StorageLevel.Character, Sources.Player | Sources.Realm | Sources.Area, "acc/hero/k1" },
        { StorageLevel.Character, Sources.All, "acc/hero/s2/k1" },
        { StorageLevel.Character, Sources.Slot, "s2/k1" },
        { StorageLevel.Realm, Sources.None, "k1" },
        { StorageLevel.Realm, Sources.Realm, "r1/k1" },
        { StorageLevel.Realm, Sources.All, "acc/hero/s2/r1/k1" },
        { StorageLevel.Area, Sources.Player | Sources.Area, "acc/hero/a1/k1" },
        { StorageLevel.Area, Sources.All, "acc/hero/s2/r1/a1/k1" },
        { StorageLevel.None, Sources.All, "acc/hero/s2/r1/a1/k1" },
        { StorageLevel.None, Sources.None, "k1" },
        { (StorageLevel)42, Sources.All, "acc/hero/s2/r1/a1/k1" },
        { StorageLevel.RealmGlobal, Sources.None, "k1" },
        { StorageLevel.RealmGlobal, Sources.All, "r1/k1" },
        { StorageLevel.AreaGlobal, Sources.All, "r1/a1/k1" },
        { StorageLevel.AreaGlobal, Sources.Area, "a1/k1" },
    };

    [Theory]
    [MemberData(nameof(Paths))]
    public void Each_level_saves_under_the_folders_of_the_present_sources_and_loads_back_from_them(
        StorageLevel level, Sources sources, string folders)
    {
        StartWith(sources);
        var item = new LevelItem { level = level, data = { ["coins"] = 7 } };

        Assert.Equal(true, Resolved(Storage.Save(item, null, null)));

        Assert.Equal(["data/" + folders + "/LevelItem.kvs"], SandboxFiles());
        // The generated list holds only the level's folders; the item's own key has to be added
        // last, because Load uses the keys as the complete path.
        var keys = StorageUtilities.GenerateGenericStorageKeys(level, Storage, null, null);
        keys.Add("k1");
        var loaded = Assert.IsType<LevelItem>(Resolved(Storage.Load<LevelItem>(keys)));
        Assert.Equal(7, loaded.loaded!["coins"]);
    }

    [Fact]
    public void Given_records_name_the_account_and_character_folders_instead_of_the_player_service()
    {
        // The player service offers "acc" and "hero", so finding "ann" and "bob" in the path shows
        // that the given records win.
        StartWith(Sources.Player);
        var item = new LevelItem { level = StorageLevel.Character };
        var account = new Account { username = "ann" };
        var character = new Character { name = "bob" };

        Resolved(Storage.Save(item, account, character));

        Assert.Equal(["data/ann/bob/k1/LevelItem.kvs"], SandboxFiles());
        Assert.Equal(["ann", "bob"], StorageUtilities.GenerateGenericStorageKeys(StorageLevel.Character, Storage, account, character));
    }

    // Without a player service the key names hold no account or character, so neither do the load folders;
    // the state still records what the records give, a character only with its account.
    [Theory]
    [InlineData(true, true, "ann,bob")]
    [InlineData(true, false, "ann")]
    [InlineData(false, true, "")]
    [InlineData(false, false, "")]
    public void Without_a_player_service_the_records_are_in_the_state_but_never_folders(
        bool withAccount, bool withCharacter, string recorded)
    {
        StartWith(Sources.None);
        var account = withAccount ? new Account { username = "ann" } : null;
        var character = withCharacter ? new Character { name = "bob" } : null;
        var state = new Dictionary<string, object?>();

        StorageUtilities.AddGenericStorageKeys(StorageLevel.Character, state, Storage, account, character);

        // Joining the values makes an untouched state compare as "". A character without an
        // account gives that too, so "bob" alone is not recorded.
        Assert.Equal(recorded, string.Join(",", state.Values));
        Assert.Empty(StorageUtilities.GenerateGenericStorageKeys(StorageLevel.Character, Storage, account, character));
        Assert.Empty(StorageUtilities.GetGenericStorageKeys(StorageLevel.Character, Storage));
    }

    [Theory]
    [InlineData(StorageLevel.Account, false, "k1")]
    [InlineData(StorageLevel.Character, false, "k1")]
    [InlineData(StorageLevel.Account, true, "ann/k1")]
    [InlineData(StorageLevel.Character, true, "ann/bob/k1")]
    public void An_item_saved_with_records_loads_back_from_where_it_was_written(StorageLevel level, bool withPlayer, string folders)
    {
        StartWith(withPlayer ? Sources.Player : Sources.None);
        var account = new Account { username = "ann" };
        var character = new Character { name = "bob" };

        Resolved(Storage.Save(new LevelItem { level = level, data = { ["coins"] = 3 } }, account, character));
        // Key generation gets the same records as the save, so both sides ignore them alike when
        // no player service runs.
        var keys = StorageUtilities.GenerateGenericStorageKeys(level, Storage, account, character);
        keys.Add("k1");
        var loaded = Assert.IsType<LevelItem>(Resolved(Storage.Load<LevelItem>(keys)));

        Assert.Equal(["data/" + folders + "/LevelItem.kvs"], SandboxFiles());
        Assert.Equal(3, loaded.loaded!["coins"]);
        // The state names the account even when the path does not: without a player service the
        // file is data/k1/LevelItem.kvs, yet accountID is "ann".
        Assert.Equal("ann", loaded.loaded["accountID"]);
    }

    [Fact]
    public void The_character_level_state_also_records_slot_realm_and_area()
    {
        StartWith(Sources.All);
        var state = new Dictionary<string, object?>();

        StorageUtilities.AddGenericStorageKeys(StorageLevel.Character, state, Storage, null, null);

        // The state at Character level holds all five values, although only the first three are
        // folder keys, as the next assertion shows.
        Assert.Equal(
            [("accountID", "acc"), ("characterID", "hero"), ("saveSlot", "s2"), ("realmID", "r1"), ("areaID", "a1")],
            state.Select(e => (e.Key, (string)e.Value!)));
        Assert.Equal(["accountID", "characterID", "saveSlot"], StorageUtilities.GetGenericStorageKeys(StorageLevel.Character, Storage));
    }

    [Fact]
    public void An_empty_character_id_before_the_own_key_fails_the_save_naming_the_key()
    {
        StartWith(Sources.Player);
        // An empty id is not the same as an absent source: absent ones are skipped, an empty one
        // fails the save. GetField without flags finds public fields only, so renaming or hiding
        // characterID breaks this test with a null reference.
        Service<IPlayerService>().GetType().GetField("characterID")!.SetValue(Service<IPlayerService>(), "");

        var error = Failure(Storage.Save(new LevelItem { level = StorageLevel.Character }, null, null));

        Assert.Equal("Can't serialize LevelItem due to missing key characterID", error.Message);
        Assert.Empty(SandboxFiles());
    }

    /// <summary>
    /// Starts a conductor even for None, just without any services. The slot is set on the storage
    /// the fixture created, as no service supplies it.
    /// </summary>
    private void StartWith(Sources sources)
    {
        var types = new List<Type>();
        if (sources.HasFlag(Sources.Player)) types.Add(typeof(TestPlayerService));
        if (sources.HasFlag(Sources.Realm)) types.Add(typeof(TestRealmService));
        if (sources.HasFlag(Sources.Area)) types.Add(typeof(TestAreaService));
        StartConductor([.. types]);
        if (sources.HasFlag(Sources.Slot)) Storage.SaveSlot = "s2";
    }
}
