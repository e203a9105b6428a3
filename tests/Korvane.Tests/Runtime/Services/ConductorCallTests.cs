/*
 * Checks the delayed, repeated and queued calls of a Conductor against an engine clock that the
 * tests move by hand. The constructor resets the engine, clears the shared journal, builds a host
 * and runs one frame to start it. CallLater waits in scaled time and then queues its call, while
 * QueueCallFromThread queues directly; the host drains the queue once a frame on the main thread.
 * Tests move time with Step, RunFrames or Advance and compare what ran, when and in which order.
 */
using System.Collections.Concurrent;
using Korvane.Engine;
using Korvane.VUK;

namespace Korvane.Tests.Runtime.Services;

public class ConductorCallTests
{
    private readonly List<string> journal = Journal.Entries;
    private readonly HostBuilder tree;
    private readonly Conductor host;

    public ConductorCallTests()
    {
        EngineLoop.Reset();
        journal.Clear();
        tree = new HostBuilder();
        host = tree.Build();
        EngineLoop.Step();
    }

    [Fact]
    public void A_later_call_runs_in_the_drain_of_the_frame_after_its_wait_ends_with_its_arguments()
    {
        object?[]? received = null;
        var calledInFrame = -1;
        var due = Time.ElapsedTimeAsDouble + 0.5;
        host.CallLater(args => { received = args; calledInFrame = Time.FrameCount; }, 0.5f, "a", 2);
        var waitEndedInFrame = -1;

        // The limit of 200 frames keeps a lost call from hanging the test: calledInFrame would
        // stay at -1 and the assertion below would fail.
        while (calledInFrame < 0 && Time.FrameCount < 200)
        {
            EngineLoop.Step();
            if (waitEndedInFrame < 0 && Time.ElapsedTimeAsDouble >= due) waitEndedInFrame = Time.FrameCount;
        }

        // The call is queued when its wait ends and runs in the next frame's drain: a wait that
        // ends in frame 30 gives a call in frame 31.
        Assert.Equal(waitEndedInFrame + 1, calledInFrame);
        Assert.Equal(new object?[] { "a", 2 }, received);
    }

    [Fact]
    public void A_later_call_waits_in_scaled_time_so_a_stopped_clock_holds_it_back()
    {
        var calls = 0;
        host.CallLater(_ => calls++, 1f);
        Time.TimeScale = 0f;
        // Scaled time stands still here, so the 1 second wait makes no progress. The later advance
        // of 1.1 covers the whole wait and the extra frame the queue needs.
        EngineLoop.Advance(5);
        Assert.Equal(0, calls);

        Time.TimeScale = 1f;
        EngineLoop.Advance(1.1);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void Cancelling_before_the_wait_ends_prevents_the_call_but_after_it_does_not()
    {
        var calls = new List<string>();
        var early = host.CallLater(_ => calls.Add("early"), 1f);
        EngineLoop.Advance(0.5);
        early.Cancel();

        // With no delay the wait ends in the next frame and the call is queued for the one after.
        var late = host.CallLater(_ => calls.Add("late"), 0f);
        EngineLoop.Step();
        Assert.Empty(calls);
        // The wait is over and the call already sits in the queue, where Cancel no longer reaches
        // it.
        late.Cancel();

        EngineLoop.Advance(2);
        Assert.Equal(new[] { "late" }, calls);
    }

    [Fact]
    public void Cancelling_a_handle_twice_throws()
    {
        var call = host.CallLater(_ => { }, 1f);
        call.Cancel();
        var error = Assert.Throws<InvalidOperationException>(call.Cancel);
        Assert.Equal("Already cancelled Delayed Call!", error.Message);
    }

    [Fact]
    public void A_throwing_queued_call_ends_that_frames_drain_and_the_rest_run_next_frame()
    {
        using var log = EngineLog.Capture();
        var calls = new List<string>();
        // The failing call leaves the queue even though it throws; if it stayed at the front, it
        // would throw again next frame and "second" would not run.
        host.QueueCallFromThread(_ => throw new InvalidOperationException("queued call failed"));
        host.QueueCallFromThread(_ => calls.Add("second"));
        host.QueueCallFromThread(_ => calls.Add("third"));

        EngineLoop.Step();
        Assert.Empty(calls);
        Assert.Single(log.Entries, e => e.Message.Contains("queued call failed"));

        EngineLoop.Step();
        Assert.Equal(new[] { "second", "third" }, calls);
    }

    [Fact]
    public void A_call_queued_during_the_drain_runs_in_the_same_drain()
    {
        var calls = new List<string>();
        host.QueueCallFromThread(_ =>
        {
            calls.Add("outer");
            // The drain goes on until the queue is empty instead of stopping at the calls present
            // when it began, so a call that kept queueing itself would hold up the frame.
            host.QueueCallFromThread(_ => calls.Add("inner"));
        });

        EngineLoop.Step();

        Assert.Equal(new[] { "outer", "inner" }, calls);
    }

    [Fact]
    public void A_looping_call_runs_every_period_until_a_call_throws()
    {
        using var log = EngineLog.Capture();
        var times = new List<double>();
        host.LoopingCall(_ =>
        {
            times.Add(Time.ElapsedTimeAsDouble);
            // The time is added before the throw, so the failing third call is counted too. Twelve
            // seconds would have room for about six calls, so a count of 3 shows that the loop
            // ended.
            if (times.Count == 3) throw new InvalidOperationException("loop failed");
        }, 2f);

        var start = Time.ElapsedTimeAsDouble;
        EngineLoop.Advance(12);

        Assert.Equal(3, times.Count);
        // Calls are due 2, 4 and 6 seconds after the start; for i = 1 the offset subtracted is 4.
        // Each may be up to 0.1 late but not early, so lateness must not add up from round to
        // round.
        Assert.All(times.Select((t, i) => t - start - 2 * (i + 1)), drift => Assert.InRange(drift, 0, 0.1));
        Assert.Single(log.Entries, e => e.Message.Contains("loop failed"));
    }

    [Fact]
    public void A_cancelled_looping_call_stops()
    {
        var calls = 0;
        var loop = host.LoopingCall(_ => calls++, 1f);
        // Calls fall at about 1 and 2 seconds, so two have run when the loop is cancelled halfway
        // to the third.
        EngineLoop.Advance(2.5);
        loop.Cancel();
        EngineLoop.Advance(5);
        Assert.Equal(2, calls);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    public void A_looping_call_without_a_positive_period_runs_once_per_frame(float period)
    {
        var frames = new List<int>();
        host.LoopingCall(_ => frames.Add(Time.FrameCount), period);

        EngineLoop.RunFrames(5);

        Assert.Equal(5, frames.Count);
        // Five calls in five different frames rule out two in one frame making up for a frame
        // without any.
        Assert.Equal(frames.Distinct(), frames);
    }

    [Fact]
    public void Calls_queued_from_eight_threads_each_run_once_on_the_main_thread_in_each_threads_order()
    {
        const int threads = 8, perThread = 500;
        var mainThread = Environment.CurrentManagedThreadId;
        // A plain list without a lock is enough only because the queued calls run on one thread,
        // which offMain checks.
        var seen = new List<(int thread, int index)>();
        var offMain = 0;
        var workers = Enumerable.Range(0, threads).Select(t => new Thread(() =>
        {
            for (var i = 0; i < perThread; i++)
            {
                // The loop variable is shared by the lambdas of this loop, which may run after it
                // has moved on, so each needs its own copy.
                var index = i;
                host.QueueCallFromThread(_ =>
                {
                    if (Environment.CurrentManagedThreadId != mainThread) Interlocked.Increment(ref offMain);
                    seen.Add((t, index));
                });
            }
        })).ToList();

        workers.ForEach(w => w.Start());
        while (workers.Any(w => w.IsAlive)) EngineLoop.Step();
        workers.ForEach(w => w.Join());
        // A worker may queue calls after the last step of the loop above and then end, so one more
        // drain is needed once all have been joined.
        EngineLoop.Step();

        Assert.Equal(0, offMain);
        Assert.Equal(threads * perThread, seen.Count);
        foreach (var group in seen.GroupBy(s => s.thread))
            Assert.Equal(Enumerable.Range(0, perThread), group.Select(s => s.index));
    }

    [Fact]
    public void Pending_calls_end_with_the_host()
    {
        var calls = 0;
        host.CallLater(_ => calls++, 0.5f);
        host.LoopingCall(_ => calls++, 0.5f);
        // Without this, two seconds would be enough for the delayed call and several rounds of the
        // loop.
        EngineObject.Destroy(tree.root);
        EngineLoop.Advance(2);
        Assert.Equal(0, calls);
    }
}
