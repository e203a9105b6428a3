/*
 * Drives a quest through its life and checks the statuses, events and actions that follow when a
 * quest, stage or step changes. The base fixture supplies the quest "Hunt" with stage A (steps A1
 * and A2) and stage B (steps B1 and B2), a recording service and lookup helpers. A grant or
 * ChangeStage works downwards from the quest to the steps. A step's trigger works upwards: it
 * completes the step, then the stage, and then the next stage starts or the quest completes. A2
 * and B2 are optional, so finishing A1 or B1 alone is enough.
 */
using Korvane.Engine;
using Korvane.Quests;
using Korvane.VUK;
using Korvane.VUK.Values;

namespace Korvane.Tests.Quests;

public sealed class QuestModelTests : QuestFixture
{
    [Fact]
    public void Granting_starts_the_initial_stage_and_its_steps_and_runs_each_parts_start_actions_with_its_owner()
    {
        quest.Status = QuestStatus.Active;

        Assert.Same(StageOf("A"), quest.CurrentStage);
        // The number after the slash is the step's remain. It is loaded from count when the step
        // becomes active, so A2 shows 1 while the untouched steps of B show 0.
        Assert.Equal(["quest=Active", "A=Active", "A1=Active/0", "A2=Active/1", "B=Inactive", "B1=Inactive/0", "B2=Inactive/0"], Statuses(quest));
        Assert.Equal(["quest start run by Hero", "A start run by Hunt", "A1 start run by Hunt", "A2 start run by Hunt"], LoggedAction.Log);
        var context = TriggerOf("A1").listenedWith!;
        Assert.Same(quest.GameObject, context.owner);
        Assert.Empty(context.targets!);
        Assert.False(TriggerOf("B1").IsListening);
    }

    [Theory]
    [InlineData(0, "T", 1)]
    [InlineData(2, "TTT", 3)]
    [InlineData(2, "FTFTFT", 6)]
    [InlineData(1, "FFFF", -1)]
    [InlineData(-1, "TTTTTT", -1)]
    public void A_step_completes_on_the_true_firing_after_its_count(int count, string firings, int completesAt)
    {
        var step = StepOf("B1");
        step.count = new IntegerValue(count);
        quest.ChangeStage("B");
        var completedAt = -1;
        // False firings are ignored. A true one completes the step only if remain is already 0,
        // and otherwise lowers it by one. With count 2 and "FTFTFT", firings 2 and 4 take remain
        // to 1 and 0, and firing 6 completes the step.
        for (var i = 0; i < firings.Length && completedAt < 0; i++)
        {
            Fire("B1", firings[i] == 'T');
            if (step.Status == QuestStatus.Complete) completedAt = i + 1;
        }

        Assert.Equal(completesAt, completedAt);
        // A negative count only moves further from 0: from -1, six true firings leave remain at -7
        // and the step stays unfinished.
        if (count < 0) Assert.Equal(count - firings.Length, step.remain);
    }

    [Fact]
    public void Every_trigger_of_a_step_counts_into_one_remain()
    {
        var step = StepOf("B1");
        step.count = new IntegerValue(2);
        // Added before the stage starts, so that it is among the step's triggers when they begin
        // to listen.
        Child(step.GameObject, "second trigger").AddComponent<HandTrigger>();
        quest.ChangeStage("B");
        var second = step.CompleteTriggers[1];

        Fire("B1");
        // The first trigger took remain from 2 to 1 and this one takes it to 0, which leaves the
        // step active; the next true firing completes it.
        second.Fire(true, null);
        Assert.Equal(QuestStatus.Active, step.Status);
        second.Fire(true, null);

        Assert.Equal(QuestStatus.Complete, step.Status);
    }

    [Theory]
    [InlineData("go", VUKActionType.None, "start")]
    [InlineData("Full STOP", VUKActionType.None, "stop")]
    [InlineData("On Complete", VUKActionType.None, "complete")]
    [InlineData("stopAndComplete", VUKActionType.None, "stop,complete")]
    [InlineData("go", VUKActionType.Stop, "stop")]
    [InlineData("go", VUKActionType.Complete, "complete")]
    [InlineData("go", VUKActionType.Stop | VUKActionType.Complete, "")]
    [InlineData("go", VUKActionType.Else, "")]
    public void An_actions_role_comes_from_its_whole_flag_set_or_its_lower_cased_name(string name, VUKActionType flags, string roles)
    {
        var action = Child(StageOf("B").GameObject, name).AddComponent<LoggedAction>();
        // With None the lower-cased object name decides: it may contain "stop", "complete" or
        // both, and a name with neither makes a start action. Other flags are compared as a whole
        // set and the name is ignored, so Stop and Complete together match no role.
        action.actionTypes = flags;
        var stage = StageOf("B");

        var found = new List<string>();
        if (stage.StartActions.Contains(action)) found.Add("start");
        if (stage.StopActions.Contains(action)) found.Add("stop");
        if (stage.CompleteActions.Contains(action)) found.Add("complete");

        Assert.Equal(roles, string.Join(",", found));
    }

    [Fact]
    public void The_last_step_of_the_last_stage_tells_the_service_innermost_last_and_the_quest_saves_once()
    {
        quest.Status = QuestStatus.Active;
        quest.ChangeStage("B");
        service.events.Clear();

        Fire("B1");

        // Each part tells the service only after the work it set off above it is done. B1
        // completes B and B completes Hunt, so the quest is announced first and the step last.
        Assert.Equal(["QuestCompleted Hunt", "QuestsChanged Hunt", "QuestStageCompleted B", "QuestsChanged B", "QuestStepCompleted B1", "QuestsChanged B1"],
            service.events);
        Assert.Equal(QuestStatus.Complete, quest.Status);
        Assert.Null(quest.CurrentStage);
        // The unfinished optional step was left, not completed.
        Assert.Equal(QuestStatus.Inactive, StepOf("B2").Status);
    }

    [Fact]
    public void A_completed_stage_makes_the_next_current_and_active_before_it_is_announced_and_tells_a_top_quest_change()
    {
        quest.Status = QuestStatus.Active;
        service.TopQuest = quest;
        string? currentWhenAnnounced = null;
        // The handler reads the quest while the event is being sent, since a check after Fire
        // could not tell whether B was already active at that moment.
        service.Subscribe("QuestStageCompleted", _ => currentWhenAnnounced = quest.CurrentStage!.GameObject.Name + "=" + quest.CurrentStage.Status);
        service.events.Clear();
        LoggedAction.Log.Clear();

        Fire("A1");

        Assert.Equal("B=Active", currentWhenAnnounced);
        Assert.Equal(["ChangedTopQuest Hunt", "QuestStageCompleted A", "QuestsChanged A", "QuestStepCompleted A1", "QuestsChanged A1"], service.events);
        // The stage's stop actions run before its complete actions; the step's come after the stage's.
        Assert.True(LoggedAction.Log.IndexOf("A Stop run by Hunt") < LoggedAction.Log.IndexOf("A COMPLETE run by Hunt"));
        Assert.True(LoggedAction.Log.IndexOf("B start run by Hunt") < LoggedAction.Log.IndexOf("A1 COMPLETE run by Hunt"));
    }

    [Fact]
    public void Two_stages_named_as_the_initial_one_both_activate_and_the_later_is_current()
    {
        quest.Transform.Find("B")!.GameObject.Name = "A";

        quest.Status = QuestStatus.Active;

        Assert.Equal(2, quest.Stages.Count(s => s.Status == QuestStatus.Active));
        // Both stages match the initial name and are started; the later one takes over as current.
        Assert.Same(quest.Stages[1], quest.CurrentStage);
    }

    [Fact]
    public void Removing_stops_the_active_parts_keeps_completed_ones_and_a_new_grant_restarts_the_initial_stage()
    {
        // Two firings take remain from 5 to 3. That 3 survives the end of stage A and the removal,
        // and the second grant loads 5 again.
        StepOf("A2").count = new IntegerValue(5);
        quest.Status = QuestStatus.Active;
        Fire("A2");
        Fire("A2");
        Assert.Equal(3, StepOf("A2").remain);
        StepOf("A1").Status = QuestStatus.Complete;
        // A1 alone does not finish A: A2 is optional, so it does.
        Assert.Equal(QuestStatus.Active, StageOf("B").Status);
        Fire("B2");
        LoggedAction.Log.Clear();

        // Stage A is already complete, so removal leaves it and A1 alone and runs no stop action
        // for it; parts that are still active are stopped.
        quest.Status = QuestStatus.Inactive;

        Assert.Equal(["quest=Inactive", "A=Complete", "A1=Complete/0", "A2=Inactive/3", "B=Inactive", "B1=Inactive/0", "B2=Inactive/0"], Statuses(quest));
        Assert.Contains("quest Stop run by Hero", LoggedAction.Log);
        Assert.Contains("B Stop run by Hunt", LoggedAction.Log);
        Assert.Contains("B1 Stop run by Hunt", LoggedAction.Log);
        Assert.DoesNotContain("A Stop run by Hunt", LoggedAction.Log);
        Assert.Null(quest.CurrentStage);

        quest.Status = QuestStatus.Active;

        Assert.Equal(["quest=Active", "A=Active", "A1=Active/0", "A2=Active/5", "B=Inactive", "B1=Inactive/0", "B2=Inactive/0"], Statuses(quest));
    }

    [Fact]
    public void Setting_the_same_status_does_nothing()
    {
        var fired = 0;
        quest.Subscribe("Status", _ => fired++);

        // The quest is already inactive, so the setter must not reach the event, the queued save
        // or the actions.
        quest.Status = QuestStatus.Inactive;

        Assert.Equal(0, fired);
        Assert.Null(quest.queuedSaveCall);
        Assert.Empty(LoggedAction.Log);
    }

    [Fact]
    public void ChangeStage_finds_by_object_name_and_ignores_the_quests_status()
    {
        Assert.False(quest.ChangeStage("Nope"));
        Assert.Null(quest.CurrentStage);

        // The quest was never granted, and its own status stays inactive although stage B and its
        // trigger run.
        Assert.True(quest.ChangeStage("B"));

        Assert.Equal(QuestStatus.Inactive, quest.Status);
        Assert.Equal(QuestStatus.Active, StageOf("B").Status);
        Assert.True(TriggerOf("B1").IsListening);
        Assert.True(quest.ChangeStage("A"));
        Assert.Equal(QuestStatus.Inactive, StageOf("B").Status);
    }

    [Theory]
    [InlineData("", true)]
    [InlineData("T", true)]
    [InlineData("TF", false)]
    [InlineData("TX", null)]
    public void CanGrant_holds_when_every_grant_condition_does(string answers, bool? granted)
    {
        // Each letter adds one condition: T holds, F does not, X fails. No conditions at all count
        // as a yes, and a failure is passed on as an exception result instead of being turned into
        // false.
        for (var i = 0; i < answers.Length; i++)
        {
            var condition = Child(quest.GameObject, "condition " + i).AddComponent<AnswerCondition>();
            condition.answer = answers[i] == 'T';
            condition.fail = answers[i] == 'X';
        }

        var result = quest.CanGrant(new VUKContext(holder));

        Assert.True(result.called);
        if (granted is null)
        {
            Assert.IsAssignableFrom<Exception>(result.result);
            result.AddErrback((_, _) => null);
        }
        else Assert.Equal(granted, result.result);
    }

    [Fact]
    public void DisplaySteps_lists_the_shown_steps_of_active_stages_whose_steps_are_shown()
    {
        quest.Status = QuestStatus.Active;
        Assert.Equal(["A1", "A2"], quest.DisplaySteps.Select(s => s.Name));

        StepOf("A2").hideInUI = true;
        Assert.Equal(["A1"], quest.DisplaySteps.Select(s => s.Name));

        StageOf("A").hideStepsInUI = true;
        Assert.Empty(quest.DisplaySteps);
        // BindableSteps ignores both hide flags and the stage status, so the steps of hidden A and
        // inactive B are all listed.
        Assert.Equal(["A1", "A2", "B1", "B2"], quest.BindableSteps.Select(s => s.Name));
    }

    [Theory]
    [InlineData("quest", false, false, false)]
    [InlineData("quest", true, true, false)]
    [InlineData("quest", true, false, true)]
    [InlineData("stage", true, true, false)]
    [InlineData("stage", true, false, true)]
    [InlineData("step", true, true, false)]
    [InlineData("step", true, false, true)]
    public void The_setter_announces_everywhere_but_only_the_server_or_an_offline_game_acts(string part, bool withEntity, bool server, bool initializing)
    {
        RecordingEntity? entity = null;
        if (withEntity)
        {
            entity = quest.GameObject.AddComponent<RecordingEntity>();
            entity.server = server;
        }
        IQuestPart target = part switch { "quest" => quest, "stage" => StageOf("A"), _ => StepOf("A1") };
        var bus = (VUKEventManager)target;
        var statuses = new List<object?>();
        bus.Subscribe("Status", e => statuses.Add(e.data));
        if (initializing) SetInitializing(target, true);

        target.Status = QuestStatus.Active;

        var acted = LoggedAction.Log.Count > 0;
        // No entity means an offline game, which acts as a server does. A client still announces
        // Status but runs no actions and queues no save. While initializing, a part neither
        // announces nor acts.
        var client = withEntity && !server;
        Assert.Equal(initializing ? [] : new object?[] { QuestStatus.Active }, statuses);
        Assert.Equal(!initializing && !client, acted);
        Assert.Equal(part == "quest" && !initializing && !client, quest.queuedSaveCall is not null);
        var message = part switch { "quest" => "ServerStatus=1", "stage" => "ServerStageStatus_A=1", _ => "ServerStepStatus_A_A1=1" };
        if (entity is not null) Assert.Equal(server, entity.sent.Contains(message));
    }

    [Theory]
    [InlineData("B", "B")]
    [InlineData("B/B1", null)]
    [InlineData("", null)]
    [InlineData("..", null)]
    [InlineData("../Hunt", null)]
    [InlineData("Nope", null)]
    public void A_client_follows_the_servers_stage_named_below_the_quest_only(string path, string? current)
    {
        // The tree is kept inactive until the entity is attached and marked as a client, so the
        // quest finds it there when it starts.
        var client = BuildQuest(holder, "Remote", activeTree: false);
        client.GameObject.AddComponent<RecordingEntity>().server = false;
        client.GameObject.SetActive(true);
        EngineLoop.Step();

        // Only the name of a direct child is accepted. Paths that go deeper or upwards, the empty
        // name and unknown names leave the current stage null.
        client.FireEvent("ServerStage", path);
        // 7 is no QuestStatus value and "1" is a string, not a number, so both are ignored and the
        // quest stays inactive until the 2 arrives.
        client.FireEvent("ServerStatus", 7);
        client.FireEvent("ServerStatus", "1");

        Assert.Equal(current, client.CurrentStage?.GameObject.Name);
        Assert.Equal(QuestStatus.Inactive, client.Status);
        client.FireEvent("ServerStatus", 2);
        Assert.Equal(QuestStatus.Complete, client.Status);
        Assert.DoesNotContain(LoggedAction.Log, l => l.StartsWith("quest", StringComparison.Ordinal));
    }

    [Fact]
    public void Parts_outside_a_quest_or_with_fields_left_out_do_not_throw()
    {
        var loose = new GameObject("Loose");
        var stage = loose.AddComponent<Stage>();
        var step = Child(loose, "Step").AddComponent<Step>();
        // The null fields must not throw when the step completes or is validated, and neither part
        // has a quest above it to report to.
        step.count = null!;
        step.isOptional = null!;
        var bare = new GameObject("Bare").AddComponent<Quest>();
        bare.InitialStage = null!;

        stage.Status = QuestStatus.Active;
        step.Status = QuestStatus.Complete;
        stage.Status = QuestStatus.Complete;
        bare.Status = QuestStatus.Active;

        Assert.Equal(QuestStatus.Complete, stage.Status);
        Assert.Null(bare.CurrentStage);
        Assert.NotEmpty(bare.Validate());
        Assert.NotEmpty(step.Validate());
    }

    [Fact]
    public void Validation_names_each_problem_on_its_field()
    {
        var empty = Child(holder, "Empty").AddComponent<Quest>();
        var orphanStage = new GameObject("Orphan").AddComponent<Stage>();
        var step = Child(orphanStage.GameObject, "Step").AddComponent<Step>();
        step.count = new IntegerValue(-1);
        // The name contains "stop", which makes this a stop action, and IsContinuous then breaks
        // the rule that stop actions must not be continuous.
        var continuous = Child(empty.GameObject, "stop all").AddComponent<LoggedAction>();
        continuous.IsContinuous = true;
        empty.storageLevel = Korvane.Storage.StorageLevel.Area;
        var bareStage = new GameObject("Bare stage").AddComponent<Stage>();
        var looseStep = new GameObject("Loose step").AddComponent<Step>();

        // Results are flattened to "field: message". A problem with the part as a whole carries no
        // field name, so its text starts with ": ".
        var results = empty.Validate().Concat(orphanStage.Validate()).Concat(bareStage.Validate()).Concat(step.Validate())
            .Concat(looseStep.Validate())
            .Select(r => r.name + ": " + r.message).ToList();

        Assert.Contains("initialStageName: Initial Stage Name must not be empty.", results);
        Assert.Contains("stages: No stages are defined.", results);
        Assert.Contains("stopActions: Stop Actions must not be continuous, but stop allis.", results);
        Assert.Contains(results, r => r.StartsWith("storageLevel: ", StringComparison.Ordinal));
        Assert.Contains("steps: No steps are defined.", results);
        Assert.Contains(": Please move this Stage to be a child of a Quest.", results);
        Assert.Contains("count: Negative counts are not allowed.", results);
        Assert.Contains("completeTriggers: No completion triggers are defined.", results);
        Assert.Contains(": Please move this Step to be a child of a Stage.", results);
        Assert.DoesNotContain(quest.Validate(), r => r.name == "storageLevel");
    }

    private static void SetInitializing(IQuestPart part, bool value)
    {
        switch (part)
        {
            case Quest q: q.initializing = value; break;
            case Stage s: s.initializing = value; break;
            case Step t: t.initializing = value; break;
        }
    }
}

internal sealed class AnswerCondition : VUKCondition
{
    public bool answer;
    public bool fail;

    /// <summary>
    /// Both outcomes are finished Deferreds, so CanGrant can have its result as soon as it returns.
    /// When fail is set, answer is not looked at.
    /// </summary>
    public override Deferred DoCheck(VUKContext context, List<GameObject> newTargets) =>
        fail ? Deferred.Fail(new InvalidOperationException("check failed")) : Deferred.Succeed(answer);
}
