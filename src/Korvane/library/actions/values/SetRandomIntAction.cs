using Korvane.Engine;
using Korvane.VUK.Values;

namespace Korvane.VUK;

/// <summary>Stores a whole number n drawn with min &lt;= n &lt; max. With <see cref="revertOnStop"/> it stays running and writes the old value back when stopped.</summary>
[VUKCategory("Random")]
[VUKDescription("Stores a random whole number from a minimum (included) up to a maximum (excluded) in a variable.")]
public class SetRandomIntAction : SetRandomRangeAction<IntegerValue, int>
{
    public SetRandomIntAction() : base(new IntegerValue(VUKTargetType.Owner), new IntegerValue(), new IntegerValue(10)) { }

    protected override void CheckBounds(List<ValidationResult> results) => RandomChecks.Bounds(this, results, minValue, maxValue);

    protected override int Draw(int min, int max) => EngineRandom.Range(min, max);
}
