/*
 * Checks how a Deferred carries a value or an error along its chain of links, pauses on a nested
 * Deferred, and reports an error that nobody handled. The chain cases add links, resolve with
 * Callback or Errback, and compare the journal the links wrote with the result left at the end.
 * The coroutine cases step the engine loop after resolving and then look at the task. The garbage
 * cases drop a Deferred inside Discard, force finalizers with CollectGarbage, and step the loop,
 * which is when the warning reaches the log observers.
 */
using System.Collections;
using System.Runtime.CompilerServices;
using Korvane.Engine;
using Korvane.VUK;

namespace Korvane.Tests.Runtime;

public sealed class DeferredTests
{
    /// <summary>
    /// xUnit makes a new instance for each case, theory rows included, so the engine is reset
    /// before each one and no scene or pending report carries over.
    /// </summary>
    public DeferredTests() => EngineLoop.Reset();

    /// <summary>
    /// One shared instance lets Assert.Same show that a chain hands on the very error it was given,
    /// not a wrapped copy. The type matters too, because
    /// Assert.Throws&lt;InvalidOperationException&gt; accepts neither a base nor a derived type.
    /// </summary>
    private static readonly Exception Boom = new InvalidOperationException("boom");

    /// <summary>
    /// Links by letter: c = callback appending "c" to a text result, e = errback recovering with "fixed",
    /// p = errback passing the error on, t = callback that throws, b = both sides, answering "both".
    /// </summary>
    private static void AppendLinks(Deferred d, string links, List<string> trace)
    {
        // A letter that the switch does not know adds no link and raises nothing, so a mistyped
        // row shows up only as a wrong trace or result.
        foreach (var link in links)
        {
            switch (link)
            {
                case 'c':
                    d.AddCallback((r, _) => { trace.Add("c:" + r); return r + "c"; });
                    break;
                case 'e':
                    d.AddErrback((r, _) => { trace.Add("e:" + ((Exception)r!).Message); return "fixed"; });
                    break;
                case 'p':
                    // Returning the exception keeps the chain on the error side, while the string
                    // returned by 'e' moves it back to the callback side.
                    d.AddErrback((r, _) => { trace.Add("p:" + ((Exception)r!).Message); return r; });
                    break;
                case 't':
                    d.AddCallback((r, _) => { trace.Add("t:" + r); throw new InvalidOperationException("thrown"); });
                    break;
                case 'b':
                    // This link runs for a value and for an error alike, so it has to pick the
                    // message of an error itself. Its string answer also ends an error state.
                    d.AddBoth((r, _) => { trace.Add("b:" + (r is Exception x ? x.Message : r)); return "both"; });
                    break;
            }
        }
    }

    /// <summary>
    /// Row "tcp" traced: t receives "v" and throws, c is skipped because the chain now holds an
    /// error, and p sees "thrown" and returns it. The journal is "t:v p:thrown" and the result
    /// "error:thrown", where "error:" is a prefix the check adds and not part of the message.
    /// </summary>
    public static TheoryData<string, bool, string, string, string> Chains => new()
    {
        // resolve with, via errback, links, trace, final result
        { "v", false, "cc", "c:v c:vc", "vcc" },
        { "v", false, "ec", "c:v", "vc" },
        { "boom", false, "cec", "e:boom c:fixed", "fixedc" },
        { "boom", false, "cp", "p:boom", "error:boom" },
        { "v", false, "tcp", "t:v p:thrown", "error:thrown" },
        { "v", false, "tec", "t:v e:thrown c:fixed", "fixedc" },
        { "boom", false, "bc", "b:boom c:both", "bothc" },
        { "plain", true, "cp", "c:plain", "plainc" }, // Errback given a value runs the callback side
    };

    /// <summary>
    /// Runs each row twice, once with the links queued before the result arrives and once with them
    /// added to a Deferred that is already resolved. Both orders must give the same journal and the
    /// same result, since a link added late runs at once.
    /// </summary>
    [Theory]
    [MemberData(nameof(Chains))]
    public void LinksRunInOrderOnTheSideOfTheCurrentResult(string resolveWith, bool viaErrback, string links, string trace, string final)
    {
        foreach (var appendFirst in new[] { true, false })
        {
            using var capture = EngineLog.Capture();
            var seen = new List<string>();
            var d = new Deferred();
            // The rows hold only strings, so "boom" stands for the shared exception. Handing an
            // exception to Callback starts the chain on the error side, which is why the "boom"
            // rows need no Errback.
            object value = resolveWith == "boom" ? Boom : resolveWith;
            if (appendFirst) AppendLinks(d, links, seen);
            if (viaErrback) d.Errback(value);
            else d.Callback(value);
            if (!appendFirst) AppendLinks(d, links, seen);

            Assert.Equal(trace, string.Join(" ", seen));
            // The prefix tells an error apart from a plain value with the same text, so a chain
            // that recovered cannot pass for one that still fails.
            Assert.Equal(final, d.result is Exception x ? "error:" + x.Message : d.result);
            Assert.True(d.called);
            Assert.False(d.paused);
            Assert.Empty(d.callbacks);
            // a link that throws is written to the engine's log as an error
            Assert.Equal(links.Contains('t') ? 1 : 0, capture.Errors.Count());
        }
    }

    /// <summary>
    /// Each misuse is wrapped in a delegate so that it throws inside Assert.Throws and not while
    /// the rows are being built. The last three show that Callback and Errback share one
    /// resolution: after either has been used, both are refused.
    /// </summary>
    public static TheoryData<string, Func<Deferred>> Misuse => new()
    {
        { "Passed deferred to callback", () => Deferred.Succeed(new Deferred()) },
        { "Passed deferred or none to errback", () => Deferred.Fail(null) },
        { "Passed deferred or none to errback", () => Deferred.Fail(new Deferred()) },
        { "Already called back deferred!", () => { var d = Deferred.Succeed(1); d.Callback(2); return d; } },
        { "Already called back deferred!", () => { var d = Deferred.Succeed(1); d.Errback(Boom); return d; } },
        { "Already called back deferred!", () => { var d = Deferred.Fail(Boom); d.Callback(Boom); return d; } },
    };

    [Theory]
    [MemberData(nameof(Misuse))]
    public void MisuseIsRefusedWithItsMessage(string message, Func<Deferred> misuse)
    {
        // Assert.Throws demands exactly Exception here, so changing the code to throw a more
        // specific type would break these rows even with the same message.
        var ex = Assert.Throws<Exception>(() => misuse());
        Assert.Equal(message, ex.Message);
    }

    [Fact]
    public void ARefusedResolutionChangesNothing()
    {
        var d = new Deferred();
        // The refusal has to come before the Deferred is marked as called. Otherwise the valid
        // Callback(1) below would be turned away as a second resolution.
        Assert.Throws<Exception>(() => d.Callback(new Deferred()));
        Assert.False(d.called);
        d.Callback(1);
        Assert.Throws<Exception>(() => d.Callback(2));
        Assert.Equal(1, d.result);
    }

    [Fact]
    public void SucceedWithNoneIsAValueAndSucceedWithAnErrorFails()
    {
        // Null counts as a proper result: the Deferred is called and no longer waiting, so "no
        // result yet" cannot be read from a null result alone.
        var none = Deferred.Succeed(null);
        Assert.True(none.called);
        Assert.False(none.KeepWaiting);

        var failed = Deferred.Succeed(Boom);
        Exception? seen = null;
        // The Deferred is already resolved, so the errback runs inside AddErrback and the local is
        // set before the next line. Returning null ends the error state, which leaves no failure
        // to report later.
        failed.AddErrback((r, _) => { seen = (Exception)r!; return null; });
        Assert.Same(Boom, seen);
    }

    [Fact]
    public void ExtraArgumentsReachTheirSide()
    {
        var got = new List<string>();
        // The arguments after the link arrive as its second parameter: "v" followed by 1 and "two"
        // joined with a comma gives "v1,two". The errback and its 3 stay unused because the chain
        // holds a value throughout.
        Deferred.Succeed("v")
            .AddCallback((r, a) => { got.Add(r + string.Join(",", a)); return r; }, 1, "two")
            .AddErrback((r, a) => { got.Add("never"); return r; }, 3);
        Assert.Equal(new[] { "v1,two" }, got);
    }

    [Fact]
    public void ALinkAppendedFromInsideTheChainRunsInTheSamePass()
    {
        var seen = new List<string>();
        var d = new Deferred();
        d.AddCallback((r, _) =>
        {
            seen.Add("first");
            // Adding a link from within a running one must not start a nested pass. It goes to the
            // end of the queue, behind "second", and therefore receives "two" and not "one".
            d.AddCallback((r2, _) => { seen.Add("appended:" + r2); return r2; });
            Assert.Empty(seen.Skip(1)); // only queued while the chain runs
            return "one";
        });
        d.AddCallback((r, _) => { seen.Add("second:" + r); return "two"; });
        d.Callback("start");
        Assert.Equal(new[] { "first", "second:one", "appended:two" }, seen);
    }

    [Fact]
    public void AnUnresolvedInnerDeferredHoldsBackTheRestOfTheChain()
    {
        var seen = new List<string>();
        var inner = new Deferred();
        var outer = new Deferred();
        // Returning a Deferred from a link does not make that Deferred the result. The outer chain
        // pauses until the inner one resolves and then goes on with the inner result.
        outer.AddCallback((_, _) => inner);
        outer.AddCallback((r, _) => { seen.Add("after:" + r); return "done"; });
        outer.Callback("start");

        Assert.Empty(seen);
        // A paused chain stays called, so called alone does not mean that the result is ready.
        // KeepWaiting takes the pause into account as well.
        Assert.True(outer.called);
        Assert.True(outer.paused);
        Assert.True(outer.KeepWaiting);
        outer.AddCallback((r, _) => { seen.Add("queued:" + r); return r; }); // only queues while paused
        Assert.Empty(seen);

        // Resolving the inner Deferred resumes the outer chain within this same call. The waiting
        // link turns "inner" into "done", and the link queued during the pause then receives
        // "done".
        inner.Callback("inner");
        Assert.Equal(new[] { "after:inner", "queued:done" }, seen);
        Assert.False(outer.paused);
        Assert.False(outer.KeepWaiting);
        Assert.Equal("done", outer.result);

        // The start value "unset" tells a callback that ran with null apart from one that did not
        // run at all.
        object? innerLater = "unset";
        inner.AddCallback((r, _) => innerLater = r);
        Assert.Null(innerLater); // handed on, so the inner one is left with none
    }

    [Fact]
    public void ASettledInnerDeferredContinuesAtOnceAndCarriesItsError()
    {
        var outer = Deferred.Succeed("start")
            .AddCallback((_, _) => Deferred.Succeed("inner"))
            .AddCallback((r, _) => r + "!");
        Assert.Equal("inner!", outer.result);
        Assert.False(outer.paused);

        var innerFailure = new Deferred();
        var failing = Deferred.Succeed("start").AddCallback((_, _) => innerFailure);
        // The error moves to the outer chain and the inner result becomes null. Only one of the
        // two then still holds the failure, so it is not reported twice when both are dropped.
        innerFailure.Errback(Boom);
        Assert.Same(Boom, failing.result);
        Assert.Null(innerFailure.result);
    }

    [Fact]
    public void NestedPausesResumeInOrder()
    {
        var a = new Deferred();
        var b = new Deferred();
        var seen = new List<string>();
        var outer = Deferred.Succeed(0)
            .AddCallback((_, _) => a)
            .AddCallback((r, _) => { seen.Add("1:" + r); return b; })
            .AddCallback((r, _) => { seen.Add("2:" + r); return "end"; });
        // The first resume runs only link 1, which returns b and pauses the chain again. Link 2
        // has to wait for b even though the chain was just released.
        a.Callback("a");
        Assert.True(outer.paused);
        b.Callback("b");
        Assert.Equal(new[] { "1:a", "2:b" }, seen);
        Assert.Equal("end", outer.result);
        Assert.False(outer.paused);
    }

    [Fact]
    public void KeepWaitingFollowsTheState()
    {
        var d = new Deferred();
        Assert.True(d.KeepWaiting);
        d.Callback(1);
        Assert.False(d.KeepWaiting);

        var failed = Deferred.Fail(Boom);
        // Reading KeepWaiting on a failed Deferred throws the stored error, so a caller that polls
        // the property must be ready for an exception and not just for false.
        Assert.Same(Boom, Assert.Throws<InvalidOperationException>(() => failed.KeepWaiting));
    }

    [Fact]
    public void WaitForHandsOverTheResultOnce()
    {
        var d = new Deferred();
        // The iterator yields null while the Deferred is unresolved, then the result once, and
        // then ends. With "value" the MoveNext answers are true, true, false.
        var body = d.WaitFor();
        Assert.True(body.MoveNext());
        Assert.Null(body.Current);
        d.Callback("value");
        Assert.True(body.MoveNext());
        Assert.Equal("value", body.Current);
        Assert.False(body.MoveNext());
        Assert.Throws<NotSupportedException>(() => body.Reset());

        // WaitFor itself does not throw for a failed Deferred. The error comes out of the first
        // MoveNext, which is why only that call sits inside Assert.Throws.
        var failed = Deferred.Fail(Boom).WaitFor();
        Assert.Same(Boom, Assert.Throws<InvalidOperationException>(() => failed.MoveNext()));
    }

    /// <summary>
    /// Journals both sides of one yield. A missing "after" entry therefore means that the coroutine
    /// was not resumed past its wait.
    /// </summary>
    private sealed class Waiter : Behaviour
    {
        public readonly List<string> Steps = new();

        public IEnumerator WaitOn(Deferred d)
        {
            Steps.Add("before");
            yield return d;
            Steps.Add("after:" + d.result);
        }
    }

    [Fact]
    public void ATaskWaitingOnADeferredResumesOnAValueAndEndsOnAnError()
    {
        var waiter = new GameObject("waiter").AddComponent<Waiter>();
        var ok = new Deferred();
        var bad = new Deferred();
        var okTask = waiter.StartCoroutine(waiter.WaitOn(ok));
        var badTask = waiter.StartCoroutine(waiter.WaitOn(bad));
        EngineLoop.Step();
        Assert.Equal(new[] { "before", "before" }, waiter.Steps);

        // The capture has to be open before the failing step, because the error that ends the
        // second task is looked up in it below.
        using var capture = EngineLog.Capture();
        ok.Callback("fine");
        bad.Errback(Boom);
        EngineLoop.Step();
        Assert.Equal(new[] { "before", "before", "after:fine" }, waiter.Steps);
        Assert.True(okTask!.IsDone);
        Assert.True(badTask!.IsDone);
        // The failed wait ends its task without resuming the body, so IsDone is true for both
        // tasks and only Failed tells them apart.
        Assert.True(badTask.Failed);
        Assert.Contains(capture.Errors, e => e.Message.Contains("boom"));
    }

    [Fact]
    public void ATaskKeepsWaitingWhileTheChainIsPaused()
    {
        var waiter = new GameObject("waiter").AddComponent<Waiter>();
        var inner = new Deferred();
        // The outer Deferred is already called when the coroutine starts, but paused on inner.
        // Three frames without "after" show that the wait follows the pause and not the called
        // flag.
        var outer = Deferred.Succeed(1).AddCallback((_, _) => inner);
        waiter.StartCoroutine(waiter.WaitOn(outer));
        EngineLoop.RunFrames(3);
        Assert.Equal(new[] { "before" }, waiter.Steps);
        inner.Callback("late");
        EngineLoop.Step();
        Assert.Equal(new[] { "before", "after:late" }, waiter.Steps);
    }

    [Fact]
    public void DeferredListKeepsInputOrderAndEveryOutcome()
    {
        var first = new Deferred();
        var second = new Deferred();
        var settled = Deferred.Succeed("settled");
        // Only first and second are still open, which gives a remain of 2. Plain items, null and
        // the settled Deferred are recorded during construction.
        var list = new DeferredList(new object?[] { "plain", first, null, settled, second, Boom });
        Assert.False(list.called);
        Assert.Equal(2, list.remain);

        second.Errback(Boom);
        Assert.False(list.called);
        first.Callback("one");
        Assert.True(list.called);
        Assert.False(list.KeepWaiting);

        var entries = Assert.IsType<List<DeferredListEntry>>(list.result);
        Assert.Same(list.results, entries);
        // Entries keep the position of their item, not the order of completion: second fails
        // before first succeeds, yet first stays at index 1. A bare exception in the input is a
        // plain value and counts as ok, while the same error from a Deferred counts as failed.
        Assert.Equal(
            new[] { "ok: plain", "ok: one", "ok: null", "ok: settled", "failed: " + Boom, "ok: " + Boom },
            entries.Select(e => e.ToString()));
        // the list never consumes an item's error
        Assert.Same(Boom, second.result);
        Assert.Equal("one", first.result);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void DeferredListOfNothingPendingResolvesWhileBeingMade(int items)
    {
        // Even numbers go in bare and odd ones as settled Deferreds, so 0, 1 and 2 items cover the
        // empty list, a plain item, and a mix. An empty list must resolve too, as no later
        // completion would trigger it.
        var source = Enumerable.Range(0, items).Select(i => i % 2 == 0 ? (object?)i : Deferred.Succeed(i));
        var list = new DeferredList(source);
        Assert.True(list.called);
        Assert.Equal(items, ((List<DeferredListEntry>)list.result!).Count);
        Assert.All(list.results, e => Assert.True(e.isSuccess));
    }

    [Fact]
    public void GatherResultsGivesValuesInInputOrder()
    {
        var later = new Deferred();
        // The bare exception is gathered as a value and does not make the whole fail, whereas the
        // failure of a Deferred does.
        var gathered = Deferred.GatherResults(new object?[] { later, "plain", Boom, Deferred.Succeed(3) });
        Assert.False(gathered.called);
        later.Callback("later");
        Assert.Equal(new object?[] { "later", "plain", Boom, 3 }, (List<object?>)gathered.result!);
    }

    [Fact]
    public void GatherResultsFailsWithTheFirstFailureInInputOrder()
    {
        var firstError = new InvalidOperationException("first");
        var secondError = new InvalidOperationException("second");
        var a = new Deferred();
        var b = new Deferred();
        var gathered = Deferred.GatherResults(new object?[] { a, b });
        // b fails first in time, but the gathered Deferred waits for a and then picks the error by
        // position. Settling on the first failure to arrive would give secondError here.
        b.Errback(secondError);
        a.Errback(firstError);
        Assert.Same(firstError, gathered.result);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(9)]
    [InlineData(40)]
    public void LongChainsRunEveryLinkOnceInOrder(int count)
    {
        foreach (var resolveFirst in new[] { false, true })
        {
            var d = new Deferred();
            if (resolveFirst) d.Callback("");
            for (var i = 0; i < count; i++)
            {
                // The links queued before resolving run after the loop has ended, so each needs
                // its own copy. Capturing i would make them all see count.
                var n = i;
                d.AddCallback((r, _) =>
                {
                    // Every third link appends another while the chain runs; it runs after those queued before it.
                    if (n % 3 == 0) d.AddCallback((r2, _) => r2 + "+");
                    return r + n.ToString("x") + ",";
                });
            }
            if (!resolveFirst)
            {
                Assert.Equal(count, d.callbacks.Count);
                d.Callback("");
            }

            var expected = string.Concat(Enumerable.Range(0, count).Select(i => i.ToString("x") + ","));
            // One link in three, starting with 0, appends a "+", which makes count / 3 rounded up.
            // For 4 links those are 0 and 3, and (4 + 2) / 3 = 2 gives "0,1,2,3,++". In the
            // resolved-first order each "+" directly follows its own link, giving "0,+1,2,3,+".
            if (!resolveFirst) expected += new string('+', (count + 2) / 3);
            else expected = string.Concat(Enumerable.Range(0, count).Select(i => i.ToString("x") + "," + (i % 3 == 0 ? "+" : "")));
            Assert.Equal(expected, d.result);
            Assert.Empty(d.callbacks);
        }
    }

    [Fact]
    public void OnlyTheStateADiscardedDeferredEndsInIsReported()
    {
        var messages = new List<LogMessage>();
        Log.getInstance().addLogObserver(messages.Add);
        using var capture = EngineLog.Capture();
        var handled = new InvalidOperationException("handled");
        var later = new InvalidOperationException("later");
        // Failed, recovered, then failed again: the last error is the one reported.
        Discard(() => Deferred.Fail(handled).AddErrback((_, _) => "ok").AddCallback((_, _) => later));
        // Failed, then paused for ever on a Deferred an errback returned: nothing is settled, nothing is reported.
        Discard(() => Deferred.Fail(handled).AddErrback((_, _) => new Deferred()));
        // Failed while paused, recovered on resuming.
        Discard(() =>
        {
            var inner = new Deferred();
            var d = Deferred.Fail(handled).AddErrback((_, _) => inner).AddErrback((_, _) => "ok");
            inner.Errback(handled);
            return d;
        });
        // Finalizers have to finish before the step, because reports are written while the loop
        // runs and not while objects are collected.
        CollectGarbage();
        EngineLoop.Step();
        var message = Assert.Single(messages);
        Assert.Equal("Unhandled error in Deferred!" + later, message.message);
    }

    /// <summary>
    /// Without inlining, the Deferred lives only in this method's frame and is unreachable once it
    /// returns. Inlined into the caller, a leftover reference could keep it alive through the
    /// collection.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void Discard(Func<Deferred> make) => make();

    private static void CollectGarbage()
    {
        // A finalizer runs after the collection that finds its object dead, so each round waits
        // for finalizers. Repeating the round lets a later one pick up objects that the earlier
        // ones still kept alive.
        for (var i = 0; i < 3; i++)
        {
            GC.Collect();
            GC.WaitForPendingFinalizers();
        }
    }

    [Fact]
    public void ADiscardedFailureWarnsOnTheMainThread()
    {
        var messages = new List<LogMessage>();
        Log.getInstance().addLogObserver(messages.Add);
        var error = new InvalidOperationException("lost");
        // Only this Deferred ends in a settled error. The ones below recover, hold a value, pause
        // or never resolve, and so must stay silent, which leaves exactly one message.
        Discard(() => Deferred.Fail(error));
        Discard(() => Deferred.Fail(error).AddErrback((_, _) => "handled"));
        Discard(() => Deferred.Succeed(1));
        Discard(() => Deferred.Succeed(1).AddCallback((_, _) => new Deferred())); // paused for ever
        Discard(() => new Deferred());
        CollectGarbage();
        Assert.Empty(messages); // nothing is written from the finalizer thread

        EngineLoop.Step();
        var message = Assert.Single(messages);
        Assert.Equal(Log.LogSeverity.warning, message.severity);
        Assert.Equal("Unhandled error in Deferred!" + error, message.message);
    }

    [Fact]
    public void FailuresFromAnEarlierWorldAreNotReported()
    {
        Discard(() => Deferred.Fail(new InvalidOperationException("old")));
        // The reset falls between the failure and its report. A Deferred from before it must not
        // write into the new world, even though its finalizer may run only afterwards.
        EngineLoop.Reset();
        var messages = new List<LogMessage>();
        Log.getInstance().addLogObserver(messages.Add);
        CollectGarbage();
        EngineLoop.Step();
        Assert.Empty(messages);
    }
}
