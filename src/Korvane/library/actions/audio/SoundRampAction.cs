using System.Collections;
using Korvane.Engine;
using Korvane.VUK.Values;

namespace Korvane.VUK;

/// <summary>
/// Ramps one setting of the targets' audio sources to a value along a curve. Each source gets the value at
/// once, then eases from the value recorded for it towards the value over <see cref="duration"/> seconds of
/// game time (its own constant: a reference in it is not followed). With <see cref="revertOnStop"/> the
/// recorded values come back when it stops, and a ramp stopped from outside ends without writing again;
/// without it, an outside stop still leaves every source at the value.
/// </summary>
public abstract class SoundRampAction : VUKYieldAction
{
    public VUKTarget target = new();
    public FloatValue duration = new();
    public AnimationCurve durationCurve = AnimationCurve.Linear(0f, 0f, 1f, 1f);
    public bool revertOnStop;

    /// <summary>The setting of each recorded source when the run began, parallel to <see cref="originalTargets"/>.</summary>
    [NonSerializedField] public List<float>? originalValues;
    [NonSerializedField] public List<AudioSource>? originalTargets;

    public override bool IsContinuous => revertOnStop;

    /// <summary>The value to reach, read in the run context.</summary>
    protected abstract FloatValue? Goal { get; }

    protected abstract float ReadSetting(AudioSource source);

    protected abstract void WriteSetting(AudioSource source, float value);

    /// <summary>
    /// The checks both ramps make: their fields by name, a target, and the value's own constant within its
    /// range (read whether or not the value refers to a variable).
    /// </summary>
    protected List<ValidationResult> ValidateRamp(string valueField, string noTarget, float min, float max, string outOfRange)
    {
        var results = base.Validate();
        foreach (var field in new[] { "target", valueField, "duration" }) results.AddRange(ValidateField(field));
        if (target is not null && target.type == VUKTargetType.None)
            results.Add(ValidationResult.Warning(this, "target", noTarget));
        if (Goal is { } goal && (goal.value < min || goal.value > max))
            results.Add(ValidationResult.Warning(this, valueField, outOfRange));
        return results;
    }

    /// <summary>How far along the ramp is after <paramref name="elapsed"/> seconds, both ends clamped to 0..1.</summary>
    public static float Fraction(AnimationCurve? curve, double elapsed, float length)
    {
        var t = (float)Math.Clamp(elapsed / length, 0.0, 1.0);
        var eased = curve is null ? t : curve.Evaluate(t);
        return float.IsNaN(eased) ? 1f : Math.Clamp(eased, 0f, 1f);
    }

    /// <summary>The seconds of a ramp: the typed value's own constant.</summary>
    public static float OwnSeconds(FloatValue? value) => value?.value ?? 0f;

    public override IEnumerator DoAction(VUKContext context)
    {
        var values = new List<float>();
        var recorded = new List<AudioSource>();
        originalValues = values;
        originalTargets = recorded;
        target?.WithTargets(context, obj =>
        {
            var source = obj.GetComponent<AudioSource>();
            if (source is null) return;
            values.Add(ReadSetting(source));
            recorded.Add(source);
            WriteSetting(source, ReadGoal(context));
        });
        if (recorded.Count == 0) yield break;
        var length = OwnSeconds(duration);
        if (!(length > 0f))
        {
            WriteGoal(context, recorded);
            yield break;
        }
        var elapsed = 0.0;
        yield return null;
        while (IsRunning)
        {
            elapsed += Time.DeltaTime;
            var fraction = Fraction(durationCurve, elapsed, length);
            for (var i = 0; i < recorded.Count; i++)
            {
                if (!recorded[i].Exists()) continue;
                WriteSetting(recorded[i], values[i] + (ReadGoal(context) - values[i]) * fraction);
            }
            if (elapsed >= length) break;
            yield return null;
        }
        // The stop has put the recorded values back; writing the goal now would undo that.
        if (!IsRunning && revertOnStop) yield break;
        WriteGoal(context, recorded);
    }

    public override bool Stop()
    {
        if (!IsRunning) return false;
        if (revertOnStop && originalValues is not null && originalTargets is not null)
        {
            for (var i = 0; i < originalTargets.Count && i < originalValues.Count; i++)
                if (originalTargets[i].Exists()) WriteSetting(originalTargets[i], originalValues[i]);
        }
        return base.Stop();
    }

    private float ReadGoal(VUKContext context) => Goal?.GetValue(context) ?? 0f;

    private void WriteGoal(VUKContext context, List<AudioSource> recorded)
    {
        foreach (var source in recorded)
            if (source.Exists()) WriteSetting(source, ReadGoal(context));
    }
}
