using Korvane.Engine;
using Korvane.VUK.Values;

namespace Korvane.VUK;

/// <summary>Stores a number drawn from [min, max], both ends included. With <see cref="revertOnStop"/> it stays running and writes the old value back when stopped.</summary>
[VUKCategory("Random")]
[VUKDescription("Stores a random number between a minimum and a maximum, both included, in a variable.")]
public class SetRandomFloatAction : SetRandomRangeAction<FloatValue, float>
{
    public SetRandomFloatAction() : base(new FloatValue(VUKTargetType.Owner), new FloatValue(), new FloatValue(1f)) { }

    protected override void CheckBounds(List<ValidationResult> results) => RandomChecks.Bounds(this, results, minValue, maxValue);

    protected override float Draw(float min, float max) => EngineRandom.Range(min, max);
}
