/*
 * Runs the quest service and the per-player QuestManager against real save files, covering grants,
 * removal, completion, the top quest, resets, restarts and changes of character. Most tests call
 * Host once, which starts the conductor and its services, then act through the service or manager
 * and read the result back with File and Entry. Each character has its own folder, with progress
 * in Quest.kvs and finished quests in CompletedQuest.kvs. Progress is saved after a delay, so
 * tests advance the loop before reading it, while a completion is on file at once.
 * LoggedAction.Log is static and has to be cleared between tests.
 */
using Korvane.Engine;
using Korvane.Multiplayer;
using Korvane.Players;
using Korvane.Quests;
using Korvane.Storage;
using Korvane.Tests.Runtime;
using Korvane.VUK;

namespace Korvane.Tests.Quests;

/// <summary>
/// The quest service and quest managers on real files: a conductor with local storage, a player service
/// (account "ann", character "Hero" unless told otherwise) and a quest service holding "Hunt" as its child.
/// </summary>
public sealed class QuestHolderTests : IDisposable
{
    /// <summary>
    /// The test framework makes a new instance for each test, so every test gets a folder of its
    /// own and no saved progress carries over.
    /// </summary>
    private readonly string data = Path.Combine(Path.GetTempPath(), "korvane-holders-" + Guid.NewGuid().ToString("N"));
    private readonly VUKContext context = new();
    /// <summary>
    /// Stays null when Host is called without a player service.
    /// </summary>
    private PlayerService players = null!;
    private QuestService service = null!;

    /// <summary>
    /// The folder is only named here, not created, so a test can also start from a path that does
    /// not exist yet.
    /// </summary>
    public QuestHolderTests()
    {
        EngineLoop.Reset();
        LoggedAction.Log.Clear();
        Application.PersistentDataPath = data;
    }

    public void Dispose()
    {
        EngineLoop.Reset();
        Application.PersistentDataPath = null!;
        // A test that saves nothing may leave no folder, and deleting a missing one would throw.
        if (Directory.Exists(data)) Directory.Delete(data, recursive: true);
    }

    /// <summary>Builds and starts the host; <paramref name="quests"/> adds quests under the service before it starts.</summary>
    private void Host(string? character = "Hero", bool storage = true, Action<GameObject>? quests = null, bool playerService = true)
    {
        var root = new GameObject("Conductor");
        // The root stays inactive while it is being filled, so nothing starts before the account,
        // the character and the quests are in place.
        root.SetActive(false);
        if (storage) QuestFixture.Child(root, "Storage").AddComponent<LocalStorageService>();
        if (playerService)
        {
            players = QuestFixture.Child(root, "Players").AddComponent<PlayerService>();
            // The account name becomes a folder in the save path, which File relies on.
            players.account = new Account { username = "ann" };
            // Null means that no character is selected yet, which is how the tests get a manager
            // that has to wait.
            players.character = character is null ? null : new Character { name = character };
        }
        var holder = QuestFixture.Child(root, "Quests");
        service = holder.AddComponent<QuestService>();
        quests?.Invoke(holder);
        // The conductor is added once its services are already children of the root, and the tree
        // is activated only after that.
        root.AddComponent<Conductor>();
        root.SetActive(true);
        EngineLoop.Step();
        // Drops whatever the start-up logged, so a test sees only the actions it causes.
        LoggedAction.Log.Clear();
    }

    /// <summary>
    /// The method's name hides System.IO.File inside this class, hence the full names. A missing
    /// file reads as an empty dictionary, so an Empty assertion passes both for no file and for a
    /// file without entries.
    /// </summary>
    private Dictionary<string, object?> File(string character, string name)
    {
        var path = Path.Combine(data, "ann", character, name + ".kvs");
        return System.IO.File.Exists(path) ? Json.ParseObject(System.IO.File.ReadAllText(path)) : new Dictionary<string, object?>();
    }

    /// <summary>The saved entry of the quest of that name, or none.</summary>
    private Dictionary<string, object?>? Entry(string character, string quest) =>
        File(character, "Quest").Values.Cast<Dictionary<string, object?>>().FirstOrDefault(e => (string?)e["name"] == quest);

    /// <summary>
    /// The returned list is live: it keeps growing in firing order as events arrive, and a test may
    /// clear it to drop earlier ones.
    /// </summary>
    private static List<string> Listen(IVUKEventManager bus)
    {
        var heard = new List<string>();
        foreach (var name in new[] { "ChangedTopQuest", "QuestGranted", "QuestRemoved", "QuestsChanged" })
            bus.Subscribe(name, e => heard.Add(name + " " + ((Component)e.data!).GameObject.Name));
        return heard;
    }

    /// <summary>
    /// Requires the deferred to have finished already, without running a frame, and its result to
    /// be a bool. A refusal, which is false, is thereby kept apart from a failure, whose result is
    /// an exception.
    /// </summary>
    private static bool Answer(Deferred d)
    {
        Assert.True(d.called);
        return Assert.IsType<bool>(d.result);
    }

    [Fact]
    public void GrantsFireTheirEventsInOrderAndRefuseWhatIsActiveOrCompleted()
    {
        Host(quests: h =>
        {
            QuestFixture.BuildQuest(h, "Hunt");
            QuestFixture.BuildQuest(h, "Fetch");
        });
        // Subscribed after the host has started, so events from the start-up are not in the list.
        var heard = Listen(service);

        Assert.True(Answer(service.GrantQuest(context, "Hunt")));
        Assert.True(Answer(service.GrantQuest(context, "Fetch")));
        Assert.False(Answer(service.GrantQuest(context, "Hunt")));
        Assert.False(Answer(service.GrantQuest(context, "Nowhere")));

        // The first grant also makes its quest the top one and so fires three events; the second
        // leaves the top quest alone and fires two. The two refused grants add nothing.
        Assert.Equal(new[] { "ChangedTopQuest Hunt", "QuestGranted Hunt", "QuestsChanged Hunt", "QuestGranted Fetch", "QuestsChanged Fetch" }, heard);
        Assert.True(Answer(service.CompleteQuest(context, "Fetch")));
        Assert.Equal(new[] { "Fetch" }, service.CompletedQuests!.Select(r => r.name));
        // Set back by hand so that being active or complete cannot be the reason for the refusal,
        // which leaves the record in CompletedQuests.
        service.GetQuest("Fetch")!.Status = QuestStatus.Inactive;
        Assert.False(Answer(service.GrantQuest(context, "Fetch")));
    }

    [Fact]
    public void AGrantWhoseConditionsFailChangesNothing()
    {
        // The condition is a child of the quest and answers false, which is enough to have the
        // grant refused.
        Host(quests: h => QuestFixture.Child(QuestFixture.BuildQuest(h, "Hunt").GameObject, "no").AddComponent<FixedCondition>().Answer = false);
        Assert.False(Answer(service.GrantQuest(context, "Hunt")));
        Assert.Equal(QuestStatus.Inactive, service.GetQuest("Hunt")!.Status);
    }

    [Fact]
    public void ATemplateIsGrantedAsANamedCopyAndRemovingTakesTheCopyNotTheTemplate()
    {
        var templates = new GameObject("Templates");
        var template = QuestFixture.BuildQuest(templates, "Hunt");
        Host();
        // The template lives outside the service's own tree, so a grant has to copy it and place
        // the copy under the service.
        service.loadedQuests.Add(template);

        Assert.True(Answer(service.GrantQuest(context, "Hunt")));
        var copy = service.ActiveQuests.Single();
        Assert.Equal("Hunt", copy.GameObject.Name);
        Assert.Same(service.Transform, copy.Transform.Parent);
        Assert.Equal(QuestStatus.Inactive, template.Status);

        Assert.True(Answer(service.RemoveQuest(context, "Hunt")));
        Assert.Equal(QuestStatus.Inactive, copy.Status);
        // Removal left the template in the loaded list, so the same name can be granted again.
        Assert.True(Answer(service.GrantQuest(context, "Hunt")));
        Assert.Equal(2, service.BindableQuests.Count);

        // Unloading takes the entry off the list (and destroys it, being in the scene).
        service.UnloadQuest("Hunt");
        EngineLoop.Step();
        Assert.Empty(service.LoadedQuests);
        Assert.False(template.Exists());
        Assert.False(Answer(service.GrantQuest(context, "Hunt")));
    }

    [Fact]
    public void ACompletionIsRecordedAndTheQuestEntryRewrittenAsComplete()
    {
        Host(quests: h => QuestFixture.BuildQuest(h, "Hunt"));
        service.GrantQuest(context, "Hunt");
        // A grant is not saved at once. Advancing 0.6 in steps of 1/64, about 38 of them, gets
        // past the delay.
        EngineLoop.Advance(0.6, 1f / 64f);
        // The file stores the status as a number: 1 here while active, 2 below once complete.
        Assert.Equal(1, Entry("Hero", "Hunt")!["status"]);

        service.CompleteQuest(context, "Hunt");
        // The completion record is read before any frame has run, so it must be written by the
        // call itself, unlike the quest entry.
        Assert.Contains("Hunt", File("Hero", "CompletedQuest").Keys);
        EngineLoop.Advance(0.6, 1f / 64f);
        // Single also proves that the old entry was rewritten, since a second one beside it would
        // throw.
        var entry = (Dictionary<string, object?>)File("Hero", "Quest").Values.Single()!;
        Assert.Equal(2, entry["status"]);
    }

    [Fact]
    public void ARestartRestoresAQuestGrantedFromATemplate()
    {
        var templates = new GameObject("Templates");
        var template = QuestFixture.BuildQuest(templates, "Hunt");
        Host(quests: _ => { });
        service.loadedQuests.Add(template);
        service.GrantQuest(context, "Hunt");
        EngineLoop.Advance(0.6, 1f / 64f);

        // Stands in for a restart: the world is thrown away but the folder is kept, and the path
        // is set again so the next world reads the same files.
        EngineLoop.Reset();
        Application.PersistentDataPath = data;
        // The quests of the first world went with the reset, so an equal template is built for the
        // second one.
        templates = new GameObject("Templates");
        template = QuestFixture.BuildQuest(templates, "Hunt");
        var root = new GameObject("Conductor");
        root.SetActive(false);
        QuestFixture.Child(root, "Storage").AddComponent<LocalStorageService>();
        var again = QuestFixture.Child(root, "Players").AddComponent<PlayerService>();
        again.account = new Account { username = "ann" };
        again.character = new Character { name = "Hero" };
        service = QuestFixture.Child(root, "Quests").AddComponent<QuestService>();
        // Has to happen before the conductor starts, because the saved quest is restored during
        // start-up and needs a template of that name to copy.
        service.loadedQuests.Add(template);
        root.AddComponent<Conductor>();
        root.SetActive(true);
        EngineLoop.Step();

        // Nothing was granted in this world, so the one active quest can only come from the file.
        var restored = service.ActiveQuests.Single();
        Assert.NotSame(template, restored);
        Assert.Equal(("Hunt", QuestStatus.Active), (restored.GameObject.Name, restored.Status));
        Assert.NotEmpty(restored.Stages);
    }

    [Fact]
    public void TheTopQuestWarnsForNoneAndInactiveAndMovesTheQuestFirst()
    {
        Host(quests: h =>
        {
            QuestFixture.BuildQuest(h, "Hunt");
            QuestFixture.BuildQuest(h, "Fetch");
        });
        var heard = Listen(service);
        using var log = EngineLog.Capture();

        // Each of these two calls gives one of the warnings checked below: no quest has the first
        // name, and the second quest is still inactive.
        service.SetTopQuest("Nowhere");
        service.SetTopQuest("Fetch");
        service.GrantQuest(context, "Hunt");
        service.GrantQuest(context, "Fetch");
        // Granting Hunt made it the top quest and fired events; they are dropped so that only the
        // calls below count.
        heard.Clear();
        service.SetTopQuest("Fetch");
        // Setting the quest that is already on top fires the event again, so two entries are
        // expected.
        service.SetTopQuest("Fetch");

        Assert.Equal(new[] { "Tried to set TopQuest to nonexistent Quest", "Quest Fetch is not active, so it cannot be made TopQuest." }, log.Warnings.Select(w => w.Message));
        Assert.Equal(new[] { "ChangedTopQuest Fetch", "ChangedTopQuest Fetch" }, heard);
        Assert.Equal("Fetch", service.TopQuest!.GameObject.Name);
        // Fetch was built after Hunt, so index 0 shows that it was moved ahead of it.
        Assert.Equal(0, service.TopQuest.Transform.GetSiblingIndex());
    }

    [Fact]
    public void LoadedCopiesKeepTheirCopyNamesAndAreNotGrantedByTheTemplatesName()
    {
        Host();
        var source = new GameObject("Pack");
        QuestFixture.BuildQuest(source, "Hunt");
        QuestFixture.BuildQuest(source, "Fetch");

        // Loading copies the quests and keeps the engine's suffix, whereas a granted copy is
        // renamed to the plain name. Looking for Hunt therefore finds nothing to grant.
        service.LoadQuests(source);

        Assert.Equal(new[] { "Hunt(Clone)", "Fetch(Clone)" }, service.BindableQuests.Select(q => q.Name));
        Assert.False(Answer(service.GrantQuest(context, "Hunt")));
    }

    [Fact]
    public void ResetsDeleteEntriesAndRecords()
    {
        Host(quests: h => QuestFixture.BuildQuest(h, "Hunt"));
        service.GrantQuest(context, "Hunt");
        service.CompleteQuest(context, "Hunt");
        Assert.Single(File("Hero", "CompletedQuest"));

        // The reset clears the completion both in memory and on file; the grant after it is
        // accepted only because that record is gone.
        Assert.True(Answer(service.ResetQuest("Hunt")));
        Assert.Empty(service.CompletedQuests!);
        Assert.Empty(File("Hero", "CompletedQuest"));
        Assert.True(Answer(service.GrantQuest(context, "Hunt")));
        // Hunt is active again at this point, so this also shows that a running quest and its
        // stages go back to Inactive.
        Assert.True(Answer(service.ResetAllQuests(context)));
        Assert.Equal(QuestStatus.Inactive, service.GetQuest("Hunt")!.Status);
        Assert.All(service.GetQuest("Hunt")!.Stages, s => Assert.Equal(QuestStatus.Inactive, s.Status));
    }

    /// <summary>
    /// A character on the player's own object lets the manager load at the start. Without a
    /// character it waits for a selection, then loads and announces. With an entity that is not the
    /// server it does neither. Without storage it counts as loaded but announces nothing.
    /// </summary>
    [Theory]
    [InlineData("player character", true, true)]
    [InlineData("waiting", false, true)]
    [InlineData("client", false, false)]
    [InlineData("no storage", true, false)]
    public void AManagerLoadsWhenItKnowsItsCharacter(string setup, bool loadedAtStart, bool announces)
    {
        Host(character: setup == "waiting" ? null : "Hero", storage: setup != "no storage");
        var heard = new List<object?>();
        // Subscribed before the player exists, or an event fired during its start would be missed.
        VUKEventManager.SubscribeGlobal("OnQuestsLoaded", e => heard.Add(e.data), false);
        var player = new GameObject("Player");
        // Kept inactive until the character or the entity is in place, since the manager looks for
        // them when it starts.
        player.SetActive(false);
        if (setup == "player character")
            player.AddComponent<PlayerCharacter>().character = new Character { name = "Solo" };
        if (setup == "client") player.AddComponent<RecordingEntity>().server = false;
        var manager = player.AddComponent<QuestManager>();
        player.SetActive(true);
        EngineLoop.Step();

        Assert.Equal(loadedAtStart, manager.HasLoaded);
        if (setup == "waiting")
        {
            players.SelectCharacter(null, new Character { name = "Late" });
            Assert.True(manager.HasLoaded);
        }
        // The bus is global, so only events that carry this player's object are counted. The
        // comparison also fails if the manager announces twice.
        Assert.Equal(announces ? new object?[] { player } : Array.Empty<object?>(), heard.Where(h => ReferenceEquals(h, player)).ToArray());
    }

    [Fact]
    public void AManagerWithoutAPlayerServiceOrConductorWarns()
    {
        Host(character: null, playerService: false);
        using var log = EngineLog.Capture();
        var player = new GameObject("Player");
        player.AddComponent<QuestManager>();
        EngineLoop.Step();
        Assert.Contains(log.Warnings, w => w.Message == "A Player Service is required!" && ReferenceEquals(w.Context, player));

        // The reset takes the conductor away for the second half, and a new capture keeps its
        // warnings apart from those above.
        EngineLoop.Reset();
        using var alone = EngineLog.Capture();
        var lone = new GameObject("Lone");
        lone.AddComponent<QuestManager>();
        EngineLoop.Step();
        Assert.Contains(alone.Warnings, w => w.Message == "A conductor is required!" && ReferenceEquals(w.Context, lone));
    }

    [Fact]
    public void ASwitchOfCharacterKeepsEachCharactersProgressInItsOwnFiles()
    {
        Host(character: "A");
        var player = new GameObject("Player");
        player.SetActive(false);
        var manager = player.AddComponent<QuestManager>();
        var hunt = QuestFixture.BuildQuest(player, "Hunt");
        player.SetActive(true);
        EngineLoop.Step();
        Assert.True(manager.HasLoaded);
        manager.GrantQuest(context, "Hunt");
        LoggedAction.Log.Clear();
        var events = new List<string>();
        // Subscribed after the grant, so an entry could only come from the switch, which must put
        // the quest back without announcing a status.
        hunt.Subscribe("Status", e => events.Add("status " + e.data));

        // The grant's save is still pending when B is selected.
        players.SelectCharacter(null, new Character { name = "B" });

        // Read without running a frame: the switch itself has to write the pending save, and to
        // A's file rather than B's.
        Assert.Equal(1, Entry("A", "Hunt")!["status"]);
        Assert.Equal(QuestStatus.Inactive, hunt.Status);
        Assert.All(hunt.Stages, s => Assert.Equal(QuestStatus.Inactive, s.Status));
        Assert.Empty(events);
        // The actions on the stop and complete objects must not run when progress is merely put
        // away. A start action that is halted logs a lower-case stop, which neither pattern
        // matches.
        Assert.DoesNotContain(LoggedAction.Log, l => l.Contains("COMPLETE") || l.Contains("Stop run"));
        // Longer than the save delay, so a save left over from A would have shown up in B's file
        // by now.
        EngineLoop.Advance(1, 1f / 64f);
        Assert.Empty(File("B", "Quest"));

        // Under B the quest is granted and completed; A's files stay as they were.
        var aBefore = System.IO.File.ReadAllText(Path.Combine(data, "ann", "A", "Quest.kvs"));
        manager.GrantQuest(context, "Hunt");
        manager.CompleteQuest(context, "Hunt");
        EngineLoop.Advance(1, 1f / 64f);
        // The whole text is compared, so even a rewrite of A's file with other contents would be
        // noticed.
        Assert.Equal(aBefore, System.IO.File.ReadAllText(Path.Combine(data, "ann", "A", "Quest.kvs")));
        Assert.Empty(File("A", "CompletedQuest"));
        Assert.Contains("Hunt", File("B", "CompletedQuest").Keys);
    }

    /// <summary>
    /// Same switch as above, but the quest belongs to the service and not to a manager on a player.
    /// </summary>
    [Fact]
    public void AServiceSwitchOfCharacterKeepsEachCharactersProgressInItsOwnFiles()
    {
        Host(character: "A", quests: h => QuestFixture.BuildQuest(h, "Hunt"));
        var hunt = service.GetQuest("Hunt")!;
        service.GrantQuest(context, "Hunt");
        var events = new List<string>();
        hunt.Subscribe("Status", e => events.Add("status " + e.data));

        // No frame has run since the grant, so its save is still pending here as well.
        players.SelectCharacter(null, new Character { name = "B" });

        Assert.Equal(1, Entry("A", "Hunt")!["status"]);
        Assert.Equal(QuestStatus.Inactive, hunt.Status);
        Assert.Empty(events);
        EngineLoop.Advance(1, 1f / 64f);
        Assert.Empty(File("B", "Quest"));

        var aBefore = System.IO.File.ReadAllText(Path.Combine(data, "ann", "A", "Quest.kvs"));
        Assert.True(Answer(service.GrantQuest(context, "Hunt")));
        service.CompleteQuest(context, "Hunt");
        EngineLoop.Advance(1, 1f / 64f);
        Assert.Equal(aBefore, System.IO.File.ReadAllText(Path.Combine(data, "ann", "A", "Quest.kvs")));
        Assert.Empty(File("A", "CompletedQuest"));
        // B's entry is complete while A's file is unchanged, so the one quest object serves both
        // characters without mixing their progress.
        Assert.Equal(2, Entry("B", "Hunt")!["status"]);
    }

    /// <summary>
    /// The first two rows are valid JSON but not an object. The third has an entry whose status is
    /// text where a number is expected, and the fourth an entry that is not an object at all.
    /// </summary>
    [Theory]
    [InlineData("[1, 2]")]
    [InlineData("\"progress\"")]
    [InlineData("{\"k\": {\"storageKey\": \"k\", \"name\": \"Hunt\", \"status\": \"1\", \"stages\": {}}}")]
    [InlineData("{\"k\": 5}")]
    public void ADamagedQuestFileIsNeverLostToTheNextSave(string damaged)
    {
        var folder = Path.Combine(data, "ann", "Hero");
        Directory.CreateDirectory(folder);
        var path = Path.Combine(folder, "Quest.kvs");
        // Written before Host, so the service meets the damaged file when it starts and again when
        // the grant is saved.
        System.IO.File.WriteAllText(path, damaged);
        Host(quests: h => QuestFixture.BuildQuest(h, "Hunt"));

        service.GrantQuest(context, "Hunt");
        EngineLoop.Advance(1, 1f / 64f);

        // The damaged text survives, in place or in a copy kept beside it.
        var kept = Directory.GetFiles(folder, "Quest.kvs*").Select(System.IO.File.ReadAllText);
        // One file is enough. It must hold the damaged text as it was or, where that text parses
        // to an object, all of its top-level keys, since a save may format them differently. For
        // the first two rows only the exact text counts.
        Assert.Contains(kept, text => text.Contains(damaged, StringComparison.Ordinal)
            || Json.Parse(damaged) is Dictionary<string, object?> entries && entries.Keys.All(k => Json.ParseObject(text).ContainsKey(k)));
    }

    [Fact]
    public void ADestroyedManagerIgnoresLaterSelections()
    {
        // With no character selected the manager is still waiting when it is destroyed, so a
        // subscription left behind would make it load on the selection below.
        Host(character: null);
        var player = new GameObject("Player");
        var manager = player.AddComponent<QuestManager>();
        EngineLoop.Step();
        EngineObject.Destroy(player);
        EngineLoop.Step();
        using var log = EngineLog.Capture();

        players.SelectCharacter(null, new Character { name = "Late" });

        Assert.False(manager.HasLoaded);
        Assert.DoesNotContain(log.Entries, e => e.Severity >= LogSeverity.Error);
    }

    [Fact]
    public void AManagersGrantByBundleNeedsTheConductorAndTheQuestServiceAndACopyWithAnEntityIsSpawned()
    {
        Host();
        var player = new GameObject("Player");
        var manager = player.AddComponent<QuestManager>();
        EngineLoop.Step();
        var templates = new GameObject("Templates");
        var template = QuestFixture.BuildQuest(templates, "Hunt");
        // The copy inherits this entity from the template, and that is what makes the grant spawn
        // it over the network.
        template.GameObject.AddComponent<RecordingEntity>();
        service.loadedQuests.Add(template);
        var network = QuestFixture.Child(Conductor.instance!.GameObject, "Network").AddComponent<Korvane.Tests.Actions.RecordingMultiplayer>();
        // Registered by hand because the conductor had already started when this service was
        // added.
        Conductor.instance.RegisterService("Network", network);

        // The manager finds the template through the quest service's loaded list, yet the copy
        // goes under the player and counts as the manager's own.
        Assert.True(Answer(manager.GrantQuest(context, new Korvane.Bundles.BundledItemReference("", "Hunt"))));
        var copy = manager.ActiveQuests.Single();
        Assert.Equal("Hunt", copy.GameObject.Name);
        Assert.Same(player.Transform, copy.Transform.Parent);
        Assert.Contains("Spawn Hunt", network.calls);

        EngineObject.Destroy(service.GameObject);
        EngineLoop.Step();
        using var log = EngineLog.Capture();
        var failed = manager.GrantQuest(context, new Korvane.Bundles.BundledItemReference("", "Fetch"));
        // The failure arrives as an exception in the result, so Answer, which insists on a bool,
        // cannot be used here.
        Assert.Equal("A quest service is required", Assert.IsAssignableFrom<Exception>(failed.result).Message);
        // Handles the failure by turning it into null, so the deferred does not end with an error
        // nobody took.
        failed.AddErrback((_, _) => null);
        Assert.Contains(log.Errors, e => e.Message == "A quest service is required." && ReferenceEquals(e.Context, player));
    }
}
