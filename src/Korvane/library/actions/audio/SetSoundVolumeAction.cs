/*
 * Binds the shared audio ramp to source volume, leaving the timing, recording and restoring to the
 * base class and supplying the goal and accessors.
 */
using Korvane.Engine;
using Korvane.VUK.Values;

namespace Korvane.VUK;

/// <summary>Ramps the volume of the targets' audio sources to <see cref="volume"/>.</summary>
[VUKCategory("Audio")]
[VUKDescription("Changes the volume of the target objects' audio sources over time.")]
public class SetSoundVolumeAction : SoundRampAction
{
    public FloatValue volume = new();

    protected override FloatValue? Goal => volume;

    protected override float ReadSetting(AudioSource source) => source.Volume;

    protected override void WriteSetting(AudioSource source, float value) => source.Volume = value;

    /// <summary>
    /// Both limits pass: 1 is accepted, 1.2 adds the warning.
    /// </summary>
    public override List<ValidationResult> Validate() =>
        ValidateRamp("volume", "No targets are specified, nothing will happen.", 0f, 1f, SetGameVolumeAction.VolumeRange);
}
