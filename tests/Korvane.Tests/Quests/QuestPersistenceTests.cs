/*
 * Checks how a quest is written to storage and read back, down to the raw JSON on disk. The tests
 * change the fixture's quest through Status and Fire, let a save happen directly, by timer, on
 * destruction or on quitting, and then parse the file or load it into a second quest. Changes made
 * through Status only queue a save, so a test must advance EngineLoop or call Save itself before
 * it looks at the file. The two later classes vary the services handed to the fixture, which
 * decides whether account and character become folders.
 */
using System.Text.RegularExpressions;
using Korvane.Engine;
using Korvane.Players;
using Korvane.Quests;
using Korvane.Storage;
using Korvane.Tests.Storage;
using Korvane.VUK;

namespace Korvane.Tests.Quests;

public sealed class QuestPersistenceTests : QuestFixture
{
    [Fact]
    public void The_state_lists_its_entries_in_order_and_a_first_save_makes_a_key_that_later_saves_keep()
    {
        // Until the first save the quest has no key, and Save both makes one and stores it on the
        // quest. The second save below must reuse it, otherwise the file would hold two entries
        // and Assert.Single would fail.
        quest.Status = QuestStatus.Active;
        Assert.Equal(true, quest.Save().result);
        var key = quest.storageKey!;
        Assert.Matches(new Regex("^[0-9a-f]{8}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{12}$"), key);

        Fire("A1");
        quest.Save();

        var file = QuestFile();
        var entry = Assert.IsType<Dictionary<string, object?>>(Assert.Single(file).Value);
        Assert.Equal(key, Assert.Single(file).Key);
        // Both key lists are compared in order, so adding, removing or moving a stored field
        // breaks the test on purpose. In the numbers, 1 is active and 2 is complete: firing A1
        // completes stage A and moves the quest on to B.
        Assert.Equal(["storageKey", "name", "status", "assetBundleName", "stages"], entry.Keys);
        Assert.Equal((key, "Hunt", 1), ((string)entry["storageKey"]!, (string)entry["name"]!, (int)entry["status"]!));
        var stages = (Dictionary<string, object?>)entry["stages"]!;
        Assert.Equal(["A", "B"], stages.Keys);
        var a = (Dictionary<string, object?>)stages["A"]!;
        Assert.Equal(["name", "status", "steps"], a.Keys);
        Assert.Equal(2, a["status"]);
        var b1 = (Dictionary<string, object?>)((Dictionary<string, object?>)((Dictionary<string, object?>)stages["B"]!)["steps"]!)["B1"]!;
        Assert.Equal(["name", "status", "remain"], b1.Keys);
        Assert.Equal(("B1", 1, 0), ((string)b1["name"]!, (int)b1["status"]!, (int)b1["remain"]!));
    }

    [Fact]
    public void Changes_a_tenth_of_a_second_apart_give_one_write_with_the_later_state()
    {
        quest.Status = QuestStatus.Active;
        EngineLoop.Advance(0.1);
        Fire("A1");
        // This is 0.4 s after the first change and 0.3 s after the second, and nothing may be
        // written yet. The next advance reaches 0.6 s, by which time the one queued save must have
        // run with stage A already at 2.
        EngineLoop.Advance(0.3);
        Assert.Empty(QuestFile());

        EngineLoop.Advance(0.2);

        var entry = (Dictionary<string, object?>)Assert.Single(QuestFile()).Value!;
        Assert.Equal(2, ((Dictionary<string, object?>)((Dictionary<string, object?>)entry["stages"]!)["A"]!)["status"]);
        Assert.Null(quest.queuedSaveCall);
    }

    [Fact]
    public void Destroying_the_quest_writes_its_pending_save_at_once_and_the_timer_then_writes_nothing()
    {
        quest.Status = QuestStatus.Active;
        var path = Path.Combine(Data, "Quest.kvs");

        // The step carries out the destruction, which must flush the queued save. The file is then
        // deleted so that a leftover timer would give itself away by creating it again during the
        // following second, well past the usual delay.
        EngineObject.Destroy(quest.GameObject);
        EngineLoop.Step();
        Assert.True(File.Exists(path));
        File.Delete(path);
        EngineLoop.Advance(1);

        Assert.False(File.Exists(path));
    }

    [Fact]
    public void A_change_just_before_quitting_is_on_disk()
    {
        quest.Status = QuestStatus.Active;
        Fire("A1");

        EngineLoop.Quit();

        var entry = (Dictionary<string, object?>)Assert.Single(QuestFile()).Value!;
        // Looking for the one stage with status 1 proves that the write includes the firing of A1.
        // Had only the earlier status change been saved, the active stage would be A.
        Assert.Equal("B", ((Dictionary<string, object?>)entry["stages"]!).Where(s => (int)((Dictionary<string, object?>)s.Value!)["status"]! == 1).Single().Key);
    }

    [Fact]
    public void Without_storage_a_save_answers_false()
    {
        // The step lets the storage object really go away first. Save must then still return a
        // resolved Deferred holding false instead of throwing.
        EngineObject.Destroy(storage.GameObject);
        EngineLoop.Step();

        Assert.Equal(false, quest.Save().result);
    }

    [Fact]
    public void An_active_quest_comes_back_re_armed_with_its_counts_and_fires_nothing()
    {
        // With a count of 4, one firing leaves 3 to go, a number that can only reach the copy
        // through the file. The copy has the same name, "Hunt", but sits under another object.
        StepOf("A2").count = new Korvane.VUK.Values.IntegerValue(4);
        quest.Status = QuestStatus.Active;
        Fire("A2");
        quest.storageKey = "hunt";
        quest.Save();
        var copy = BuildQuest(new GameObject("Other"), "Hunt");
        var fired = 0;
        copy.Subscribe("Status", _ => fired++);
        LoggedAction.Log.Clear();

        var loaded = storage.LoadList<Quest>([], null, copy.Transform.Parent);

        // The load must fill the quest that already exists under the given parent, not create
        // another one. Status subscribers hear nothing, yet the start action does run again, now
        // for Other.
        Assert.Same(copy, Assert.Single((List<Quest>)loaded.result!));
        Assert.Equal(0, fired);
        Assert.Same(copy.Stages[0], copy.CurrentStage);
        Assert.Equal(3, copy.Stages[0].Steps()[1].remain);
        Assert.Contains("quest start run by Other", LoggedAction.Log);
        // Re-armed: the next firings count on and complete the stage, and the quest saves.
        copy.Stages[0].Steps()[0].CompleteTriggers[0].Fire(true, null);
        Assert.Same(copy.Stages[1], copy.CurrentStage);
        Assert.NotNull(copy.queuedSaveCall);
    }

    [Theory]
    [InlineData(QuestStatus.Inactive)]
    [InlineData(QuestStatus.Complete)]
    public void A_quest_stored_inactive_or_complete_is_not_re_armed(QuestStatus saved)
    {
        // A fixed key and a raised initializing flag put the saved status in place directly. After
        // the load the copy must show that status but have no current stage and no logged action,
        // unlike an active quest, which is re-armed.
        quest.storageKey = "hunt";
        quest.initializing = true;
        quest.Status = saved;
        quest.initializing = false;
        quest.Save();
        var copy = BuildQuest(new GameObject("Other"), "Hunt");
        LoggedAction.Log.Clear();

        storage.LoadList<Quest>([], null, copy.Transform.Parent);

        Assert.Equal(saved, copy.Status);
        Assert.Null(copy.CurrentStage);
        Assert.Empty(LoggedAction.Log);
    }

    [Fact]
    public void Stage_states_are_matched_by_their_saved_name_not_their_entry_name()
    {
        var state = quest.GetState(storage, null, null);
        var stages = (Dictionary<string, object?>)state["stages"]!;
        ((Dictionary<string, object?>)stages["A"]!)["status"] = 2;
        ((Dictionary<string, object?>)stages["B"]!)["name"] = "Unknown";
        // Stage A's state moves to the key "whatever" but keeps its name "A", so it must still be
        // applied and give Complete. The state under key "B" now calls itself "Unknown", so B
        // stays Inactive: the key is no fallback.
        state["stages"] = new Dictionary<string, object?> { ["whatever"] = stages["A"], ["B"] = stages["B"] };

        quest.SetState(storage, state);

        Assert.Equal(QuestStatus.Complete, StageOf("A").Status);
        Assert.Equal(QuestStatus.Inactive, StageOf("B").Status);
    }

    /// <summary>
    /// Each row plants one fault and gives the text the error must contain: the dotted path to the
    /// key, then either "is missing" or what was found there. A status of 3 is a number but no
    /// valid status, and a remain of 0.5 is not whole. Rows after the first also leave out the
    /// quest's own name, and the error still points at the planted key.
    /// </summary>
    public static TheoryData<string, string> Malformed => new()
    {
        { """{"name":"Hunt","status":1,"stages":{}}""", "\"storageKey\" is missing" },
        { """{"storageKey":5,"status":1,"stages":{}}""", "\"storageKey\" holds the number 5" },
        { """{"storageKey":"k","stages":{}}""", "\"status\" is missing" },
        { """{"storageKey":"k","status":"1","stages":{}}""", "\"status\" holds the text \"1\"" },
        { """{"storageKey":"k","status":3,"stages":{}}""", "\"status\" holds the number 3" },
        { """{"storageKey":"k","status":1}""", "\"stages\" is missing" },
        { """{"storageKey":"k","status":1,"stages":[]}""", "\"stages\" holds a list" },
        { """{"storageKey":"k","status":1,"stages":{"A":{"name":"A","steps":{}}}}""", "\"stages.A.status\" is missing" },
        { """{"storageKey":"k","status":1,"stages":{"A":{"name":"A","status":1}}}""", "\"stages.A.steps\" is missing" },
        { """{"storageKey":"k","status":1,"stages":{"A":{"name":"A","status":1,"steps":{"A1":{"name":"A1","remain":0}}}}}""", "\"stages.A.steps.A1.status\" is missing" },
        { """{"storageKey":"k","status":1,"stages":{"A":{"name":"A","status":1,"steps":{"A1":{"name":"A1","status":1,"remain":0.5}}}}}""", "\"stages.A.steps.A1.remain\" holds the number 0.5" },
    };

    [Theory]
    [MemberData(nameof(Malformed))]
    public void A_damaged_state_fails_naming_the_key_and_leaves_the_quest_as_it_was(string json, string named)
    {
        quest.storageKey = "before";
        // The quest is made active first, so a state applied halfway would show up as a difference
        // in the statuses.
        quest.Status = QuestStatus.Active;
        var before = Statuses(quest);

        var error = Assert.Throws<InvalidDataException>(() => quest.SetState(storage, Json.ParseObject(json)));

        Assert.Contains("quest Hunt", error.Message);
        Assert.Contains(named, error.Message);
        Assert.Equal(before, Statuses(quest));
        // Many rows carry the key "k", so finding "before" here shows that a good key is not
        // applied when a later part fails. The initializing flags must be down again too, on the
        // quest and on its stage.
        Assert.Equal("before", quest.storageKey);
        Assert.False(quest.initializing);
        Assert.False(StageOf("A").initializing);
        // It still progresses.
        Fire("A1");
        Assert.Same(StageOf("B"), quest.CurrentStage);
    }

    [Fact]
    public void A_completed_quest_record_holds_the_character_keys_and_its_name()
    {
        var record = new CompletedQuest("Hunt");

        // The record's name becomes its key in the file. The account and character passed in end
        // up as two keys of the entry, although the record itself was given only a name.
        Assert.Equal(true, storage.UpdateListItem(record, new Account { username = "ann" }, new Character { name = "Hero" }).result);

        var file = Json.ParseObject(File.ReadAllText(Path.Combine(Data, "CompletedQuest.kvs")));
        var entry = (Dictionary<string, object?>)file["Hunt"]!;
        Assert.Equal(["accountID", "characterID", "name"], entry.Keys);
        var loaded = new CompletedQuest();
        loaded.SetState(storage, entry);
        Assert.Equal("Hunt", loaded.name);
        Assert.Throws<InvalidDataException>(() => loaded.SetState(storage, new Dictionary<string, object?> { ["name"] = 3 }));
    }
}

/// <summary>Quests saved at any storage level, with players, realms and areas around, land where the Character level's load finds them.</summary>
public sealed class QuestStorageLevelTests : QuestFixture
{
    /// <summary>
    /// These services supply a current player, realm and area, so that each storage level under
    /// test has something to build its keys from.
    /// </summary>
    public QuestStorageLevelTests() : base(typeof(TestPlayerService), typeof(TestRealmService), typeof(TestAreaService))
    {
    }

    [Theory]
    [InlineData(StorageLevel.None)]
    [InlineData(StorageLevel.Global)]
    [InlineData(StorageLevel.Account)]
    [InlineData(StorageLevel.Character)]
    [InlineData(StorageLevel.Area)]
    [InlineData(StorageLevel.RealmGlobal)]
    public void Every_level_saves_where_the_character_load_looks(StorageLevel level)
    {
        quest.storageLevel = level;
        quest.storageKey = "hunt";

        quest.Save();

        // Loading uses the Character level, so its keys are the yardstick: whatever level the
        // quest was given, the file must lie in the folders acc and hero.
        var keys = StorageUtilities.GenerateGenericStorageKeys(StorageLevel.Character, storage, null, null);
        Assert.Equal(["acc", "hero"], keys);
        Assert.True(QuestFile("acc", "hero").ContainsKey("hunt"));
    }

    [Fact]
    public void The_nearest_player_above_names_the_folders()
    {
        // The player component on the holder carries its own account and character, and these must
        // win over the acc and hero that the player service would give.
        var player = holder.AddComponent<PlayerCharacter>();
        player.account = new Account { username = "ann" };
        player.character = new Character { name = "Hero" };
        quest.storageKey = "hunt";

        quest.Save();

        Assert.True(QuestFile("ann", "Hero").ContainsKey("hunt"));
    }
}

public sealed class QuestWithoutPlayerServiceTests : QuestFixture
{
    [Fact]
    public void A_player_record_without_a_player_service_is_in_the_state_but_no_folder()
    {
        var player = holder.AddComponent<PlayerCharacter>();
        player.account = new Account { username = "ann" };
        player.character = new Character { name = "Hero" };
        quest.storageKey = "hunt";

        quest.Save();

        // QuestFile is called without folders here, so the file lies at the top of the data
        // directory while the entry itself still names ann and Hero.
        var entry = (Dictionary<string, object?>)QuestFile()["hunt"]!;
        Assert.Equal(("ann", "Hero"), ((string)entry["accountID"]!, (string)entry["characterID"]!));
    }
}
