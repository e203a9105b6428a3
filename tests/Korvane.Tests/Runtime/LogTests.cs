/*
 * Checks a shared log object that passes each message to its registered observers and then writes
 * it to the engine log. The instance and its observers last until EngineLoop.Reset, so the
 * constructor, which xunit runs for each test case, resets first. The tests register delegates,
 * log through log, err or deferr, and compare what the observers got with the entries held by
 * EngineLog.Capture.
 */
using Korvane.Engine;

namespace Korvane.Tests.Runtime;

public sealed class LogTests
{
    public LogTests() => EngineLoop.Reset();

    [Fact]
    public void InstanceIsSharedUntilTheWorldIsReset()
    {
        var first = Log.getInstance();
        Assert.Same(first, Log.getInstance());
        first.addLogObserver(_ => { });
        EngineLoop.Reset();
        Assert.Empty(Log.getInstance().logObservers);
    }

    [Theory]
    [InlineData(Log.LogSeverity.debug)]
    [InlineData(Log.LogSeverity.info)]
    [InlineData(Log.LogSeverity.warning)]
    [InlineData(Log.LogSeverity.error)]
    [InlineData(Log.LogSeverity.fatal)]
    public void EveryMessageIsAnOrdinaryEngineEntry(Log.LogSeverity severity)
    {
        using var capture = EngineLog.Capture();
        Log.getInstance().log("hello " + severity, severity);
        var entry = Assert.Single(capture.Entries);
        // The severity passed in does not reach the engine entry: even fatal arrives as Info.
        Assert.Equal(Engine.LogSeverity.Info, entry.Severity);
        Assert.Equal("hello " + severity, entry.Message);
    }

    [Fact]
    public void ObserversSeeTheMessageInRegistrationOrderBeforeTheEngineLog()
    {
        using var capture = EngineLog.Capture();
        var seen = new List<string>();
        var log = Log.getInstance();
        // Reading the entry count inside the observer proves the order: 0 means the engine log has
        // not been written yet, and the single entry asserted at the end shows that it was written
        // afterwards.
        log.addLogObserver(m => seen.Add("a:" + m.message + ":" + m.severity + ":" + capture.Entries.Count));
        log.addLogObserver(m => seen.Add("b:" + m.message + ":" + m.timestamp + ":" + (m.component ?? "none")));
        log.log("text");
        Assert.Equal(new[] { "a:text:info:0", "b:text:0:none" }, seen);
        Assert.Single(capture.Entries);
    }

    [Fact]
    public void RemovingAnObserverAddedTwiceLeavesOneRegistration()
    {
        var calls = 0;
        logObserver observer = _ => calls++;
        var log = Log.getInstance();
        log.addLogObserver(observer);
        log.addLogObserver(observer);
        // One removal takes away one of the two registrations, so one call remains when the
        // message is logged.
        log.removeLogObserver(observer);
        log.removeLogObserver(_ => { }); // never registered: ignored
        log.log("x");
        Assert.Equal(1, calls);
    }

    [Fact]
    public void ErrLogsTheFullTextAtSeverityError()
    {
        Exception error;
        try
        {
            // The exception has to be thrown, not just created, because only a thrown one carries
            // the stack trace that the last assertion searches.
            throw new InvalidOperationException("broken");
        }
        catch (Exception ex)
        {
            error = ex;
        }
        LogMessage? got = null;
        Log.getInstance().addLogObserver(m => got = m);
        Log.getInstance().err(error);
        Assert.NotNull(got);
        Assert.Equal(30, (int)got!.severity);
        Assert.Equal(error.ToString(), got.message);
        Assert.Contains(nameof(ErrLogsTheFullTextAtSeverityError), got.message); // the stack trace is part of it
    }

    [Fact]
    public void AThrowingObserverEndsTheCall()
    {
        using var capture = EngineLog.Capture();
        var later = false;
        var log = Log.getInstance();
        log.addLogObserver(_ => throw new InvalidOperationException("observer"));
        log.addLogObserver(_ => later = true);
        // The observer's exception leaves log itself, so neither the second observer nor the
        // engine log, which come after it, is reached.
        Assert.Throws<InvalidOperationException>(() => log.log("x"));
        Assert.False(later);
        Assert.Empty(capture.Entries);
    }

    [Fact]
    public void ObserversChangedDuringDeliveryTakeEffectFromTheNextMessage()
    {
        var seen = new List<string>();
        var log = Log.getInstance();
        logObserver late = m => seen.Add("late:" + m.message);
        logObserver second = m => seen.Add("second:" + m.message);
        // Assigned null first so that the lambda below can name its own variable when it removes
        // itself.
        logObserver first = null!;
        first = m =>
        {
            seen.Add("first:" + m.message);
            log.removeLogObserver(first);
            log.removeLogObserver(second);
            log.addLogObserver(late);
        };
        log.addLogObserver(first);
        log.addLogObserver(second);
        log.log("1");
        log.log("2");
        // During message 1 the first observer removes itself and second and adds late, yet second
        // still gets "1" and late does not. Message 2 then goes to late alone.
        Assert.Equal(new[] { "first:1", "second:1", "late:2" }, seen);
    }

    [Fact]
    public void DeferrLogsTheErrorAndKeepsTheChainOnItsErrorSide()
    {
        var messages = new List<LogMessage>();
        Log.getInstance().addLogObserver(messages.Add);
        var error = new InvalidOperationException("save failed");
        object? reached = null;
        // The second errback is the probe: it runs only if deferr leaves the chain on the error
        // side, otherwise reached stays null.
        Korvane.VUK.Deferred.Fail(error)
            .AddErrback(Log.getInstance().deferr)
            .AddErrback((r, _) => reached = r);
        Assert.Same(error, reached);
        var message = Assert.Single(messages);
        Assert.Equal(Log.LogSeverity.error, message.severity);
        Assert.Equal(error.ToString(), message.message);
    }
}
