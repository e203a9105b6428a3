/*
 * Pins down the life of an action's run: Run hands out a Deferred, and that Deferred is resolved
 * with true when the action stops, whether by Stop, by disabling, by finishing its work or by an
 * exception. The tests add recording actions below a host object, run them with a shared context,
 * and compare the recorded calls with IsRunning and the Deferred. Yield actions only get past a
 * wait when EngineLoop is stepped. The last tests cover running a list of actions through a
 * container, and the action type flags.
 */
using Korvane.Engine;
using Korvane.VUK;

namespace Korvane.Tests.Runtime;

public sealed class ActionTests
{
    private readonly GameObject host;
    private readonly VUKContext context;

    public ActionTests()
    {
        // The engine loop is static, so it is reset before each test to drop objects and tasks
        // that an earlier test left behind.
        EngineLoop.Reset();
        host = new GameObject("host");
        context = new VUKContext(host);
    }

    /// <summary>
    /// Gives each action a child object of its own, so disabling or deactivating one does not touch
    /// the host or its siblings.
    /// </summary>
    private T Add<T>(string name = "action") where T : VUKAction =>
        ComponentFixtures.Child(host, name).AddComponent<T>();

    [Fact]
    public void RunAndStopFollowTheRunDeferred()
    {
        var action = Add<ContinuousAction>();
        Assert.False(action.Stop()); // idle: nothing to resolve
        var run = action.Run(context);
        Assert.Same(run, action.Run(context));
        Assert.True(action.IsRunning);

        object? heard = null;
        // Starts as true so that the false checked below can only come from the callback. The
        // callback runs inside Stop, not on a later frame.
        var runningWhenHeard = true;
        run.AddCallback((r, _) => { heard = r; runningWhenHeard = action.IsRunning; return r; });
        Assert.True(action.Stop());
        Assert.Equal(true, heard);
        Assert.False(runningWhenHeard); // cleared before anyone hears of the end
        Assert.False(action.Stop());
    }

    [Fact]
    public void AStoppedActionCanBeRunAgainFromItsOwnCallback()
    {
        var action = Add<ContinuousAction>();
        Deferred? second = null;
        // The callback starts a new run while Stop is still busy. Stop therefore has to let go of
        // the old Deferred before resolving it; clearing the field afterwards would wipe out the
        // second run.
        action.Run(context).AddCallback((r, _) => { second = action.Run(context); return r; });
        action.Stop();
        Assert.NotNull(second);
        Assert.Same(second, action.runDeferred);
    }

    [Fact]
    public void DisablingStopsARunningAction()
    {
        var action = Add<ContinuousAction>();
        var run = action.Run(context);
        action.Enabled = false;
        Assert.False(action.IsRunning);
        Assert.Equal(true, run.result);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AnInstantActionIsResolvedWhenRunReturns(bool throws)
    {
        var action = Add<RecordingInstant>();
        action.Throw = throws;
        using var capture = EngineLog.Capture();
        var run = action.Run(context);
        // The recorded True shows that the action already counts as running while DoAction
        // executes. An exception is logged once and does not change the outcome: the Deferred
        // still resolves with true.
        Assert.Equal(new[] { "do:True" }, action.Calls);
        Assert.True(action.IsInstant);
        Assert.True(run.called);
        Assert.Equal(true, run.result);
        Assert.False(action.IsRunning);
        Assert.Equal(throws ? 1 : 0, capture.Errors.Count(e => e.Message.Contains("instant broke")));
    }

    [Fact]
    public void AYieldActionRunsItsTaskAndStopsWhenItEnds()
    {
        var action = Add<RecordingYield>();
        var run = action.Run(context);
        Assert.Equal(new[] { "start" }, action.Calls); // the task runs at once to its first wait
        // Running again joins the current run and starts no second task, which is why the list
        // below has a single "start". With two frames, each step resumes one wait, and the second
        // step also reaches "end".
        Assert.Same(run, action.Run(context));
        Assert.NotNull(action.StoredAction);
        EngineLoop.Step();
        Assert.True(action.IsRunning);
        EngineLoop.Step();
        Assert.Equal(new[] { "start", "frame", "frame", "end" }, action.Calls);
        Assert.False(action.IsRunning);
        Assert.Equal(true, run.result);
    }

    [Fact]
    public void AYieldActionWithoutWaitsIsDoneWhenRunReturns()
    {
        var action = Add<RecordingYield>();
        // With no frames to wait for, the task reaches its end inside Run, so the Deferred is
        // already resolved without a step.
        action.Frames = 0;
        Assert.Equal(true, action.Run(context).result);
        Assert.False(action.IsRunning);
    }

    [Fact]
    public void AStaleTaskOfAYieldActionEndsALaterRun()
    {
        var action = Add<RecordingYield>();
        action.Frames = 3;
        action.Run(context);
        EngineLoop.Step();
        action.Stop(); // stopping does not end the task
        var second = action.Run(context);
        Assert.Equal(new[] { "start", "frame", "start" }, action.Calls);
        // The first task has done one of its three frames, so two more bring it to its end. The
        // second task has by then done only two of three, yet its run is over, because the stop is
        // not tied to the task that caused it.
        EngineLoop.RunFrames(2); // the first task ends here, and its final stop ends the second run
        Assert.True(second.called);
        Assert.False(action.IsRunning);
    }

    [Theory]
    [InlineData("call")]
    [InlineData("start")]
    [InlineData("later")]
    [InlineData("nested")]
    public void AYieldActionWhoseTaskThrowsIsLoggedAndStopped(string where)
    {
        var action = Add<RecordingYield>();
        // The four places are the call to DoAction, the code before the first wait, the code after
        // a resumed wait, and a nested task. Four frames are enough for the longest of them, and
        // each must log exactly one error.
        action.Throw = where;
        action.Frames = 1;
        using var capture = EngineLog.Capture();
        var run = action.Run(context);
        EngineLoop.RunFrames(4);
        Assert.False(action.IsRunning);
        Assert.Equal(true, run.result);
        Assert.Single(capture.Errors, e => e.Message.Contains("broke"));
    }

    [Fact]
    public void AYieldActionOnAnInactiveObjectDoesNotStayRunning()
    {
        var action = Add<RecordingYield>();
        action.GameObject.SetActive(false);
        var run = action.Run(context);
        // No task is kept for an inactive object, so the run must be resolved at once; otherwise
        // it would stay open with nothing to end it.
        Assert.True(run.called);
        Assert.False(action.IsRunning);
        Assert.Null(action.StoredAction);
    }

    [Theory]
    [InlineData(false, "do cleanup", false)]
    [InlineData(true, "do", true)]
    public void ARevertOnStopActionStaysRunningOnlyWhenAskedTo(bool revertOnStop, string afterRun, bool running)
    {
        var action = Add<RecordingRevert>();
        action.revertOnStop = revertOnStop;
        var run = action.Run(context);
        Assert.Equal(afterRun, string.Join(" ", action.Calls));
        Assert.Equal(running, action.IsRunning);
        Assert.Equal(revertOnStop, action.IsContinuous);
        Assert.Equal(!running, run.called);

        // Clearing the list leaves only what Stop adds. Without revertOnStop the action has
        // already cleaned up and ended inside Run, so Stop adds nothing; with it, Stop reverts
        // first and then cleans up.
        action.Calls.Clear();
        action.Stop();
        Assert.Equal(revertOnStop ? "revert cleanup" : "", string.Join(" ", action.Calls));
        Assert.True(run.called);
    }

    [Theory]
    [InlineData(false, true, "do cleanup")]
    [InlineData(true, true, "do revert cleanup")]
    [InlineData(true, false, "do revert cleanup")]
    public void ARevertOnStopActionThatThrowsStillStops(bool revertOnStop, bool throwOnDo, string calls)
    {
        var action = Add<RecordingRevert>();
        action.revertOnStop = revertOnStop;
        action.ThrowOnDo = throwOnDo;
        action.ThrowOnRevert = !throwOnDo;
        using var capture = EngineLog.Capture();
        var run = action.Run(context);
        // Stops the action only if the run is still open, so the same checks serve all three rows.
        // In the last row Revert itself throws, and Cleanup must follow regardless.
        if (action.IsRunning) action.Stop();
        Assert.Equal(calls, string.Join(" ", action.Calls));
        Assert.Equal(true, run.result);
        Assert.Single(capture.Errors);
    }

    [Fact]
    public void RunActionsGathersEveryRunInListOrder()
    {
        var container = host.AddComponent<PlainContainer>();
        var first = Add<ContinuousAction>("first");
        var second = Add<RecordingInstant>("second");
        var gathered = container.RunActions(new List<VUKAction> { first, second }, context);
        // The instant action is finished, but the continuous one holds the gathered result open.
        // Stopping both resolves it with one value per action in list order.
        Assert.False(gathered.called);
        Assert.Equal(new[] { "do:True" }, second.Calls);
        container.StopTheseActions(new List<VUKAction> { first, second });
        Assert.Equal(new object?[] { true, true }, (List<object?>)gathered.result!);
    }

    [Fact]
    public void RunActionsTurnsAThrowingRunIntoAFailure()
    {
        var container = host.AddComponent<PlainContainer>();
        var broken = Add<BrokenRun>("broken");
        var after = Add<RecordingInstant>("after");
        using var capture = EngineLog.Capture();
        var gathered = container.RunActions(new List<VUKAction> { broken, after }, context);
        Assert.Equal(new[] { "do:True" }, after.Calls); // the rest of the list still runs
        // The gathered result is the exception itself, not a list, even though the second action
        // succeeded.
        Assert.Equal("run broke", Assert.IsType<InvalidOperationException>(gathered.result).Message);
        Assert.Single(capture.Errors);
    }

    [Fact]
    public void ActionTypesAreFlags()
    {
        var action = Add<ContinuousAction>();
        action.AddActionType(VUKActionType.Stop | VUKActionType.Complete);
        Assert.True(action.HasActionType(VUKActionType.Stop));
        Assert.False(action.HasActionType(VUKActionType.Else));
        action.RemoveActionType(VUKActionType.Stop);
        Assert.Equal(VUKActionType.Complete, action.actionTypes);
    }
}
