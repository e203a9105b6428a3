/*
 * Runs the quest actions, conditions and triggers on real quest components in a small engine scene
 * and checks what they change, answer or fire. Tests that need a scene call Host first; it builds
 * the services and a player and fills the fields that the helpers read. Make then builds one
 * component, which the test runs, checks or starts listening. The quest service and the player's
 * manager hold separate quests that are both named "Hunt", so a change to one must not show in the
 * other. Engine state is static, so it is reset before and after each test.
 */
using Korvane.Areas;
using Korvane.Engine;
using Korvane.Players;
using Korvane.Quests;
using Korvane.Storage;
using Korvane.VUK;
using Korvane.VUK.Values;

namespace Korvane.Tests.Quests;

/// <summary>The quest actions, conditions and triggers against the quest service and a player's quest manager.</summary>
public sealed class QuestLibraryTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so the Guid gives every case its own
    /// storage folder and no save carries over.
    /// </summary>
    private readonly string data = Path.Combine(Path.GetTempPath(), "korvane-quest-library-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Host fills these three fields. With questService false, service stays null and
    /// HuntOf("service") would throw.
    /// </summary>
    private QuestService service = null!;
    private QuestManager manager = null!;
    private GameObject player = null!;

    public QuestLibraryTests()
    {
        EngineLoop.Reset();
        Application.PersistentDataPath = data;
    }

    public void Dispose()
    {
        EngineLoop.Reset();
        Application.PersistentDataPath = null!;
        if (Directory.Exists(data)) Directory.Delete(data, recursive: true);
    }

    /// <summary>An area service that only exists, so listening triggers restart on an area change.</summary>
    private sealed class StillAreaService : ServiceBehaviour, IAreaService
    {
        public void Initialize(Conductor conductor) { }

        public Deferred Stop() => Deferred.Succeed(null);

        public string GetAreaID() => "here";

        public Area? GetArea() => null;

        public string GetLastDoorName() => "DefaultDoor";

        public Deferred EnterArea(string realmID, string areaID, string door) => Deferred.Succeed(null);
    }

    /// <summary>A host with storage, a player service and the quest service holding "Hunt"; a player "Player" whose manager holds "Hunt" too.</summary>
    private void Host(bool questService = true, bool areas = false)
    {
        var root = new GameObject("Conductor");
        // The root stays inactive while the services and then the Conductor are added, so the
        // activation below finds the whole set in place.
        root.SetActive(false);
        QuestFixture.Child(root, "Storage").AddComponent<LocalStorageService>();
        var players = QuestFixture.Child(root, "Players").AddComponent<PlayerService>();
        players.account = new Account { username = "ann" };
        players.character = new Character { name = "Hero" };
        if (questService)
        {
            var holder = QuestFixture.Child(root, "Quests");
            service = holder.AddComponent<QuestService>();
            QuestFixture.BuildQuest(holder, "Hunt");
        }
        if (areas) QuestFixture.Child(root, "Areas").AddComponent<StillAreaService>();
        root.AddComponent<Conductor>();
        root.SetActive(true);
        player = new GameObject("Player");
        player.SetActive(false);
        manager = player.AddComponent<QuestManager>();
        QuestFixture.BuildQuest(player, "Hunt");
        player.SetActive(true);
        // An object that exists but has no QuestManager, for the case where a target is found and
        // still holds no quests.
        new GameObject("Bystander");
        // One engine step lets start-up work run. The shared action log is cleared only after it,
        // so tests see just the entries they cause themselves.
        EngineLoop.Step();
        LoggedAction.Log.Clear();
    }

    private static T Make<T>(string holder, Action<T>? setup = null) where T : Component
    {
        // The public fields are set by reflection because the component types differ in which of
        // them they have; a type without "player" or "questName" is left as it is. The holder
        // "service" keeps the default target, "none" names an object that does not exist, and any
        // other value is used as the object's name.
        var runner = new GameObject("Runner");
        var component = QuestFixture.Child(runner, typeof(T).Name).AddComponent<T>();
        var player = typeof(T).GetField("player");
        if (player is not null && holder != "service")
            player.SetValue(component, holder == "none" ? new VUKTarget(VUKTargetType.Named, "Nobody") : new VUKTarget(VUKTargetType.Named, holder));
        typeof(T).GetField("questName")?.SetValue(component, new StringValue("Hunt"));
        // Setup runs last so that it can replace the name "Hunt" given above, for example with an
        // empty one.
        setup?.Invoke(component);
        return component;
    }

    private Quest HuntOf(string holder) => holder == "service" ? service.GetQuest("Hunt")! : manager.GetQuest("Hunt")!;

    /// <summary>
    /// The result is read right after the call, so this works only for conditions that finish at
    /// once. A missing result or an error would make the cast to bool throw.
    /// </summary>
    private static bool Check(VUKCondition condition) => (bool)condition.Check(new VUKContext(), new List<GameObject>()).result!;

    [Theory]
    [InlineData("service")]
    [InlineData("Player")]
    public void ActionsGrantCompleteChangeStageAndRemoveOnTheirHolder(string holder)
    {
        Host();
        // The quest is fetched once and kept, so the later assertions also show that the actions
        // worked on this same object.
        var hunt = HuntOf(holder);
        Make<GrantQuestAction>(holder).Run(new VUKContext());
        Assert.Equal(QuestStatus.Active, hunt.Status);
        Assert.True(Check(Make<IsQuestActiveCondition>(holder)));
        Assert.True(Check(Make<IsQuestStageActiveCondition>(holder, c => c.stageName = new StringValue("A"))));

        Make<ChangeQuestStageAction>(holder, a => a.stageName = new StringValue("B")).Run(new VUKContext());
        Assert.Equal("B", hunt.CurrentStage!.GameObject.Name);
        Assert.True(Check(Make<IsQuestStepActiveCondition>(holder, c =>
        {
            c.stageName = new StringValue("B");
            c.stepName = new StringValue("B2");
        })));

        Make<CompleteQuestAction>(holder).Run(new VUKContext());
        Assert.Equal(QuestStatus.Complete, hunt.Status);
        Assert.True(Check(Make<IsQuestCompletedCondition>(holder)));
        Assert.False(Check(Make<IsQuestActiveCondition>(holder)));
        // Resetting and granting come first so that the removal is tried on a running quest and
        // not on the completed one.
        Make<ResetQuestAction>(holder).Run(new VUKContext());
        Make<GrantQuestAction>(holder).Run(new VUKContext());
        Make<RemoveQuestAction>(holder).Run(new VUKContext());
        Assert.Equal(QuestStatus.Inactive, hunt.Status);
    }

    [Theory]
    [InlineData("none", false)]
    [InlineData("Bystander", false)]
    public void TargetsWithoutManagersCountNothingAndNegateTurnsTheAnswer(string holder, bool expected)
    {
        Host();
        // The service's quest is made active first. If a missing player or manager made the
        // condition fall back to the service, it would answer true; the expected false rules that
        // out, and negate turns it into true.
        service.GrantQuest(new VUKContext(), "Hunt");
        var active = Make<IsQuestActiveCondition>(holder);
        Assert.Equal(expected, Check(active));
        active.negate = new BoolValue(true);
        Assert.Equal(!expected, Check(active));
        Make<GrantQuestAction>(holder).Run(new VUKContext());
        Assert.Equal(QuestStatus.Inactive, manager.GetQuest("Hunt")!.Status);
    }

    [Fact]
    public void WithoutAQuestServiceConditionsAreFalseAndTriggersWarn()
    {
        Host(questService: false);
        using var log = EngineLog.Capture();
        Assert.False(Check(Make<IsQuestCompletedCondition>("service")));
        Make<GrantQuestAction>("service").Run(new VUKContext());
        var trigger = Make<QuestActiveTrigger>("service");
        // Without a service there is nothing to subscribe to, so the trigger must give up and
        // report that it is not listening. The condition and the action above must finish without
        // throwing.
        trigger.StartListening(new VUKContext(), (_, _, _) => { });
        Assert.False(trigger.IsListening);
        Assert.Contains(log.Warnings, w => w.Message == "Couldn't find quest service.");
    }

    [Fact]
    public void CompletingWithAnEmptyNameCompletesTheOwnersQuest()
    {
        Host();
        var hunt = HuntOf("Player");
        // An empty quest name makes the action use the quest of the context's owner, so the
        // player's quest completes even though the action targets the service.
        var complete = Make<CompleteQuestAction>("service", a => a.questName = new StringValue(""));
        complete.Run(new VUKContext(hunt.GameObject));
        Assert.Equal(QuestStatus.Complete, hunt.Status);
        // Here the owner is the player object, which is not itself the quest; the run must not
        // fall through to the service's "Hunt".
        complete.Run(new VUKContext(player));
        Assert.Equal(QuestStatus.Inactive, service.GetQuest("Hunt")!.Status);
    }

    [Fact]
    public void AGrantAsTopQuestMovesAnAlreadyActiveQuestFirst()
    {
        Host();
        var holder = service.GameObject;
        QuestFixture.BuildQuest(holder, "Fetch");
        // Fetch is built after the host has started, so the service is initialized a second time
        // to take it in.
        service.Initialize(Conductor.instance!);
        service.GrantQuest(new VUKContext(), "Hunt");
        service.GrantQuest(new VUKContext(), "Fetch");
        // Both grants are over before the subscription. Hunt was granted first and is on top, so
        // the list holds only what the repeated grant of Fetch causes.
        var changed = new List<string>();
        service.Subscribe("ChangedTopQuest", e => changed.Add(((Quest)e.data!).GameObject.Name));

        Make<GrantQuestAction>("service", a => a.questName = new StringValue("Fetch")).Run(new VUKContext());

        Assert.Equal("Fetch", service.TopQuest!.GameObject.Name);
        Assert.Equal(new[] { "Fetch" }, changed);
    }

    [Fact]
    public void OnTheServiceTheGrantedCopyOfATemplateIsWhatConditionsTriggersAndActionsSee()
    {
        Host();
        var templates = new GameObject("Templates");
        // The parent is inactive, so the quest below it is a template outside the running scene.
        // Adding it to loadedQuests lets the service find it by name.
        templates.SetActive(false);
        var template = QuestFixture.BuildQuest(templates, "Scout");
        service.loadedQuests.Add(template);
        var granted = Make<GrantQuestAction>("service", a => a.questName = new StringValue("Scout"));
        using var log = EngineLog.Capture();
        granted.Run(new VUKContext());
        // Single also proves that the grant made exactly one active Scout. This copy takes the
        // later status changes while the template must stay inactive, which is why both are
        // checked at the end.
        var copy = service.ActiveQuests.Single(q => q.GameObject.Name == "Scout");
        Assert.NotSame(template, copy);
        // The top-quest step asks GetQuest, which answers the template outside the scene: nothing moves.
        Assert.Empty(log.Warnings);

        Assert.True(Check(Make<IsQuestActiveCondition>("service", c => c.questName = new StringValue("Scout"))));
        var fired = new List<bool>();
        var stage = Make<QuestStageActiveTrigger>("service", t =>
        {
            t.questName = new StringValue("Scout");
            t.stageName = new StringValue("B");
        });
        // Fires true when the stage action makes B active and false when completing the quest ends
        // that stage, so both actions must have reached the copy.
        stage.StartListening(new VUKContext(), (_, state, _) => fired.Add(state));
        Make<ChangeQuestStageAction>("service", a =>
        {
            a.questName = new StringValue("Scout");
            a.stageName = new StringValue("B");
        }).Run(new VUKContext());
        Make<CompleteQuestAction>("service", a => a.questName = new StringValue("Scout")).Run(new VUKContext());

        Assert.Equal(QuestStatus.Complete, copy.Status);
        Assert.Equal(QuestStatus.Inactive, template.Status);
        Assert.Equal(new[] { true, false }, fired);
    }

    /// <summary>Status changes of the watched part, and what the trigger fires for them.</summary>
    [Theory]
    [InlineData("QuestActive", true, "1 0 1", "on@start off on")]
    [InlineData("QuestActive", false, "1 0", "on off")]
    [InlineData("QuestComplete", true, "2 0 2", "on off on")]
    [InlineData("QuestStageActive", true, "0 1", "on")]
    [InlineData("QuestStageComplete", true, "2", "on")]
    [InlineData("QuestStepComplete", true, "2 0", "on off")]
    [InlineData("QuestStepActive", true, "0 1", "on")]
    public void PartTriggersFireOnTheirEdges(string kind, bool checkOnStart, string statuses, string expected)
    {
        Host();
        var hunt = HuntOf("service");
        // The other kinds start from a granted quest, in which stage A and step A2 are active.
        // QuestComplete starts from an inactive one.
        if (kind != "QuestComplete") service.GrantQuest(new VUKContext(), "Hunt");
        // The class is looked up by its full name, so renaming a trigger class breaks this test at
        // run time and not at compile time.
        var type = typeof(Quest).Assembly.GetType("Korvane.Quests." + kind + "Trigger")!;
        var trigger = (QuestPartTrigger)QuestFixture.Child(new GameObject("Runner"), kind).AddComponent(type);
        trigger.questName = new StringValue("Hunt");
        trigger.checkOnStart = checkOnStart;
        if (trigger is QuestStagePartTrigger staged) staged.stageName = new StringValue("A");
        if (trigger is QuestStepPartTrigger stepped) stepped.stepName = new StringValue("A2");
        var fired = new List<string>();
        trigger.StartListening(new VUKContext(), (_, state, targets) => fired.Add(state ? "on" : "off"));
        // An entry already in the list came from the start check and not from an event, so it is
        // marked. In the first row the granted quest gives "on@start", the event 1 adds nothing
        // because the state is already on, 0 gives "off" and the last 1 gives "on".
        if (fired.Count > 0) fired[0] += "@start";

        VUKEventManager part = kind.StartsWith("QuestStep", StringComparison.Ordinal) ? hunt.Stages[0].Steps()[1]
            : kind.StartsWith("QuestStage", StringComparison.Ordinal) ? hunt.Stages[0] : hunt;
        // The numbers are QuestStatus values: 0 inactive, 1 active, 2 complete. The event is fired
        // on the part directly, without its Status setter, so only the trigger's handling is
        // tested. The rows with "0 1" yield a single "on", because 0 finds nothing to turn off.
        foreach (var status in statuses.Split(' ')) part.FireEvent("Status", (QuestStatus)int.Parse(status, System.Globalization.CultureInfo.InvariantCulture));

        Assert.Equal(expected, string.Join(" ", fired));
    }

    [Fact]
    public void TheLoadedAndTopQuestTriggersFollowTheHolders()
    {
        Host();
        var loaded = Make<QuestsLoadedTrigger>("service");
        var fired = new List<string>();
        loaded.StartListening(new VUKContext(), (_, state, _) => fired.Add("loaded " + state));
        var top = Make<TopQuestTrigger>("service");
        using var log = EngineLog.Capture();
        // There is no top quest yet, so this start must only warn. Its "top" must not appear later
        // either, when Hunt is granted and takes the top place.
        top.StartListening(new VUKContext(), (_, _, _) => fired.Add("top"));
        Assert.Contains(log.Warnings, w => w.Message == "Couldn't find a top quest.");

        service.GrantQuest(new VUKContext(), "Hunt");
        // Created only now because it needs a top quest. Both start checks below fire at once and
        // pass the quest's object as first target, even for the step trigger, hence "step Hunt".
        var step = Make<TopQuestTopStepTrigger>("service", t => t.stepName = new StringValue("A1"));
        step.StartListening(new VUKContext(), (_, _, targets) => fired.Add("step " + targets![0].Name));
        top.StartListening(new VUKContext(), (_, _, targets) => fired.Add("top " + targets![0].Name));
        VUKEventManager.FireGlobalEvent(null, "OnQuestsLoaded", null);

        Assert.Equal(new[] { "loaded True", "step Hunt", "top Hunt", "loaded True" }, fired);
    }

    [Fact]
    public void AuthoringErrorsNameTheirFields()
    {
        string Messages(VUKComponent c) => string.Join("|", c.Validate().Select(r => r.name + ": " + r.message));
        // Make fills in "Hunt", so the empty name has to be set here; the stage and step names are
        // simply left unset.
        var step = Make<QuestStepCompleteTrigger>("service", t => t.questName = new StringValue(""));
        Assert.Contains("questName: Quest Name must not be empty.", Messages(step));
        Assert.Contains("stageName: Stage Name must not be empty.", Messages(step));
        Assert.Contains("stepName: Step Name must not be empty.", Messages(step));
        Assert.Contains("questPrefab: Quest Prefab must not be empty.", Messages(Make<LoadQuestAction>("service")));
        var top = Make<TopQuestTrigger>("service", t => t.questName = new StringValue(""));
        Assert.Contains("questName: Quest Name must not be empty,\nunless you check 'Trigger On Any Change.'", Messages(top));
        top.triggerOnAnyChange = new BoolValue(true);
        Assert.DoesNotContain("Trigger On Any Change", Messages(top));
        Assert.Contains("stageName: Stage Name must not be empty.", Messages(Make<ChangeQuestStageAction>("service")));
    }

    [Fact]
    public void AStageCompletionTurnsItsUnfinishedStepsInactiveAndTheStepTriggersFollow()
    {
        Host();
        var fired = new List<string>();
        foreach (var trigger in new QuestStepPartTrigger[]
                 { Make<QuestStepActiveTrigger>("service"), Make<QuestStepCompleteTrigger>("service") })
        {
            trigger.stageName = new StringValue("A");
            trigger.stepName = new StringValue("A2");
            // The range cuts "Quest" (5 characters) from the front and "Trigger" (7) from the end,
            // so QuestStepActiveTrigger is logged as "StepActive".
            trigger.StartListening(new VUKContext(), (t, state, _) => fired.Add(t.GetType().Name[5..^7] + (state ? " on" : " off")));
        }
        service.GrantQuest(new VUKContext(), "Hunt");
        var hunt = HuntOf("service");
        // A2 is optional, so finishing A1 completes stage A, which turns A2 inactive. The complete
        // trigger fires off for both changes of A2, active and then inactive, although it was
        // never on; the active trigger goes on and then off.
        hunt.Stages[0].Steps()[0].Status = QuestStatus.Complete;

        Assert.Equal(QuestStatus.Inactive, hunt.Stages[0].Steps()[1].Status);
        Assert.Equal(new[] { "StepActive on", "StepComplete off", "StepActive off", "StepComplete off" }, fired);
    }

    /// <summary>Stage "B" renamed "A" and given four more steps: the step "B6" is the last of the second stage named "A".</summary>
    private Step LastStepOfASecondStageOfTheName()
    {
        var hunt = HuntOf("service");
        var second = hunt.Stages[1].GameObject;
        second.Name = "A";
        // The stage already has B1 and B2, so the loop brings it to six steps and [^1] is the one
        // at index 5.
        for (var i = 3; i <= 6; i++) QuestFixture.Child(second, "B" + i).AddComponent<Step>();
        return second.GetComponent<Stage>()!.Steps()[^1];
    }

    [Fact]
    public void AStepIsFoundInALaterStageOfTheNameAndAtTheEndOfALongStage()
    {
        Host();
        // The first stage named A holds no B6, so a search that stopped at the first stage with
        // the right name would find nothing.
        var last = LastStepOfASecondStageOfTheName();
        var fired = new List<bool>();
        var trigger = Make<QuestStepActiveTrigger>("service", t =>
        {
            t.stageName = new StringValue("A");
            t.stepName = new StringValue("B6");
        });
        trigger.StartListening(new VUKContext(), (_, state, targets) => fired.Add(state && targets![0].Name == "Hunt"));
        Assert.True(trigger.IsListening);
        last.FireEvent("Status", QuestStatus.Active);
        Assert.Equal(new[] { true }, fired);

        var completed = Make<IsQuestStepCompletedCondition>("service", c =>
        {
            c.stageName = new StringValue("A");
            c.stepName = new StringValue("B6");
        });
        Assert.False(Check(completed));
        // The stored value is set without the Status setter, so nothing is announced and the
        // condition must read the step itself.
        last.status = QuestStatus.Complete;
        Assert.True(Check(completed));
    }

    [Fact]
    public void TheStageCompleteTriggerLogsEveryStatusBeforeFiring()
    {
        Host();
        var trigger = Make<QuestStageCompleteTrigger>("service", t => t.stageName = new StringValue("A"));
        var seen = new List<string>();
        using var log = EngineLog.Capture();
        // The handler copies the log as it stands at the moment of firing. Each status is already
        // in its own entry, which proves that the message is written before the trigger fires.
        trigger.StartListening(new VUKContext(), (_, state, _) => seen.Add(string.Join(",", log.Messages) + (state ? " on" : " off")));
        var stage = HuntOf("service").Stages[0];
        stage.FireEvent("Status", QuestStatus.Active);
        stage.FireEvent("Status", QuestStatus.Complete);
        Assert.Equal(new[] { "Active off", "Active,Complete on" }, seen);
    }

    [Fact]
    public void WithTriggerOnAnyChangeTheTopQuestTriggersFireAtEveryReportWhileAQuestIsOnTop()
    {
        Host();
        var holder = service.GameObject;
        QuestFixture.BuildQuest(holder, "Fetch");
        service.Initialize(Conductor.instance!);
        service.GrantQuest(new VUKContext(), "Hunt");
        var fired = new List<string>();
        var step = Make<TopQuestTopStepTrigger>("service", t =>
        {
            t.questName = new StringValue("");
            t.triggerOnAnyChange = new BoolValue(true);
            // With the start check off, the step trigger adds nothing at first, so only "top Hunt"
            // is there before the clear.
            t.checkOnStart = false;
        });
        step.StartListening(new VUKContext(), (_, _, targets) => fired.Add("step " + targets![0].Name));
        var top = Make<TopQuestTrigger>("service", t =>
        {
            t.questName = new StringValue("");
            t.triggerOnAnyChange = new BoolValue(true);
        });
        top.StartListening(new VUKContext(), (_, _, targets) => fired.Add("top " + targets![0].Name));
        Assert.Equal(new[] { "top Hunt" }, fired);

        fired.Clear();
        // Hunt stays on top when Fetch is granted, yet the step trigger must fire for it, because
        // any report counts. Contains leaves room for further entries.
        service.GrantQuest(new VUKContext(), "Fetch");
        Assert.Contains("step Hunt", fired);
        fired.Clear();
        HuntOf("service").Stages[0].Steps()[0].Status = QuestStatus.Complete;
        Assert.Contains("step Hunt", fired);
        fired.Clear();
        service.SetTopQuest("Fetch");
        // The order of the two triggers is left open, so the list is sorted; its exact length
        // still proves that each fired once.
        Assert.Equal(new[] { "step Fetch", "top Fetch" }, fired.Order());
    }

    [Fact]
    public void AnAreaChangeStartsAQuestTriggerListeningAfresh()
    {
        Host(areas: true);
        service.GrantQuest(new VUKContext(), "Hunt");
        var trigger = Make<QuestActiveTrigger>("service");
        trigger.checkOnStart = true;
        var fired = new List<bool>();
        trigger.StartListening(new VUKContext(), (_, state, _) => fired.Add(state));
        // The restart runs the start check again, which adds the second true.
        VUKEventManager.FireGlobalEvent(null, VUKTrigger.AreaChangeEvent, "there");
        Assert.Equal(new[] { true, true }, fired);
        Assert.True(trigger.IsListening);
        // Exactly one false must follow. A subscription left over from before the restart would
        // add a second one.
        HuntOf("service").Status = QuestStatus.Inactive;
        Assert.Equal(new[] { true, true, false }, fired);
    }

    [Fact]
    public void ServiceConditionsAnswerFromTheQuestBeforeTheRecordsAndInactiveQuestsHaveNoStage()
    {
        Host();
        // Hunt has a record and also a live, inactive quest: the quest wins, so the answer is
        // false. Gone has only a record, which answers true. Never has neither and gives false.
        service.completedQuests = new List<CompletedQuest> { new("Hunt"), new("Gone") };
        Assert.False(Check(Make<IsQuestCompletedCondition>("service")));
        Assert.True(Check(Make<IsQuestCompletedCondition>("service", c => c.questName = new StringValue("Gone"))));
        Assert.False(Check(Make<IsQuestCompletedCondition>("service", c => c.questName = new StringValue("Never"))));
        Assert.False(Check(Make<IsQuestStageActiveCondition>("Player", c => c.stageName = new StringValue("A"))));
        manager.GrantQuest(new VUKContext(), "Hunt");
        Assert.True(Check(Make<IsQuestStageActiveCondition>("Player", c => c.stageName = new StringValue("A"))));
    }

    [Fact]
    public void CompletingByNameCompletesAnInactiveQuestAndTellsTheService()
    {
        Host();
        var told = new List<string>();
        service.Subscribe("QuestCompleted", e => told.Add(((Quest)e.data!).GameObject.Name));
        // Nothing was granted beforehand, so the quest goes from inactive straight to complete,
        // and the service must still send QuestCompleted once.
        Make<CompleteQuestAction>("service").Run(new VUKContext());
        Assert.Equal(QuestStatus.Complete, HuntOf("service").Status);
        Assert.Equal(new[] { "Hunt" }, told);
    }

    [Theory]
    [InlineData(QuestStatus.Active, true, true)]
    [InlineData(QuestStatus.Inactive, true, false)]
    [InlineData(QuestStatus.Complete, true, false)]
    [InlineData(QuestStatus.Active, false, false)]
    public void UnloadingOnlyInactiveQuestsLeavesAnActiveOneLoaded(QuestStatus status, bool inactiveOnly, bool kept)
    {
        Host();
        var templates = new GameObject("Templates");
        templates.SetActive(false);
        var template = QuestFixture.BuildQuest(templates, "Scout");
        service.loadedQuests.Add(template);
        template.status = status;
        var unload = QuestFixture.Child(new GameObject("Runner"), "Unload").AddComponent<UnloadQuestAction>();
        unload.questName = new StringValue("Scout");
        unload.inactiveOnly = new BoolValue(inactiveOnly);
        // Only an active quest with inactiveOnly set is kept. A complete one counts as not active
        // and is unloaded, and without the option even an active one goes.
        unload.Run(new VUKContext());
        Assert.Equal(kept, service.loadedQuests.Contains(template));
    }
}
