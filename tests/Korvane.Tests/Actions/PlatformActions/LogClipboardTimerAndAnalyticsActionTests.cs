/*
 * Checks the actions that write to the log, fill the clipboard, start and stop timers, and gather
 * analytics data. Most tests add an action to the shared owner object, give it values directly or
 * through named entries in ValueHolder.Globals, run it, and read the effect from the captured log,
 * the clipboard or the timer. The timer and event data tests build their own holder, because they
 * need variables that belong to an object.
 */
using System.Globalization;
using Korvane.Engine;
using Korvane.Tests.Runtime.Containers;
using Korvane.Tests.Values.Computed;
using Korvane.VUK;
using Korvane.VUK.Values;

namespace Korvane.Tests.Actions.PlatformActions;

public sealed class LogClipboardTimerAndAnalyticsActionTests
{
    private readonly GameObject owner = new("Owner");

    /// <summary>
    /// Field initialisers run before the constructor body, so owner already exists when the engine
    /// is reset.
    /// </summary>
    public LogClipboardTimerAndAnalyticsActionTests() => EngineLoop.Reset();

    private VUKContext Context => new(owner);

    /// <summary>
    /// A variable reaches the action through the global named shown, wrapped by its type: 12
    /// becomes an IntegerValue, 1.5f a FloatValue, the rest an UntypedValue. With null the action's
    /// value field is left as it was, so the message stands alone.
    /// </summary>
    private LogAction Log(string message, object? variable, DebugTypes type = DebugTypes.Normal)
    {
        var action = owner.AddComponent<LogAction>();
        action.type = type;
        action.message = new StringValue(message);
        if (variable is not null)
        {
            ValueHolder.Globals["shown"] = variable switch
            {
                int i => new IntegerValue(i),
                float f => new FloatValue(f),
                _ => new UntypedValue(variable),
            };
            action.value = new ValueReference { isGlobal = true, referenceName = "shown" };
        }
        return action;
    }

    /// <summary>
    /// The space belongs to each part, not between them, so it also trails at the end. An empty
    /// message drops out together with its space: 12 alone gives "12 " with nothing in front.
    /// </summary>
    [Theory]
    [InlineData("msg", 12, "msg 12 ")]
    [InlineData("", 12, "12 ")]
    [InlineData("msg", null, "msg ")]
    [InlineData("hp", 1.5f, "hp 1.5 ")]
    public void TheMessageAndTheValueAreEachFollowedByASpace(string message, object? variable, string expected)
    {
        var culture = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = new CultureInfo("de-DE"); // a comma culture must not change the log
        try
        {
            using var log = EngineLog.Capture();
            Log(message, variable).Run(Context);
            Assert.Equal(expected, Assert.Single(log.Entries).Message);
        }
        finally
        {
            // The culture outlives the test body, so it is put back even when an assertion throws.
            CultureInfo.CurrentCulture = culture;
        }
    }

    /// <summary>
    /// The last row casts 7, which is not one of the three named levels, and expects it to log as
    /// plain information. The entry's context must be the object found by name, not the object that
    /// holds the action.
    /// </summary>
    [Theory]
    [InlineData(DebugTypes.Normal, LogSeverity.Info)]
    [InlineData(DebugTypes.Warning, LogSeverity.Warning)]
    [InlineData(DebugTypes.Error, LogSeverity.Error)]
    [InlineData((DebugTypes)7, LogSeverity.Info)]
    public void EachLevelLogsAtItsSeverityPointingAtTheTarget(DebugTypes type, LogSeverity severity)
    {
        var pinged = new GameObject("Pinged");
        var action = Log("look", null, type);
        action.pingTarget = new VUKTarget(VUKTargetType.Named, "Pinged");
        using var log = EngineLog.Capture();
        action.Run(Context);
        var entry = Assert.Single(log.Entries);
        Assert.Equal((severity, pinged), (entry.Severity, entry.Context));
    }

    /// <summary>
    /// There are two ways to have no value: the reference names a variable that does not exist, or
    /// it names one that holds null. Both must stay silent, so one capture spans the two runs.
    /// </summary>
    [Fact]
    public void NothingIsLoggedWhenTheMessageIsEmptyAndThereIsNoValue()
    {
        var action = Log("", null);
        action.value = new ValueReference { isGlobal = true, referenceName = "missing" };
        ValueHolder.Globals["none"] = new UntypedValue(null);
        using var log = EngineLog.Capture();
        action.Run(Context);
        action.value = new ValueReference { isGlobal = true, referenceName = "none" };
        action.Run(Context);
        Assert.Empty(log.Entries);
    }

    /// <summary>
    /// The middle part is read from a global when the action runs, and the null postfix adds
    /// nothing: "Balls caught: " and "3" are simply joined.
    /// </summary>
    [Fact]
    public void TheClipboardGetsPrefixTextAndPostfix()
    {
        ValueHolder.Globals["caught"] = new StringValue("3");
        var copy = owner.AddComponent<CopyTextToClipboardAction>();
        copy.prefix = new StringValue("Balls caught: ");
        copy.text = new StringValue(VUKTargetType.Global) { referenceName = "caught" };
        copy.postfix = new StringValue((string?)null);
        copy.Run(Context);
        Assert.Equal("Balls caught: 3", Application.SystemCopyBuffer);
    }

    // The reset sets the number behind the stopped reading; a running timer reads the same either way.
    [Theory]
    [InlineData(false, 0f)]
    [InlineData(true, 5f)]
    public void StartingATimerCountsFromNowAndAResetSetsItsStoppedNumberBack(bool reset, float lastValue)
    {
        // The holder carries the timer as its own variable named round, which both actions then
        // reach through an owner reference.
        var (holder, timer) = Values.Computed.Computed.Holder<TimerValue>("round");
        timer.startValue = new FloatValue(5f);
        var start = Tree.Add<StartTimerAction>(holder.GameObject, "start");
        start.timer = new ValueReference(VUKTargetType.Owner) { referenceName = "round" };
        start.reset = new BoolValue(reset);
        var stop = Tree.Add<StopTimerAction>(holder.GameObject, "stop");
        stop.timer = start.timer;
        var context = new VUKContext(holder.GameObject);

        start.Run(context);
        Assert.Equal((true, lastValue), (timer.timing, timer.lastValue));
        EngineLoop.Advance(2f, 0.25f);
        // While running, the timer reads its start value plus the time passed: 5 + 2 = 7. Reset
        // makes no difference to this.
        Assert.Equal(7f, timer.GetValue(context));

        stop.Run(context);
        Assert.False(timer.timing);
        // Once stopped it reads 2, the seconds that were timed, without the start value. Both rows
        // agree, so the 0 or 5 seen in lastValue after the start has been replaced by then.
        Assert.Equal(2f, timer.GetValue(context));
    }

    /// <summary>
    /// The variable exists but holds a plain number. The action passes over it without a log entry
    /// and does not stay running.
    /// </summary>
    [Fact]
    public void TimerActionsOnAVariableThatIsNoTimerDoNothing()
    {
        ValueHolder.Globals["n"] = new FloatValue(1f);
        var start = owner.AddComponent<StartTimerAction>();
        start.timer = new ValueReference { isGlobal = true, referenceName = "n" };
        using var log = EngineLog.Capture();
        start.Run(Context);
        Assert.Empty(log.Entries);
        Assert.False(start.IsRunning);
    }

    /// <summary>
    /// A new action already draws the warning from its default time, and a time of 1 clears it.
    /// Only results for startingTime are looked at, so other findings do not disturb the test.
    /// </summary>
    [Fact]
    public void AStartingTimeOfZeroOrLessWarns()
    {
        var start = Tree.Add<StartTimerAction>(owner, "start");
        Assert.Contains(start.Validate(), r => r.name == "startingTime" && r.message == "Time values should be greater than 0.");
        start.startingTime = new FloatValue(1f);
        Assert.DoesNotContain(start.Validate(), r => r.name == "startingTime");
    }

    /// <summary>
    /// Both directions are run in turn, so neither check can pass just because the switch already
    /// stood that way.
    /// </summary>
    [Fact]
    public void ThePerformanceReportingSwitchFollowsTheAction()
    {
        var enable = owner.AddComponent<AnalyticsEnablePerformanceReportingAction>();
        enable.enable = new BoolValue(false);
        enable.Run(Context);
        Assert.False(Analytics.PerformanceReportingEnabled);
        enable.enable = new BoolValue(true);
        enable.Run(Context);
        Assert.True(Analytics.PerformanceReportingEnabled);
    }

    /// <summary>
    /// Two children share the name level, and the later value, 2, replaces the 1. The child named
    /// hidden is switched off and must be missing from the data; the comparison covers the whole
    /// dictionary, so an extra entry would fail it.
    /// </summary>
    [Fact]
    public void EventDataGathersTheActiveChildVariablesAndALaterNameWins()
    {
        var (holder, parts) = Values.Computed.Computed.Holder(("level", typeof(IntegerValueComponent)), ("level", typeof(IntegerValueComponent)), ("coins", typeof(FloatValueComponent)), ("hidden", typeof(IntegerValueComponent)));
        ((IntegerValueComponent)parts[0]).value = 1;
        ((IntegerValueComponent)parts[1]).value = 2;
        ((FloatValueComponent)parts[2]).value = 9.5f;
        parts[3].GameObject.SetActive(false);
        var action = holder.GameObject.AddComponent<AnalyticsScreenVisitAction>();

        var data = action.GetEventData(new VUKContext());

        Assert.Equal(new Dictionary<string, object?> { ["level"] = 2, ["coins"] = 9.5f }, data);
        Assert.True(action.Run(new VUKContext()).called);
    }
}
