using Korvane.Engine;
using Korvane.VUK.Values;

namespace Korvane.VUK;

/// <summary>Checks how many of the target particle systems have a live particle count that passes a comparison.</summary>
[VUKCategory("Particles")]
[VUKDescription("Checks the live particle count of the target particle systems against a number.")]
public class ParticleCountCondition : ParticleSystemCondition
{
    public ComparisonType comparisonType;
    public IntegerValue count = new();

    /// <summary>The tolerance of InRange: |particles − count| &lt; range.</summary>
    public IntegerValue range = new();

    private long frameCount;
    private long frameRange;

    private protected override string[] ValidatedFields => new[] { "target", "count", "range" };

    private protected override void ReadSettings(VUKContext context)
    {
        frameCount = count?.GetValue(context) ?? 0;
        frameRange = range?.GetValue(context) ?? 0;
    }

    private protected override bool Passes(ParticleSystem system) =>
        ParticleComparison.Compare(comparisonType, (long)system.ParticleCount, frameCount, frameRange);
}
