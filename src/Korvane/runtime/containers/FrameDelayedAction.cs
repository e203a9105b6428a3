using System.Collections;
using Korvane.Engine;
using Korvane.VUK.Values;

namespace Korvane.VUK;

/// <summary>
/// Waits a number of frames, then runs its child actions and stops when they have all stopped. A stop
/// never ends the pending wait: when it ends, the children run if the action is running again by then.
/// </summary>
[VUKAllowSubObjects(typeof(VUKAction))]
[VUKDescription("Waits a number of frames, then runs its child actions.")]
public class FrameDelayedAction : VUKYieldAction
{
    public IntegerValue framesToWait = new(1);

    /// <summary>The first action of each active child, in child order; names and flags do not matter.</summary>
    public List<VUKAction> Actions => FilterChildren<VUKAction>();

    // A child that fails leaves the action running until something stops it.
    protected override bool StopOnFailure => false;

    public override List<ValidationResult> Validate()
    {
        var results = base.Validate();
        results.AddRange(FrameWaits.Validate(this, framesToWait));
        return results;
    }

    public override IEnumerator DoAction(VUKContext context)
    {
        var count = framesToWait is null ? 0 : framesToWait.GetValue(context);
        return Body(count, context);
    }

    private IEnumerator Body(int count, VUKContext context)
    {
        for (var i = 0; i < count; i++) yield return null;
        if (!IsRunning) yield break;
        yield return RunActions(Actions, context);
    }

    public override bool Stop()
    {
        if (IsRunning)
        {
            foreach (var action in Actions)
                if (action.IsRunning) action.Stop();
        }
        return base.Stop();
    }
}
