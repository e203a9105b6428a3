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

    public override List<ValidationResult> Validate()
    {
        var results = base.Validate();
        foreach (var field in new[] { "target", "volume", "duration" }) results.AddRange(ValidateField(field));
        if (target is not null && target.type == VUKTargetType.None)
            results.Add(ValidationResult.Warning(this, "target", "No targets are specified, nothing will happen."));
        if (volume is not null && (volume.value < 0f || volume.value > 1f))
            results.Add(ValidationResult.Warning(this, "volume", SetGameVolumeAction.VolumeRange));
        return results;
    }
}
