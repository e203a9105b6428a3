/*
 * Pins down when coroutine steps run and what ends a task: normal completion, a stop,
 * deactivation, destruction or an exception. Routines write to the shared Journal, and the tests
 * compare its entries with the number of frames they ran. StartCoroutine runs a routine up to its
 * first unsatisfied wait before it returns, so the expected lists include entries made before any
 * frame. The constructor resets the engine and clears the Journal, because entries left by an
 * earlier test would break those comparisons.
 */
using System.Collections;

namespace Korvane.Engine.Tests.Conformance;

public sealed class TaskTests
{
    public TaskTests()
    {
        EngineLoop.Reset();
        Journal.Clear();
    }

    private sealed class Host : Behaviour
    {
    }

    private sealed class Flag : CustomYieldInstruction
    {
        /// <summary>
        /// Returns false by default, so a new Flag is a wait that is already over. Tests replace
        /// the delegate to hold the wait or to make it throw.
        /// </summary>
        public Func<bool> Keep = () => false;
        public override bool KeepWaiting => Keep();
    }

    private static Host NewHost(string name = "host") => new GameObject(name).AddComponent<Host>();

    /// <summary>
    /// Writes one entry per resume and yields the given wait after it; null waits one frame. The
    /// first entry is made during StartCoroutine, so n frames later the Journal holds n + 1 entries
    /// as long as count is not used up.
    /// </summary>
    private static IEnumerator Steps(string name, int count, object? wait = null)
    {
        for (var i = 0; i < count; i++)
        {
            Journal.Add(name + "." + i);
            yield return wait;
        }
        Journal.Add(name + ".end");
    }

    /// <summary>
    /// Ends without yielding, so its task is already done when StartCoroutine returns.
    /// </summary>
    private static IEnumerator Empty()
    {
        Journal.Add("empty");
        yield break;
    }

    public static TheoryData<string> SatisfiedWaits => new() { "nested task without waits", "finished task", "custom wait", "wait until", "wait while" };

    [Theory]
    [MemberData(nameof(SatisfiedWaits))]
    public void AWaitThatIsAlreadySatisfiedCostsNoFrame(string kind)
    {
        var host = NewHost();
        var finished = host.StartCoroutine(Empty())!;
        Assert.True(finished.IsDone);
        // Drops the "empty" entry written by the finished task, so that "before" is the first
        // entry.
        Journal.Clear();

        IEnumerator Routine()
        {
            Journal.Add("before");
            yield return kind switch
            {
                "nested task without waits" => Empty(),
                "finished task" => finished,
                "custom wait" => new Flag(),
                "wait until" => new WaitUntil(() => true),
                _ => new WaitWhile(() => false),
            };
            Journal.Add("after");
        }

        host.StartCoroutine(Routine());
        // No frame is run here, so "after" can only be present if StartCoroutine went straight
        // through the wait. The nested case also writes "empty" in between, which is why only the
        // first and last entries are compared.
        Assert.Equal("before", Journal.Calls[0]);
        Assert.Equal("after", Journal.Calls[^1]);
    }

    [Fact]
    public void TasksSurviveDisablingButEndWhenTheObjectIsDeactivated()
    {
        var host = NewHost();
        host.Enabled = false;
        Assert.NotNull(host.StartCoroutine(Steps("t", 10)));
        EngineLoop.RunFrames(2);
        // One entry comes from the start and two from the frames, although the host was disabled
        // before the task began.
        Assert.Equal(new[] { "t.0", "t.1", "t.2" }, Journal.Calls);

        // Reactivating straight away shows that the task has ended and is not merely paused: three
        // more frames add nothing.
        host.GameObject.SetActive(false);
        host.GameObject.SetActive(true);
        EngineLoop.RunFrames(3);
        Assert.Equal(new[] { "t.0", "t.1", "t.2" }, Journal.Calls);
    }

    [Fact]
    public void StartingATaskOnAnInactiveObjectStartsNothingAndWarns()
    {
        var host = NewHost();
        var parent = new GameObject("parent");
        host.Transform.SetParent(parent.Transform);
        // Only the parent is switched off, so the refusal has to depend on the whole chain of
        // parents and not on the host's own flag.
        parent.SetActive(false);
        using var log = EngineLog.Capture();

        Assert.Null(host.StartCoroutine(Steps("t", 1)));

        Assert.Empty(Journal.Calls);
        Assert.Contains(log.Entries, e => e.Severity == LogSeverity.Warning);
        // Making the host active again must not start the refused routine late.
        parent.SetActive(true);
        EngineLoop.RunFrames(2);
        Assert.Empty(Journal.Calls);
    }

    [Fact]
    public void ManyNestedTasksThatEndWithoutWaitingRunInOneGoWithoutDeepeningTheStack()
    {
        var host = NewHost();
        var ran = 0;
        IEnumerator Instant()
        {
            ran++;
            yield break;
        }
        IEnumerator Outer()
        {
            for (var i = 0; i < 100_000; i++) yield return Instant();
            Journal.Add("outer.end");
        }

        // A small stack makes a resume that recurses per nested task overflow long before the end.
        var thread = new Thread(() => host.StartCoroutine(Outer()), 256 * 1024);
        thread.Start();
        // Join waits for the whole chain, so ran and the Journal can be read here without locking.
        // No frame is stepped, which means all 100,000 nested tasks ran inside the one
        // StartCoroutine call.
        thread.Join();

        Assert.Equal(100_000, ran);
        Assert.Equal(new[] { "outer.end" }, Journal.Calls);
    }

    [Fact]
    public void StoppingATaskEndsTheNestedTaskItWaitsOn()
    {
        var host = NewHost();
        IEnumerator Outer()
        {
            yield return Steps("inner", 10);
            Journal.Add("outer.after");
        }

        var outer = host.StartCoroutine(Outer());
        EngineLoop.Step();
        // By now inner.0 came from the start and inner.1 from the step. Stopping only the outer
        // task must prevent both inner.2 and outer.after.
        host.StopCoroutine(outer);
        EngineLoop.RunFrames(3);

        Assert.Equal(new[] { "inner.0", "inner.1" }, Journal.Calls);
    }

    [Fact]
    public void AnExceptionInANestedTaskEndsEveryTaskWaitingOnItAndIsLoggedOnce()
    {
        var host = NewHost();
        IEnumerator Failing()
        {
            yield return null;
            throw new InvalidOperationException("boom");
        }
        IEnumerator Middle()
        {
            yield return Failing();
            Journal.Add("middle.after");
        }
        IEnumerator Waiting(Coroutine target)
        {
            yield return target;
            Journal.Add("other.after");
        }

        using var log = EngineLog.Capture();
        var middle = host.StartCoroutine(Middle())!;
        // This task lives on another host and waits on the handle of middle, so the failure has to
        // reach waiters beyond the nested chain.
        var other = NewHost("other").StartCoroutine(Waiting(middle))!;
        EngineLoop.RunFrames(3);

        Assert.Empty(Journal.Calls);
        Assert.True(middle.IsDone && middle.Failed);
        Assert.True(other.IsDone);
        // Three routines end because of the one exception, but it may be logged only once.
        Assert.Single(log.Entries, e => e.Severity >= LogSeverity.Error && e.Message.Contains("boom"));
    }

    [Fact]
    public void AKeepWaitingThatThrowsEndsTheTaskAndItsWaitersAndIsLoggedOnce()
    {
        var host = NewHost();
        var flag = new Flag { Keep = () => true };
        IEnumerator Inner()
        {
            yield return flag;
            Journal.Add("inner.after");
        }
        IEnumerator Outer()
        {
            yield return Inner();
            Journal.Add("outer.after");
        }

        using var log = EngineLog.Capture();
        var outer = host.StartCoroutine(Outer())!;
        EngineLoop.Step();
        // The wait has already held for a frame, so the exception comes from a later test of
        // KeepWaiting and not from the one at the yield.
        flag.Keep = () => throw new InvalidOperationException("keep");
        EngineLoop.RunFrames(3);

        Assert.Empty(Journal.Calls);
        Assert.True(outer.IsDone);
        Assert.Single(log.Entries, e => e.Message.Contains("keep"));
    }

    [Fact]
    public void AKeepWaitingThatThrowsAtTheFirstTestEndsTheTaskAtOnce()
    {
        var host = NewHost();
        IEnumerator Routine()
        {
            yield return new Flag { Keep = () => throw new InvalidOperationException("early") };
            Journal.Add("after");
        }
        using var log = EngineLog.Capture();
        // The exception is raised while StartCoroutine is still running, yet the caller gets a
        // handle that is already done, not null and not the exception.
        var task = host.StartCoroutine(Routine())!;
        Assert.True(task.IsDone);
        EngineLoop.Step();
        Assert.Empty(Journal.Calls);
        Assert.Single(log.Entries, e => e.Message.Contains("early"));
    }

    [Fact]
    public void ATaskMayStopItselfFromInsideItsOwnStep()
    {
        var host = NewHost();
        Coroutine? self = null;
        IEnumerator Routine()
        {
            Journal.Add("one");
            yield return null;
            // Stopping does not cut off the step in progress: the code runs on to its next yield,
            // so "two" is written and "three" is not. The variable self is set by then, because
            // this line is first reached a frame after StartCoroutine returned.
            host.StopCoroutine(self);
            Journal.Add("two");
            yield return null;
            Journal.Add("three");
        }
        self = host.StartCoroutine(Routine());
        EngineLoop.RunFrames(3);
        Assert.Equal(new[] { "one", "two" }, Journal.Calls);
        Assert.True(self!.IsDone);
    }

    [Fact]
    public void DestroyingTheHostEndsItsTasksAtOnce()
    {
        var host = NewHost();
        host.StartCoroutine(Steps("t", 10));
        // Destroys the component, not its GameObject. The only entry left is the one written
        // during the start.
        EngineObject.Destroy(host);
        EngineLoop.RunFrames(2);
        Assert.Equal(new[] { "t.0" }, Journal.Calls);
    }
}
