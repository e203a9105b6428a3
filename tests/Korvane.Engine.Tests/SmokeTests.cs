/*
 * Runs the engine loop by hand and checks the order of component callbacks and coroutine steps.
 * Recorder logs its callbacks to a static list, and Waiter notes the frame in which its wait
 * ended. Both tests reset the loop first, because frame count and objects are global.
 */
using System.Collections;
using Korvane.Engine;

namespace Korvane.Engine.Tests;

public sealed class SmokeTests
{
    private sealed class Recorder : Behaviour
    {
        public static readonly List<string> Calls = new();
        protected internal override void Awake() => Calls.Add(Name + ".Awake");
        protected internal override void OnEnable() => Calls.Add(Name + ".OnEnable");
        protected internal override void Start()
        {
            Calls.Add(Name + ".Start");
            // The coroutine runs to its first yield inside this call, which is why task1 is logged
            // before the first Update.
            StartCoroutine(Run());
        }
        protected internal override void Update() => Calls.Add(Name + ".Update");
        protected internal override void OnDisable() => Calls.Add(Name + ".OnDisable");
        protected internal override void OnDestroy() => Calls.Add(Name + ".OnDestroy");

        private IEnumerator Run()
        {
            Calls.Add(Name + ".task1");
            yield return null;
            Calls.Add(Name + ".task2");
            yield return new WaitForSeconds(0.05);
            Calls.Add(Name + ".task3");
        }
    }

    [Fact]
    public void LifecycleAndTasksRunInOrder()
    {
        EngineLoop.Reset();
        Recorder.Calls.Clear();
        var go = new GameObject("A");
        go.AddComponent<Recorder>();
        EngineLoop.Step();
        EngineLoop.Step();
        // 0.1 seconds is longer than the 0.05 second wait, so task3 is reached.
        EngineLoop.Advance(0.1);
        EngineObject.Destroy(go);
        // The object stops existing for callers right after Destroy, before the next step.
        Assert.False(go.Exists());
        EngineLoop.Step();
        // In the second step Update comes before task2, so a coroutine resumes after Update. Only
        // seven entries are fixed, since later Updates depend on how many frames Advance runs.
        Assert.Equal(
            new[] { "A.Awake", "A.OnEnable", "A.Start", "A.task1", "A.Update", "A.Update", "A.task2" },
            Recorder.Calls.Take(7));
        Assert.Contains("A.task3", Recorder.Calls);
        Assert.Equal(new[] { "A.OnDisable", "A.OnDestroy" }, Recorder.Calls.TakeLast(2));
    }
}

public sealed class ZeroSecondWaitTests
{
    private sealed class Waiter : Behaviour
    {
        public readonly List<int> ResumedAt = new();
        public bool realtime;

        protected internal override void Update()
        {
            // Starts the wait once, in frame 2.
            if (Time.FrameCount == 2) StartCoroutine(Wait());
        }

        private System.Collections.IEnumerator Wait()
        {
            yield return realtime ? new WaitForSecondsRealtime(0) : new WaitForSeconds(0);
            ResumedAt.Add(Time.FrameCount);
        }
    }

    /// <summary>
    /// A wait of zero must still give up the frame: started in frame 2 it resumes in 3, neither at
    /// once nor a frame late. Running four frames would show a late or repeated resume.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ZeroSecondWaitStartedInUpdateResumesNextFrame(bool realtime)
    {
        EngineLoop.Reset();
        var waiter = new GameObject("W").AddComponent<Waiter>();
        waiter.realtime = realtime;
        EngineLoop.RunFrames(4);
        Assert.Equal(new[] { 3 }, waiter.ResumedAt);
    }
}
