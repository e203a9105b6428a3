/*
 * Drives a timer component through simulated frames and checks its readings, announcements and
 * stops. The count is in seconds and passes through the operations, which Clock sets to a
 * doubling. While the timer runs, the start value is added after the operations; after a reset it
 * takes the place of the count and is doubled too. StartTiming begins a count and sets up the
 * interval announcements and the automatic stop, StopTiming freezes the count, and Play moves time
 * on between the calls.
 */
using Korvane.Engine;
using Korvane.Storage;
using Korvane.VUK;
using Korvane.VUK.Values;

namespace Korvane.Tests.Values.Computed;

public sealed class TimerValueTests
{
    /// <summary>
    /// A quarter is exact in binary, so sums of frames carry no rounding error and readings can be
    /// compared without a tolerance.
    /// </summary>
    private const float Frame = 0.25f;

    private readonly VUKContext context = new();

    public TimerValueTests() => EngineLoop.Reset();

    private static void Play(float seconds) => EngineLoop.Advance(seconds, Frame);

    /// <summary>A timer below a holder whose count is doubled, with the given start value and frequencies.</summary>
    private static (ValueHolder holder, TimerValue timer) Clock(float startValue = 0f, float updateFrequency = 0f, float endValue = 0f)
    {
        var (holder, timer) = Computed.Holder<TimerValue>("clock");
        timer.startValue = new FloatValue(startValue);
        // Zero, the default in Clock, means no interval announcements; a zero endValue likewise
        // means no automatic stop.
        timer.updateFrequency = new FloatValue(updateFrequency);
        timer.endValue = new FloatValue(endValue);
        timer.operations = new() { new FloatOperation { op = Operator.Multiply, modifier = new FloatValue(2f) } };
        return (holder, timer);
    }

    // Idle, running, stopped, reset: where the start value enters and where it does not.
    [Theory]
    [InlineData(0f, 0f, 3f, 3f, 0f)]
    [InlineData(5f, 0f, 8f, 3f, 10f)]
    public void EachStateReadsItsOwnNumberThroughTheOperations(float startValue, float idle, float running, float stopped, float reset)
    {
        // For the row with start value 5: idle reads 0, running 5 + 1.5 × 2 = 8, stopped 1.5 × 2 =
        // 3, and reset 5 × 2 = 10.
        var (_, timer) = Clock(startValue);
        Assert.Equal(idle, timer.GetValue(context));

        timer.StartTiming(context);
        Play(1.5f);
        Assert.Equal(running, timer.GetValue(context));

        timer.StopTiming(context);
        Play(1f);
        Assert.Equal(stopped, timer.GetValue(context));

        timer.Reset(context);
        Assert.Equal(reset, timer.GetValue(context));
        Assert.False(timer.timing);
    }

    [Fact]
    public void ARunningTimerAnnouncesEachIntervalWithoutItsStartValueAndQueuesNoSave()
    {
        ValueScene.Conductor();
        var (holder, timer) = Clock(startValue: 5f, updateFrequency: 1f);
        holder.storageLevel = StorageLevel.Global;
        var heard = Computed.Listen(holder, "clock", "ValueChanged");

        timer.StartTiming(context);
        Play(3.5f);
        timer.StopTiming(context);
        Play(2f);

        // Counts 1, 2 and 3 arrive doubled, then the stop at 3.5 s gives 7; the start value 5 is
        // in none of them. ValueChanged was subscribed as well, so its absence is part of the
        // check, and a conductor and a storage level are in place so that a missing save means
        // something.
        Assert.Equal(new[] { "clock 2", "clock 4", "clock 6", "clock 7" }, heard);
        Assert.False(holder.HasQueuedSave);
    }

    [Fact]
    public void WithoutFrequenciesOnlyTheStopIsAnnounced()
    {
        var (holder, timer) = Clock();
        var heard = Computed.Listen(holder, "clock");
        timer.StartTiming(context);
        Play(10f);
        Assert.Empty(heard);
        Assert.True(timer.timing);

        timer.StopTiming(context);
        Assert.Equal(new[] { "clock 20" }, heard);
    }

    [Fact]
    public void TheEndValueStopsTheTimerByItself()
    {
        // The limit applies to the plain count: the stop comes at 2 s and is announced as 4. Held
        // against the doubled reading, it would come at 1 s as clock 2.
        var (holder, timer) = Clock(endValue: 2f);
        var heard = Computed.Listen(holder, "clock");
        timer.StartTiming(context);
        Play(3f);
        Assert.False(timer.timing);
        Assert.Equal(new[] { "clock 4" }, heard);
        Assert.Equal(4f, timer.GetValue(context));
    }

    [Fact]
    public void ARestartInALaterFrameAddsAnnouncementsAndOutlivesTheFirstStop()
    {
        var (holder, timer) = Clock(updateFrequency: 1f, endValue: 2f);
        var heard = Computed.Listen(holder, "clock");
        timer.StartTiming(context);
        Play(0.5f);
        // The count begins again here, but the first start's tasks live on. Its announcements come
        // at 1 s and 2 s after the first start, with counts 0.5 and 1.5, read as 1 and 3. The
        // second start's come at 1.5 s and 2.5 s, with counts 1 and 2, read as 2 and 4, and the
        // stop at 2.5 s adds another 4.
        timer.StartTiming(context);

        Play(1.75f); // 2.25 s after the first start: its stop found another count
        Assert.True(timer.timing);
        Play(0.5f); // the second start's own stop, 2 s after it
        Assert.False(timer.timing);

        // Two announcing tasks, each once per second, both counting from the second start; then the stop.
        Assert.Equal(new[] { "clock 1", "clock 2", "clock 3", "clock 4", "clock 4" }, heard);
    }

    [Fact]
    public void ARestartInTheSameFrameKeepsThePendingStop()
    {
        var (holder, timer) = Clock(endValue: 2f);
        var heard = Computed.Listen(holder, "clock");
        timer.StartTiming(context);
        // No time has passed since the first start, so the count still matches when that start's
        // stop comes due. The two starts together give one announced stop.
        timer.StartTiming(context);
        Play(2.25f);
        Assert.False(timer.timing);
        Assert.Single(heard);
    }

    [Fact]
    public void AWriteMovesTheCountAndCancelsThePendingStop()
    {
        var (_, timer) = Clock(startValue: 1f, endValue: 2f);
        timer.StartTiming(context);
        Play(1f);
        timer.SetValue(context, 9f); // w = 4.5: the count now runs from 3.5 s ago

        // The start value is added after the doubling, so the reading is 1 + 3.5 × 2 = 8 and not
        // the 9 written. Three seconds on it is 1 + 6.5 × 2 = 14, well past the end value of 2
        // without a stop.
        Assert.Equal(8f, timer.GetValue(context));
        Play(3f);
        Assert.True(timer.timing);
        Assert.Equal(14f, timer.GetValue(context));
    }

    [Fact]
    public void AWriteToAStoppedTimerChangesNothingReadableAndTheNextStartCountsFromThatStart()
    {
        var (holder, timer) = Clock(startValue: 1f);
        var heard = Computed.Listen(holder, "clock");
        timer.StartTiming(context);
        Play(1f);
        timer.StopTiming(context);
        var stopped = timer.GetValue(context);

        timer.SetValue(context, 100f);
        Assert.Equal(stopped, timer.GetValue(context));
        // The single entry is the earlier stop; the write to the stopped timer announced nothing.
        Assert.Single(heard);

        timer.StartTiming(context);
        Play(0.5f);
        // The new start counts from zero, with neither the earlier second nor the written 100 in
        // it: 1 + 0.5 × 2 = 2.
        Assert.Equal(2f, timer.GetValue(context));
    }

    [Fact]
    public void AStopOfATimerThatIsNotRunningKeepsItsReading()
    {
        var (holder, timer) = Clock();
        var heard = Computed.Listen(holder, "clock");
        Play(2f);
        timer.StopTiming(context);
        // The 2 s played before a start do not count.
        Assert.Equal(0f, timer.GetValue(context));

        timer.StartTiming(context);
        Play(1f);
        timer.StopTiming(context);
        Play(5f);
        timer.StopTiming(context);
        Assert.Equal(2f, timer.GetValue(context));
        // Of the three stops just the one that ended a running count is announced; the last, 5 s
        // later, leaves the reading at 2.
        Assert.Single(heard);
    }

    [Fact]
    public void ResetWhileRunningChangesNoReading()
    {
        var (_, timer) = Clock(startValue: 4f);
        timer.StartTiming(context);
        Play(1f);
        timer.Reset(context);
        Assert.Equal(6f, timer.GetValue(context));
        timer.StopTiming(context);
        // The reset left no trace: the stopped reading is 1 × 2, not the 4 × 2 that a reset of a
        // stopped timer would give.
        Assert.Equal(2f, timer.GetValue(context));
    }

    [Fact]
    public void WithoutAHolderTheIntervalReadingGoesToTheGlobalEventOfItsName()
    {
        var obj = new GameObject("Stopwatch");
        var timer = obj.AddComponent<TimerValue>();
        timer.updateFrequency = new FloatValue(1f);
        timer.SetNameSpace(null, "lap");
        var heard = new List<string>();
        VUKEventManager.SubscribeGlobal("lap", e => heard.Add(Computed.Text(e.data) + " from " + (e.source as GameObject)?.Name));
        timer.StartTiming(new VUKContext(obj));
        Play(2f);
        timer.StopTiming(context);

        // No operations are set, so the readings are plain seconds. The source is the object from
        // the context given to StartTiming, and the stop adds no third entry.
        Assert.Equal(new[] { "1 from Stopwatch", "2 from Stopwatch" }, heard);
    }

    [Fact]
    public void StartingImmediatelyCountsFromTheObjectsStart()
    {
        var obj = new GameObject("Round");
        // Kept inactive so that startImmediately is set before the object starts; the second
        // played meanwhile must not start the timer.
        obj.SetActive(false);
        var timer = obj.AddComponent<TimerValue>();
        timer.startImmediately = true;
        Play(1f);
        Assert.False(timer.timing);

        obj.SetActive(true);
        Play(1f);
        Assert.True(timer.timing);
        // The object's start falls within the first frame played, so the count may lack up to one
        // frame of 0.25 s.
        Assert.InRange(timer.GetValue(context), 0.75f, 1f);
    }

    [Fact]
    public void AnOperationThatReadsItsOwnTimerWarnsInsteadOfRecursing()
    {
        using var log = EngineLog.Capture();
        var (holder, timer) = Clock(updateFrequency: 1f);
        timer.operations = new() { new FloatOperation { op = Operator.Add, modifier = new FloatValue(VUKTargetType.Owner) { referenceName = "clock" } } };
        // Both the operation and the start value now read the timer itself, so a running read
        // meets the loop on two paths. The exact reading is left open; it has to end and be
        // finite.
        timer.startValue = new FloatValue(VUKTargetType.Owner) { referenceName = "clock" };
        var owned = new VUKContext(holder.GameObject);

        timer.StartTiming(owned);
        Play(1f);
        var reading = timer.GetValue(owned);
        timer.StopTiming(owned);

        Assert.True(float.IsFinite(reading));
        Assert.Contains(log.Warnings, w => w.Message.Contains("lead back to it"));
    }
}
