/*
 * Exercises actions that wait before running their children, and actions that run copies or stop
 * children of their own. Time moves only when a test calls EngineLoop, so a wait is checked by
 * advancing to just before its end and then just past it. Probe children write what happens to
 * them into the static FlowJournal, and the tests compare that list or the state of the returned
 * Deferred. Engine state and journal are shared by the whole process, so both constructors reset
 * them before any object is built.
 */
using Korvane.Engine;
using Korvane.VUK;
using Korvane.VUK.Values;

namespace Korvane.Tests.Runtime.Containers;

/// <summary>
/// Covers waits in game time and in frames: when the children start, what ends the action, and what
/// a stop leaves behind for the next run.
/// </summary>
public sealed class DelayTests
{
    private readonly GameObject owner;
    private readonly VUKContext context;
    /// <summary>
    /// Reads through to the shared static list, so entries written by probes anywhere in the tree
    /// show up here in the order they happened.
    /// </summary>
    private List<string> Journal => FlowJournal.Entries;

    public DelayTests()
    {
        // Must come before the GameObject is created, so that the owner belongs to the fresh
        // engine state and the clock does not carry time over from an earlier test.
        EngineLoop.Reset();
        FlowJournal.Entries.Clear();
        owner = new GameObject("owner");
        context = new VUKContext(owner);
    }

    /// <summary>
    /// Builds a delay under the owner with one probe below it. The probe keeps its defaults, so
    /// once started it runs until a test stops it or sets finishAtOnce or fail.
    /// </summary>
    private (DelayedAction Delay, ProbeAction Child) Delayed(float seconds, bool reset = false)
    {
        var delay = Tree.Add<DelayedAction>(owner, "delay");
        delay.duration = new FloatValue(seconds);
        delay.resetTimeOnStop = reset;
        var child = Tree.Add<ProbeAction>(delay.GameObject, "child");
        return (delay, child);
    }

    [Fact]
    public void A_delay_runs_its_children_after_the_game_time_and_stops_with_the_last_of_them()
    {
        var (delay, child) = Delayed(2f);
        var named = Tree.Add<ProbeAction>(delay.GameObject, "stop me");
        named.actionTypes = VUKActionType.Stop;
        var run = delay.Run(context);
        // 1.9 of the 2 seconds have passed, so nothing may have run yet; the next 0.2 brings the
        // total to 2.1 and crosses the limit.
        EngineLoop.Advance(1.9);
        Assert.Empty(Journal);
        EngineLoop.Advance(0.2);
        // Names and flags do not matter here.
        Assert.Equal(new[] { "run child", "run stop me" }, Journal);
        Assert.Same(context, child.contexts.Single());
        child.Stop();
        // One child has ended and the other has not. The step gives the delay a frame in which it
        // could wrongly finish before IsRunning is read.
        EngineLoop.Step();
        Assert.True(delay.IsRunning);
        named.Stop();
        EngineLoop.Step();
        Assert.False(delay.IsRunning);
        Assert.Equal(true, run.result);
    }

    [Fact]
    public void A_zero_time_scale_holds_the_wait()
    {
        var (delay, _) = Delayed(1f);
        delay.Run(context);
        // Real frames still pass during the next five seconds, but scaled time stands still, so a
        // wait of one second makes no progress.
        Time.TimeScale = 0f;
        EngineLoop.Advance(5);
        Assert.Empty(Journal);
        Time.TimeScale = 1f;
        // The wait picks up where it was held: 1.1 seconds at normal scale is enough for the whole
        // second, with a little to spare for step size.
        EngineLoop.Advance(1.1);
        Assert.Equal(new[] { "run child" }, Journal);
    }

    /// <summary>
    /// The first run starts at 0, is stopped at 1.0, and the second run comes at 1.5. Without the
    /// reset the old wait lives on and the children run at 0 + 2 = 2.0. With the reset the second
    /// run starts a wait of its own and they run at 1.5 + 2 = 3.5.
    /// </summary>
    [Theory]
    [InlineData(false, 2.0)]
    [InlineData(true, 3.5)]
    public void A_run_after_a_stop_waits_for_the_old_wait_unless_the_stop_resets_it(bool reset, double runsAt)
    {
        var (delay, child) = Delayed(2f, reset);
        // The child ends inside its own Run, so the delay can end too and the final checks need no
        // manual stop.
        child.finishAtOnce = true;
        delay.Run(context);
        EngineLoop.Advance(1.0);
        Assert.True(delay.Stop());
        EngineLoop.Advance(0.5);
        var second = delay.Run(context);
        while (Journal.Count == 0 && Time.ElapsedTimeAsDouble < 10) EngineLoop.Step(0.05f);
        // The loop moves in steps of 0.05 seconds, so the run can be seen up to one step late;
        // 0.06 allows for that and still keeps 2.0 and 3.5 well apart.
        Assert.InRange(Time.ElapsedTimeAsDouble, runsAt - 0.06, runsAt + 0.06);
        Assert.True(second.called);
        Assert.False(delay.IsRunning);
    }

    [Fact]
    public void Stopping_stops_running_children()
    {
        var (delay, child) = Delayed(0.5f);
        delay.Run(context);
        EngineLoop.Advance(1);
        Assert.True(child.IsRunning);
        Assert.True(delay.Stop());
        Assert.False(child.IsRunning);
        // Nothing is running any more, so a second stop reports false.
        Assert.False(delay.Stop());
    }

    [Fact]
    public void A_failing_child_leaves_the_delay_running_until_stopped()
    {
        var (delay, child) = Delayed(0.5f);
        // The probe drops its own deferred and then errors it, so the child is no longer running
        // when the delay learns of the failure.
        child.fail = true;
        using var log = EngineLog.Capture();
        delay.Run(context);
        EngineLoop.Advance(1);
        Assert.True(log.Contains("child failed"));
        // The failure is logged but does not count as an end, so the delay stays open and the
        // explicit stop below still returns true.
        Assert.True(delay.IsRunning);
        Assert.True(delay.Stop());
    }

    /// <summary>
    /// A negative count behaves like zero: the children run within the call to Run itself, before
    /// any frame has passed.
    /// </summary>
    [Theory]
    [InlineData(3, 3)]
    [InlineData(0, 0)]
    [InlineData(-2, 0)]
    public void A_frame_delay_runs_its_children_after_that_many_frames(int frames, int expectedFrames)
    {
        var delay = Tree.Add<FrameDelayedAction>(owner, "frames");
        delay.framesToWait = new IntegerValue(frames);
        var child = Tree.Add<ProbeAction>(delay.GameObject, "child");
        child.finishAtOnce = true;
        var start = Time.FrameCount;
        delay.Run(context);
        var ranAt = -1;
        // Looks at the journal before stepping, so a child that ran inside Run is recorded as
        // frame 0. With 3 frames the loop steps three times and finds the entry on its fourth
        // pass, giving 3.
        for (var i = 0; i < 6 && ranAt < 0; i++)
        {
            if (Journal.Count > 0) ranAt = Time.FrameCount - start;
            else EngineLoop.Step();
        }
        // The last pass may end with a step whose result the loop has not looked at, so the
        // journal is checked once more.
        if (ranAt < 0 && Journal.Count > 0) ranAt = Time.FrameCount - start;
        Assert.Equal(expectedFrames, ranAt);
        Assert.False(delay.IsRunning);
    }

    /// <summary>
    /// This wait has no children; its own deferred is what ends. For 0 and -1 the deferred is
    /// already called when Run returns, so the loop takes no step and the difference stays 0.
    /// </summary>
    [Theory]
    [InlineData(2, 2)]
    [InlineData(0, 0)]
    [InlineData(-1, 0)]
    public void Waiting_for_frames_stops_after_that_many_frames(int frames, int expectedFrames)
    {
        var wait = Tree.Add<WaitForFramesAction>(owner, "wait");
        wait.framesToWait = new IntegerValue(frames);
        var start = Time.FrameCount;
        var run = wait.Run(context);
        while (!run.called && Time.FrameCount - start < 6) EngineLoop.Step();
        Assert.Equal(expectedFrames, Time.FrameCount - start);
    }

    /// <summary>
    /// One value feeds all three actions. The casts to int are exact for 0 and -1, so the float and
    /// the integer waits must report the same severity and text under their own field names.
    /// </summary>
    [Theory]
    [InlineData(0f, ValidationResultType.Warning, "Delay is set to 0, so this will not do anything.")]
    [InlineData(-1f, ValidationResultType.Error, "Delay must be greater than 0.")]
    public void Validation_of_the_waits(float value, ValidationResultType type, string message)
    {
        var delay = Tree.Add<DelayedAction>(owner, "delay");
        delay.duration = new FloatValue(value);
        var frames = Tree.Add<FrameDelayedAction>(owner, "frames");
        frames.framesToWait = new IntegerValue((int)value);
        var wait = Tree.Add<WaitForFramesAction>(owner, "wait");
        wait.framesToWait = new IntegerValue((int)value);
        Assert.Contains(delay.Validate(), r => r.type == type && r.name == "duration" && r.message == message);
        Assert.Contains(frames.Validate(), r => r.type == type && r.name == "framesToWait" && r.message == message);
        Assert.Contains(wait.Validate(), r => r.type == type && r.name == "framesToWait" && r.message == message);
        // A variable is not judged by its constant.
        delay.duration = new FloatValue(VUKTargetType.Global) { referenceName = "wait", value = -1f };
        // The constant is -1 here, which would be an error if it were read. Only messages starting
        // with "Delay" are excluded, so other results about the variable itself would not fail the
        // test.
        Assert.DoesNotContain(delay.Validate(), r => r.name == "duration" && r.message.StartsWith("Delay", StringComparison.Ordinal));
    }
}

/// <summary>
/// Covers actions that run something other than their plain children: a fresh copy of a template,
/// or one set of children on start and another on stop.
/// </summary>
public sealed class NestedRunTests
{
    private readonly GameObject owner;
    private readonly VUKContext context;
    private List<string> Journal => FlowJournal.Entries;

    public NestedRunTests()
    {
        EngineLoop.Reset();
        FlowJournal.Entries.Clear();
        owner = new GameObject("owner");
        context = new VUKContext(owner);
    }

    /// <summary>
    /// The template sits on its own root object, outside the owner's tree, at x = 5. That keeps it
    /// apart from the copies, which appear under the action.
    /// </summary>
    private InstancedAction Instanced(out ProbeAction template)
    {
        var holder = new GameObject("Template");
        holder.Transform.Position = new System.Numerics.Vector3(5, 0, 0);
        template = holder.AddComponent<ProbeAction>();
        var instanced = Tree.Add<InstancedAction>(owner, "instanced");
        instanced.prefab = template;
        return instanced;
    }

    [Fact]
    public void Each_run_copies_the_template_under_the_action_and_a_stop_destroys_the_copy()
    {
        var instanced = Instanced(out var template);
        // The action now sits at world x = 1. A copy that took the template's position as local
        // would land at 6, so the 5 expected below shows that the world position is kept.
        owner.Transform.Position = new System.Numerics.Vector3(1, 0, 0);
        var run = instanced.Run(context);
        var copy = instanced.instance!;
        Assert.NotSame(template, copy);
        Assert.Same(instanced.Transform, copy.Transform.Parent);
        Assert.Equal(5f, copy.Transform.Position.X, 3);
        Assert.Same(context, ((ProbeAction)copy).contexts.Single());
        Assert.Empty(template.contexts);
        // A run while the copy is still running hands back the open deferred and makes no second
        // copy, which the single child confirms.
        Assert.Same(run, instanced.Run(context));
        Assert.Single(instanced.Transform.Children);
        Assert.True(instanced.IsContinuous);
        Assert.False(instanced.IsInstant);

        Assert.True(instanced.Stop());
        // The copy is checked after a step, so the test does not depend on whether destruction
        // takes effect inside Stop or at the end of the frame.
        EngineLoop.Step();
        Assert.True(copy.GameObject.IsDestroyed);
        Assert.True(run.called);

        instanced.Run(context);
        // After a stop the old copy is not reused; the new run puts another one in the instance
        // field.
        Assert.NotSame(copy, instanced.instance);
        instanced.Stop();
    }

    [Fact]
    public void A_copy_that_ends_by_itself_stops_the_action_and_is_destroyed()
    {
        var instanced = Instanced(out var template);
        // The flag is set on the template before the run, so the copy carries it and ends inside
        // its own Run.
        template.finishAtOnce = true;
        var run = instanced.Run(context);
        Assert.True(run.called);
        Assert.False(instanced.IsRunning);
        // Destroyed objects leave the tree at the end of the frame, so the children are counted
        // after a step.
        EngineLoop.Step();
        Assert.Equal(0, instanced.Transform.ChildCount);
    }

    [Fact]
    public void Without_a_template_or_an_action_on_it_it_warns_and_stops()
    {
        var instanced = Tree.Add<InstancedAction>(owner, "instanced");
        Assert.Contains(instanced.Validate(), r => r.name == "prefab" && r.message == "No prefab is set to spawn, nothing will happen.");
        // With a continuous template the action reports itself as continuous; with none it reports
        // itself as instant.
        Assert.False(instanced.IsContinuous);
        Assert.True(instanced.IsInstant);
        using var log = EngineLog.Capture();
        Assert.True(instanced.Run(context).called);
        Assert.True(log.Contains("No prefab is set to spawn, nothing will happen."));

        // A template destroyed since it was set counts as none.
        var bare = new GameObject("bare");
        instanced.prefab = bare.AddComponent<ProbeAction>();
        // The field still holds the reference after this. The step completes the destruction, so
        // the run must notice a dead object and not just a null.
        EngineObject.Destroy(bare);
        EngineLoop.Step();
        Assert.True(instanced.Run(context).called);
        Assert.Equal(0, instanced.Transform.ChildCount);
    }

    /// <summary>
    /// A stop child is found by its flag, as with "flagged", or by its name, as with "On Stop".
    /// </summary>
    [Fact]
    public void Start_children_run_on_run_and_stop_children_on_stop_which_ends_when_they_end()
    {
        var both = Tree.Add<OnStartAndStopAction>(owner, "both");
        var start = Tree.Add<ProbeAction>(both.GameObject, "begin");
        var flagged = Tree.Add<ProbeAction>(both.GameObject, "flagged");
        flagged.actionTypes = VUKActionType.Stop;
        var named = Tree.Add<ProbeAction>(both.GameObject, "On Stop");
        // Stop children may not declare themselves continuous, or validation reports an error.
        // Since finishAtOnce stays false, both probes still run until stopped by hand, which keeps
        // the stop open long enough to inspect.
        named.continuous = false;
        flagged.continuous = false;
        var run = both.Run(context);
        Assert.Equal(new[] { "run begin" }, Journal);
        Assert.True(both.IsContinuous);

        Assert.True(both.Stop());
        // IsRunning turns false as soon as the stop begins, while the deferred from Run stays open
        // until both stop children have ended.
        Assert.False(both.IsRunning);
        Assert.Equal(new[] { "run begin", "stop begin", "run flagged", "run On Stop" }, Journal);
        Assert.Same(context, named.contexts.Single());
        Assert.False(run.called);
        flagged.Stop();
        Assert.False(run.called);
        named.fail = false;
        named.Stop();
        Assert.Equal(true, run.result);
        Assert.False(both.Stop());
    }

    [Fact]
    public void Without_stop_children_the_stop_resolves_at_once_and_a_failed_stop_child_still_resolves()
    {
        var both = Tree.Add<OnStartAndStopAction>(owner, "both");
        Assert.Contains(both.Validate(), r => r.message == "At least one start or stop action should be defined.");
        var run = both.Run(context);
        both.Stop();
        Assert.Equal(true, run.result);

        // Its name makes this a stop child, and the probe's default of continuous = true is what
        // triggers the validation error. The run below ignores that error and shows that a failing
        // stop child still lets the deferred resolve with true.
        var failing = Tree.Add<ProbeAction>(both.GameObject, "stop");
        failing.fail = true;
        Assert.Contains(both.Validate(), r => r.type == ValidationResultType.Error && r.message == "Stop actions can not be continuous. Please remove or reconfigure stop.");
        run = both.Run(context);
        both.Stop();
        Assert.Equal(true, run.result);
    }
}
