/*
 * Exercises LoopingAction: how many rounds it runs, where its pause falls, and how conditions, a
 * stop trigger or an outside stop end it. The constructor builds one loop under an owner after
 * resetting the shared engine and journal, and each test then sets fields and adds children before
 * calling Run. Rounds are counted from journal entries, while EngineLoop supplies the time for
 * pauses. Several tests leave the loop count unset, which makes the loop endless, so they need a
 * stop, a condition or a trigger to end it.
 */
using Korvane.Engine;
using Korvane.VUK;
using Korvane.VUK.Values;

namespace Korvane.Tests.Runtime.Containers;

public sealed class LoopingActionTests
{
    private readonly GameObject owner;
    private readonly LoopingAction loop;
    private readonly VUKContext context;
    private List<string> Journal => FlowJournal.Entries;

    public LoopingActionTests()
    {
        EngineLoop.Reset();
        FlowJournal.Entries.Clear();
        owner = new GameObject("owner");
        loop = Tree.Add<LoopingAction>(owner, "loop");
        context = new VUKContext(owner);
    }

    private ProbeInstant Instant(string name) => Tree.Add<ProbeInstant>(loop.GameObject, name);

    /// <summary>
    /// Counts starts of either probe type, since ProbeInstant writes "do" and ProbeAction writes
    /// "run"; "stop" entries are left out.
    /// </summary>
    private int Runs(string name) => Journal.Count(e => e == "do " + name || e == "run " + name);

    [Fact]
    public void A_count_runs_that_many_rounds_and_stops_with_the_last()
    {
        // Three rounds of two instant children give six entries, and with no pause they are all
        // written before Run returns.
        loop.loops = new IntegerValue(3);
        var first = Instant("a");
        Instant("b");
        var run = loop.Run(context);
        Assert.Equal(new[] { "do a", "do b", "do a", "do b", "do a", "do b" }, Journal);
        Assert.False(loop.IsRunning);
        Assert.Equal(true, run.result);
        Assert.Equal(3, loop.loopCount);
        // The children share the caller's context object, round after round.
        Assert.All(first.contexts, c => Assert.Same(context, c));
    }

    /// <summary>
    /// One round with a pause of 2 seconds: the child runs at once, the loop is still open at 1.5
    /// and has closed by 2.5, without a second round.
    /// </summary>
    [Fact]
    public void The_pause_also_follows_the_last_round()
    {
        loop.loops = new IntegerValue(1);
        loop.delay = new FloatValue(2f);
        Instant("a");
        var run = loop.Run(context);
        Assert.Equal(1, Runs("a"));
        EngineLoop.Advance(1.5);
        Assert.True(loop.IsRunning);
        EngineLoop.Advance(1.0);
        Assert.False(loop.IsRunning);
        Assert.True(run.called);
        Assert.Equal(1, Runs("a"));
    }

    [Fact]
    public void Without_end_it_runs_a_round_per_pause_until_stopped_and_a_zero_time_scale_holds_the_pause()
    {
        loop.delay = new FloatValue(1f);
        Instant("a");
        loop.Run(context);
        EngineLoop.Advance(3.5);
        // Rounds start at 0, 1, 2 and 3 seconds, so 3.5 seconds hold four.
        Assert.Equal(4, Runs("a"));
        Time.TimeScale = 0f;
        EngineLoop.Advance(5);
        Assert.Equal(4, Runs("a"));
        Time.TimeScale = 1f;
        Assert.True(loop.Stop());
        EngineLoop.Advance(3);
        Assert.Equal(4, Runs("a"));
    }

    [Fact]
    public void An_endless_loop_of_instant_rounds_gives_each_frame_back()
    {
        Instant("a");
        loop.Run(context);
        var before = Runs("a");
        EngineLoop.RunFrames(3);
        // The exact number per frame is left open. The upper bound fails if the loop packs many
        // rounds into one frame, and the lower bound fails if it stalls.
        Assert.InRange(Runs("a") - before, 1, 4);
        loop.Stop();
    }

    /// <summary>
    /// Both cases end the run at once without a round, but only the negative pause writes to the
    /// log; the negative count ends silently.
    /// </summary>
    [Theory]
    [InlineData(-1, 0f, false)]
    [InlineData(2, -1f, true)]
    public void A_negative_count_or_pause_runs_no_round(int loops, float delay, bool logged)
    {
        loop.loops = new IntegerValue(loops);
        loop.delay = new FloatValue(delay);
        Instant("a");
        using var log = EngineLog.Capture();
        var run = loop.Run(context);
        Assert.True(run.called);
        Assert.Empty(Journal);
        Assert.Equal(logged, log.Contains("Delay Value must be greater than or equal to 0."));
    }

    /// <summary>
    /// Checked at the beginning, the false answer comes before any round. Checked afterwards, one
    /// round has already run, yet loopCount stays 0 because the refused round is not counted.
    /// </summary>
    [Theory]
    [InlineData(true, 0)]
    [InlineData(false, 1)]
    public void A_false_condition_ends_the_loop_before_or_after_a_round(bool atBeginning, int rounds)
    {
        loop.checkAtBeginning = new BoolValue(atBeginning);
        loop.delay = new FloatValue(1f);
        Tree.Add<HandCondition>(loop.GameObject, "condition").answerAtOnce = false;
        Instant("a");
        loop.Run(context);
        EngineLoop.Advance(1.5);
        Assert.False(loop.IsRunning);
        Assert.Equal(rounds, Runs("a"));
        Assert.Equal(0, loop.loopCount);
    }

    [Fact]
    public void A_condition_is_asked_before_every_round()
    {
        loop.loops = new IntegerValue(10);
        var condition = Tree.Add<HandCondition>(loop.GameObject, "condition");
        Instant("a");
        loop.Run(context);
        // The test answers by hand. The first true lets one round through, then the loop asks
        // again and leaves a new pending question, which the second answer refuses. The steps give
        // the loop time to act on each answer.
        condition.pending!.Callback(true);
        EngineLoop.Step();
        Assert.Equal(1, Runs("a"));
        condition.pending!.Callback(false);
        EngineLoop.Step();
        Assert.False(loop.IsRunning);
        Assert.Equal(1, Runs("a"));
    }

    [Fact]
    public void A_failed_condition_is_logged_and_stops_the_loop()
    {
        // An exception as the answer makes the condition fail rather than say no.
        Tree.Add<HandCondition>(loop.GameObject, "condition").answerAtOnce = new InvalidOperationException("cannot tell");
        Instant("a");
        using var log = EngineLog.Capture();
        var run = loop.Run(context);
        EngineLoop.Step();
        Assert.False(loop.IsRunning);
        Assert.True(run.called);
        Assert.True(log.Contains("cannot tell"));
    }

    [Theory]
    [InlineData(RunType.serial)]
    [InlineData(RunType.shuffle)]
    [InlineData(RunType.parallel)]
    public void A_stop_trigger_ends_the_loop_and_the_rounds_still_run(RunType runType)
    {
        loop.runType = runType;
        loop.delay = new FloatValue(1f);
        var stop = Tree.Add<HandTrigger>(loop.GameObject, "stop when");
        Instant("a");
        loop.Run(context);
        EngineLoop.Advance(1.5);
        // With a pause of 1 second, rounds start at 0 and 1, so two have run by 1.5 whichever run
        // type is used.
        Assert.Equal(2, Runs("a"));
        Assert.True(stop.IsListening);

        // OFF from the stop trigger is ignored; ON ends the loop and also stops the trigger from
        // listening.
        stop.Fire(false, null);
        Assert.True(loop.IsRunning);
        stop.Fire(true, null);
        Assert.False(loop.IsRunning);
        Assert.False(stop.IsListening);
        EngineLoop.Advance(3);
        Assert.Equal(2, Runs("a"));
    }

    [Fact]
    public void A_second_run_hands_the_next_rounds_its_context()
    {
        loop.delay = new FloatValue(1f);
        var child = Instant("a");
        var run = loop.Run(context);
        var other = new VUKContext(owner);
        // The call returns the deferred that is already open, and the new context is picked up at
        // the next round: round one at 0 seconds has the first context, round two at 1 second has
        // the other.
        Assert.Same(run, loop.Run(other));
        EngineLoop.Advance(1.5);
        Assert.Same(context, child.contexts[0]);
        Assert.Same(other, child.contexts[1]);
        loop.Stop();
    }

    /// <summary>
    /// With nothing to run, the loop neither finishes nor spins; it stays open until Stop, which
    /// also resolves the deferred.
    /// </summary>
    [Fact]
    public void A_serial_loop_without_children_stays_running_until_stopped()
    {
        var run = loop.Run(context);
        EngineLoop.Advance(2);
        Assert.True(loop.IsRunning);
        Assert.True(loop.Stop());
        Assert.True(run.called);
    }

    [Fact]
    public void Validation_refuses_negative_pauses_and_continuous_children()
    {
        loop.delay = new FloatValue(-1f);
        // ProbeAction is continuous by default, so adding one is enough to be refused, and its
        // object name appears in the message.
        Tree.Add<ProbeAction>(loop.GameObject, "forever");
        var results = loop.Validate();
        Assert.Contains(results, r => r.type == ValidationResultType.Error && r.name == "delay" && r.message == "You cannot have a negative number of time.");
        Assert.Contains(results, r => r.name == "actions" && r.message == "Looping Action's children can not be continuous. Please remove or check settings of forever.");
    }
}
