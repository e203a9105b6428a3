/*
 * Supplies the test doubles for the runtime tests. The recording actions append to Calls before
 * they throw, so a test can see how far a run got, and public fields choose where the failure
 * happens. The remaining types are minimal triggers, conditions and containers with just enough
 * behaviour to be validated, searched or checked.
 */
using System.Collections;
using Korvane.Engine;
using Korvane.VUK;

namespace Korvane.Tests.Runtime;

/// <summary>Small concrete actions, triggers and conditions that record what the bases do with them.</summary>
internal static class ComponentFixtures
{
    public static GameObject Child(GameObject parent, string name)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform, false);
        return go;
    }
}

internal sealed class RecordingInstant : VUKInstantAction
{
    public readonly List<string> Calls = new();
    public bool Throw;

    public override void DoAction(VUKContext context)
    {
        Calls.Add("do:" + IsRunning);
        if (Throw) throw new InvalidOperationException("instant broke");
    }
}

internal sealed class RecordingYield : VUKYieldAction
{
    public readonly List<string> Calls = new();
    public int Frames = 2;
    public string Throw = ""; // "", "call", "start", "later", "nested"

    public override IEnumerator DoAction(VUKContext context)
    {
        // DoAction is not an iterator itself, so this throws during the call. Body is one, so none
        // of its code runs until the enumerator is first advanced, and "start" fails there
        // instead.
        if (Throw == "call") throw new InvalidOperationException("yield broke on call");
        return Body();
    }

    private IEnumerator Body()
    {
        Calls.Add("start");
        if (Throw == "start") throw new InvalidOperationException("yield broke at start");
        for (var i = 0; i < Frames; i++)
        {
            yield return null;
            Calls.Add("frame");
        }
        if (Throw == "later") throw new InvalidOperationException("yield broke later");
        // The inner task waits one frame before it throws, so the failure comes from a nested
        // enumerator and not from Body.
        if (Throw == "nested") yield return Nested();
        Calls.Add("end");
    }

    private static IEnumerator Nested()
    {
        yield return null;
        throw new InvalidOperationException("nested broke");
    }
}

internal sealed class RecordingRevert : VUKRevertOnStopAction
{
    public readonly List<string> Calls = new();
    public bool ThrowOnDo;
    public bool ThrowOnRevert;

    public override void DoAction(VUKContext context)
    {
        Calls.Add("do");
        if (ThrowOnDo) throw new InvalidOperationException("revert action broke");
    }

    public override void Revert()
    {
        Calls.Add("revert");
        if (ThrowOnRevert) throw new InvalidOperationException("revert broke");
    }

    public override void Cleanup() => Calls.Add("cleanup");
}

/// <summary>An action whose Run itself throws.</summary>
internal sealed class BrokenRun : VUKAction
{
    public override Deferred Run(VUKContext context) => throw new InvalidOperationException("run broke");
}

internal sealed class ContinuousAction : VUKAction
{
    /// <summary>
    /// Nothing here ends the run, so it stays open until Stop is called or the component is
    /// disabled.
    /// </summary>
    protected override void Awake() => IsContinuous = true;
}

internal sealed class TestTrigger : VUKTrigger
{
    public VUKTriggerType Kind = VUKTriggerType.FiresOnAndOff;
    public override VUKTriggerType TriggerType => Kind;
}

internal sealed class FixedCondition : VUKCondition
{
    public object? Answer = true;
    public bool Throw;
    /// <summary>
    /// Reports the failure through a failed Deferred, whereas Throw lets the exception escape from
    /// the check itself.
    /// </summary>
    public Exception? FailWith;
    public int Checks;

    public override Deferred DoCheck(VUKContext context, List<GameObject> newTargets)
    {
        Checks++;
        if (Throw) throw new InvalidOperationException("check broke");
        if (FailWith is not null) return Deferred.Fail(FailWith);
        // The own object is added as a target whatever Answer holds, but not when the check throws
        // or fails.
        newTargets.Add(GameObject);
        return Deferred.Succeed(Answer);
    }
}

[VUKAllowSubObjects(typeof(VUKAction), typeof(VUKCondition))]
internal sealed class ActionsAndConditionsOnly : VUKComponent
{
}

/// <summary>
/// Carries no list of allowed children, so its validation reports none of them.
/// </summary>
internal sealed class PlainContainer : VUKComponent
{
}

internal sealed class Marker : Behaviour
{
    public int Id;
}
