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

    public override List<ValidationResult> Validate()
    {
        var results = base.Validate();
        foreach (var field in new[] { "target", "pitch", "duration" }) results.AddRange(ValidateField(field));
        if (target is not null && target.type == VUKTargetType.None)
            results.Add(ValidationResult.Warning(this, "target", "No target is specified, so nothing will happen."));
        if (pitch is not null && (pitch.value < -3f || pitch.value > 3f))
            results.Add(ValidationResult.Warning(this, "pitch", "Pitch value must be between -3 and 3."));
        return results;
    }
}
