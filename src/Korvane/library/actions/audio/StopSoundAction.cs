/*
 * Silences audio on its targets in one step, recording nothing, so it has no state to put back.
 */
using Korvane.Engine;

namespace Korvane.VUK;

/// <summary>Stops the first audio source of each target object; targets without one are skipped.</summary>
[VUKCategory("Audio")]
[VUKDescription("Stops the target objects' audio sources.")]
public class StopSoundAction : VUKInstantAction
{
    public VUKTarget target = new();

    public override List<ValidationResult> Validate()
    {
        var results = base.Validate();
        results.AddRange(ValidateField("target"));
        // Covers a target set to None; a null target adds no warning here, and DoAction then does
        // nothing.
        if (target is not null && target.type == VUKTargetType.None)
            results.Add(ValidationResult.Warning(this, "target", "No target is specified, nothing will happen."));
        return results;
    }

    public override void DoAction(VUKContext context) =>
        target?.WithTargets(context, obj => obj.GetComponent<AudioSource>()?.Stop());
}
