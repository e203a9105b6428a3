/*
 * Pins the order of phases within a frame and the points at which coroutines resume. PhaseProbe,
 * an engine system, notes the engine's own phases in the same Journal that Logged components and
 * coroutines write to, so one list shows how they interleave. Each test adds its own probe in the
 * constructor and removes it in Dispose; tests that care only about coroutines silence it through
 * Enabled. The last tests compare scaled, real and long-running clocks through the waits that
 * depend on them.
 */
using System.Collections;

namespace Korvane.Engine.Tests.Conformance;

public sealed class FrameOrderTests : IDisposable
{
    private readonly PhaseProbe probe = new();

    public FrameOrderTests()
    {
        EngineLoop.Reset();
        Journal.Clear();
        EngineLoop.AddSystem(probe);
    }

    /// <summary>
    /// xUnit calls this after each test, so a probe does not stay in the loop beyond the test that
    /// added it.
    /// </summary>
    public void Dispose() => EngineLoop.RemoveSystem(probe);

    private sealed class PhaseProbe : EngineSystem
    {
        public bool Enabled = true;
        private void Note(string phase)
        {
            if (Enabled) Journal.Add("system." + phase);
        }
        protected internal override void OnInput() => Note("Input");
        protected internal override void OnPhysicsStep() => Note("Physics");
        protected internal override void OnNavigate() => Note("Navigate");
        protected internal override void OnAnimate() => Note("Animate");
        protected internal override void OnVisibility() => Note("Visibility");
        protected internal override void OnRender() => Note("Render");
        protected internal override void OnPresent() => Note("Present");
    }

    private sealed class Tasks : Behaviour
    {
        protected internal override void Start()
        {
            StartCoroutine(Loop("fixed", () => new WaitForFixedUpdate()));
            StartCoroutine(Loop("frame", () => null));
            StartCoroutine(Loop("seconds", () => new WaitForSeconds(0)));
            StartCoroutine(Loop("endOfFrame", () => new WaitForEndOfFrame()));
        }

        /// <summary>
        /// Builds a new wait for each pass and writes its entry only after being resumed, so an
        /// entry marks the phase that woke the coroutine and not the one that started it.
        /// </summary>
        private static IEnumerator Loop(string name, Func<object?> wait)
        {
            while (true)
            {
                yield return wait();
                Journal.Add("task." + name);
            }
        }
    }

    [Fact]
    public void PhasesRunInTheDocumentedOrder()
    {
        var go = new GameObject("obj");
        go.AddComponent<Logged>();
        go.AddComponent<Tasks>();
        var doomed = new GameObject("doomed");
        doomed.AddComponent<Logged>();
        // A short warm-up frame: Start runs and the four loops reach their first wait. These
        // entries are then cleared.
        EngineLoop.Step(0.001f);
        EngineObject.Destroy(doomed);
        Journal.Clear();

        // Together with the 0.001 s of the warm-up this is more than one fixed step but less than
        // two, so the fixed block appears exactly once.
        EngineLoop.Step(Time.FixedDeltaTime);

        Assert.Equal(new[]
        {
            "system.Input",
            "obj.FixedUpdate", "system.Physics", "task.fixed",
            "obj.Update", "task.frame", "task.seconds",
            "system.Navigate",
            "system.Animate",
            "obj.LateUpdate",
            "system.Visibility", "system.Render",
            "task.endOfFrame", "system.Present",
            "doomed.OnDisable", "doomed.OnDestroy",
        }, Journal.Calls);
    }

    [Fact]
    public void NoFixedStepsRunWhileTheTimeScaleIsZero()
    {
        new GameObject("obj").AddComponent<Logged>();
        Time.TimeScale = 0f;
        // Each frame is as long as a fixed step, so only the zero scale holds the fixed steps
        // back. Update goes on regardless.
        EngineLoop.RunFrames(10, Time.FixedDeltaTime);
        Assert.DoesNotContain(Journal.Calls, c => c.EndsWith(".FixedUpdate") || c == "system.Physics");
        Assert.Contains("obj.Update", Journal.Calls);

        Time.TimeScale = 1f;
        EngineLoop.Step(Time.FixedDeltaTime);
        // Exactly one step: the ten frozen frames have left no backlog to catch up on.
        Assert.Single(Journal.Calls, "obj.FixedUpdate");
    }

    private sealed class Waiter : Behaviour
    {
        public Func<IEnumerator>? InUpdate;
        public Func<IEnumerator>? InLateUpdate;
        protected internal override void Update()
        {
            if (InUpdate is { } make)
            {
                // Cleared before the start, so the coroutine is begun once and not again in each
                // later frame.
                InUpdate = null;
                StartCoroutine(make());
            }
        }
        protected internal override void LateUpdate()
        {
            if (InLateUpdate is { } make)
            {
                InLateUpdate = null;
                StartCoroutine(make());
            }
        }
    }

    /// <summary>
    /// Yields the same wait object on every pass and notes the frame in which it was resumed, for
    /// example "task.end@3".
    /// </summary>
    private static IEnumerator Record(object? wait, string name, int times = 1)
    {
        for (var i = 0; i < times; i++)
        {
            yield return wait;
            Journal.Add("task." + name + "@" + Time.FrameCount);
        }
    }

    [Fact]
    public void ATaskThatStartsWaitingDuringAPhaseIsNotResumedInThatPhase()
    {
        probe.Enabled = false;
        var w = new GameObject("w").AddComponent<Waiter>();
        EngineLoop.Step();
        var frame = Time.FrameCount + 1;

        // Begins waiting for the next frame during Update; resuming it in the same frame's task phase would be wrong.
        w.InUpdate = () => Record(null, "next", times: 2);
        // Begins waiting for the end of the frame during LateUpdate: that phase is still to come in this frame.
        w.InLateUpdate = () => Record(new WaitForEndOfFrame(), "end", times: 2);
        EngineLoop.RunFrames(3);

        // The end-of-frame wait is met in the frame it began and once more in the next. The null
        // wait is met first one frame later, where it comes before the end-of-frame entry because
        // its phase runs earlier.
        Assert.Equal(new[]
        {
            "task.end@" + frame,
            "task.next@" + (frame + 1), "task.end@" + (frame + 1),
            "task.next@" + (frame + 2),
        }, Journal.Calls);
    }

    [Fact]
    public void ScaledSecondsAreFrozenAtTimeScaleZeroAndRealSecondsAreNot()
    {
        probe.Enabled = false;
        var w = new GameObject("w").AddComponent<Waiter>();
        w.StartCoroutine(Record(new WaitForSeconds(0.1), "scaled"));
        w.StartCoroutine(Record(new WaitForSecondsRealtime(0.1), "real"));
        Time.TimeScale = 0f;
        // Both waits need 0.1 s and 0.2 s pass, but at scale zero those count for the real clock
        // only.
        EngineLoop.Advance(0.2);
        Assert.Single(Journal.Calls);
        Assert.StartsWith("task.real", Journal.Calls[0]);

        Time.TimeScale = 1f;
        EngineLoop.Advance(0.2);
        Assert.Equal(2, Journal.Calls.Count);
    }

    [Fact]
    public void ScaledSecondsAccumulateInDoublePrecision()
    {
        probe.Enabled = false;
        var w = new GameObject("w").AddComponent<Waiter>();
        // After many hours a float clock can no longer count 1/60 s steps; the double clock still can.
        const int frames = 60 * 60 * 60 * 10;
        // 2,160,000 frames of 1/60 s make 36,000 s, or ten hours. Floats near 36,000 lie 1/256 s
        // apart, so a step of 0.01667 would be rounded to 0.015625.
        for (var i = 0; i < frames; i++) Time_StepClockOnly();
        var before = Time.ElapsedTimeAsDouble;
        w.StartCoroutine(Record(new WaitForSeconds(0.05), "late"));
        EngineLoop.RunFrames(2);
        // Two frames make 0.033 s, short of the 0.05 s wait. Four make 0.067 s, past it.
        Assert.Empty(Journal.Calls);
        EngineLoop.RunFrames(2);
        Assert.Single(Journal.Calls);
        // Four rounded float steps would add up to 0.0625 s, well outside this tolerance around
        // 0.0667 s.
        Assert.InRange(Time.ElapsedTimeAsDouble - before, 4 / 60.0 - 1e-6, 4 / 60.0 + 1e-6);
    }

    // Advances the clocks as a frame does, without running the world, so a long session stays cheap.
    private static void Time_StepClockOnly()
    {
        Time.BeginFrame(EngineLoop.DefaultFrameDelta);
        // Takes the fixed steps that fall due, as a real frame would, so they do not pile up for
        // the frames run afterwards.
        while (Time.NextFixedStep())
        {
        }
    }
}
