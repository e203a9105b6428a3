/*
 * Reads the frame count once per run and returns an enumerator that yields null that many times.
 */
using System.Collections;
using Korvane.VUK.Values;

namespace Korvane.VUK;

/// <summary>Waits a number of frames, then stops.</summary>
[VUKAllowSubObjects(typeof(VUKAction))]
[VUKDescription("Waits a number of frames.")]
public class WaitForFramesAction : VUKYieldAction
{
    public IntegerValue framesToWait = new(1);

    public override List<ValidationResult> Validate()
    {
        var results = base.Validate();
        results.AddRange(FrameWaits.Validate(this, framesToWait));
        return results;
    }

    public override IEnumerator DoAction(VUKContext context)
    {
        // Read here, outside the iterator, so the count is fixed before the first step; a missing
        // value counts as 0.
        var count = framesToWait is null ? 0 : framesToWait.GetValue(context);
        return Body(count);
    }

    private static IEnumerator Body(int count)
    {
        // Zero or less ends at the first step without yielding; 3 yields three times.
        for (var i = 0; i < count; i++) yield return null;
    }
}
