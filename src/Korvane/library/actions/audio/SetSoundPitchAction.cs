/*
 * Binds the shared audio ramp to pitch: the base class runs the timing, recording and restoring,
 * and calls back here to read or write a source.
 */
using Korvane.Engine;
using Korvane.VUK.Values;

namespace Korvane.VUK;

/// <summary>Ramps the pitch of the targets' audio sources to <see cref="pitch"/>.</summary>
[VUKCategory("Audio")]
[VUKDescription("Changes the pitch of the target objects' audio sources over time.")]
public class SetSoundPitchAction : SoundRampAction
{
    public FloatValue pitch = new();

    protected override FloatValue? Goal => pitch;

    protected override float ReadSetting(AudioSource source) => source.Pitch;

    protected override void WriteSetting(AudioSource source, float value) => source.Pitch = value;

    /// <summary>
    /// The limits are inclusive, so 3 passes and 3.5 adds a warning.
    /// </summary>
    public override List<ValidationResult> Validate() =>
        ValidateRamp("pitch", "No target is specified, so nothing will happen.", -3f, 3f, "Pitch value must be between -3 and 3.");
}
