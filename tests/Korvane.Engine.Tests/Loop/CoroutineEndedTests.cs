/*
 * Checks that a coroutine raises Ended exactly once, with the right Failed value, whichever way it
 * ends. One theory starts a task, subscribes, triggers the chosen ending and then runs frames to
 * expose a missing or repeated event.
 */
using System.Collections;

namespace Korvane.Engine.Tests.Loop;

public sealed class CoroutineEndedTests
{
    public CoroutineEndedTests() => EngineLoop.Reset();

    private sealed class Host : Behaviour
    {
    }

    private static IEnumerator Frames(int count)
    {
        for (var i = 0; i < count; i++) yield return null;
    }

    private static IEnumerator FailsAfterAFrame()
    {
        yield return null;
        throw new InvalidOperationException("inner");
    }

    private static IEnumerator Outer(IEnumerator inner)
    {
        yield return inner;
    }

    public enum Ending { Completes, Stopped, StopAll, Deactivated, NestedFails }

    [Theory]
    [InlineData(Ending.Completes, false)]
    [InlineData(Ending.Stopped, false)]
    [InlineData(Ending.StopAll, false)]
    [InlineData(Ending.Deactivated, false)]
    [InlineData(Ending.NestedFails, true)]
    public void EndedIsRaisedOnceHoweverTheTaskEnds(Ending ending, bool failed)
    {
        var go = new GameObject("host");
        var host = go.AddComponent<Host>();
        // One frame lets the task complete by itself, while 100 outlast the three frames run
        // below, so there only the chosen action can end it.
        var task = host.StartCoroutine(ending == Ending.NestedFails ? Outer(FailsAfterAFrame()) : Frames(ending == Ending.Completes ? 1 : 100))!;
        var seen = new List<bool>();
        // Subscribing after the start is early enough because these routines all wait at least one
        // frame.
        task.Ended += t => seen.Add(t.Failed);

        using var capture = EngineLog.Capture();
        switch (ending)
        {
            case Ending.Stopped: host.StopCoroutine(task); break;
            case Ending.StopAll: host.StopAllCoroutines(); break;
            case Ending.Deactivated: go.SetActive(false); break;
        }
        EngineLoop.RunFrames(3);

        // Comparing the whole list checks the number of events and the flag together.
        Assert.Equal(new[] { failed }, seen);
        Assert.True(task.IsDone);
        Assert.Equal(failed ? 1 : 0, capture.Errors.Count());
    }
}
