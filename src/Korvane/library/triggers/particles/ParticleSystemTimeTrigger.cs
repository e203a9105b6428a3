using Korvane.Engine;
using Korvane.VUK.Values;

namespace Korvane.VUK;

/// <summary>
/// Fires when enough of the target particle systems have a playback time that passes a comparison, and again
/// when too few do. Equal compares exactly, so it rarely holds for a running system.
/// </summary>
[VUKCategory("Particles")]
[VUKDescription("Fires when the playback time of enough of the target particle systems passes a comparison.")]
public class ParticleSystemTimeTrigger : ParticleSystemPollingTrigger
{
    public ComparisonType comparisonType;

    /// <summary>Seconds.</summary>
    public FloatValue time = new();

    /// <summary>The tolerance of InRange: |time − value| &lt; range.</summary>
    public FloatValue range = new();

    private float frameTime;
    private float frameRange;

    private protected override string[] ValidatedFields => new[] { "target", "time", "range" };

    private protected override void ReadSettings(VUKContext context)
    {
        frameTime = time?.GetValue(context) ?? 0f;
        frameRange = range?.GetValue(context) ?? 0f;
    }

    private protected override bool Passes(ParticleSystem system) =>
        ParticleComparison.Compare(comparisonType, system.Time, frameTime, frameRange);
}
