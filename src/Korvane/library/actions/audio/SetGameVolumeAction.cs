using System.Collections;
using Korvane.Engine;
using Korvane.VUK.Values;

namespace Korvane.VUK;

/// <summary>
/// Ramps the listener volume, which scales all sound, to <see cref="volume"/> along a curve over
/// <see cref="duration"/> seconds of game time (its own constant). With <see cref="revertOnStop"/> the volume
/// found at the start comes back when it stops; a ramp stopped from outside ends without writing.
/// </summary>
[VUKCategory("Audio")]
[VUKDescription("Changes the overall game volume over time.")]
public class SetGameVolumeAction : VUKYieldAction
{
    public const string VolumeRange = "Volume value must be between 0.0f and 1.0f";

    public FloatValue volume = new();
    public FloatValue duration = new();
    public AnimationCurve durationCurve = AnimationCurve.Linear(0f, 0f, 1f, 1f);
    public bool revertOnStop;

    [NonSerializedField] public float originalVolume;

    public override bool IsContinuous => revertOnStop;

    public override List<ValidationResult> Validate()
    {
        var results = base.Validate();
        results.AddRange(ValidateField("volume"));
        results.AddRange(ValidateField("duration"));
        if (volume is not null && (volume.value < 0f || volume.value > 1f))
            results.Add(ValidationResult.Warning(this, "volume", VolumeRange));
        return results;
    }

    public override IEnumerator DoAction(VUKContext context)
    {
        originalVolume = AudioListener.Volume;
        var length = SoundRampAction.OwnSeconds(duration);
        if (!(length > 0f))
        {
            AudioListener.Volume = Goal(context);
            yield break;
        }
        var elapsed = 0.0;
        yield return null;
        while (IsRunning)
        {
            elapsed += Time.DeltaTime;
            var fraction = SoundRampAction.Fraction(durationCurve, elapsed, length);
            AudioListener.Volume = originalVolume + (Goal(context) - originalVolume) * fraction;
            if (elapsed >= length) yield break;
            yield return null;
        }
    }

    public override bool Stop()
    {
        if (!IsRunning) return false;
        if (revertOnStop) AudioListener.Volume = originalVolume;
        return base.Stop();
    }

    private float Goal(VUKContext context) => volume?.GetValue(context) ?? 0f;
}
