using System.Numerics;
using Korvane.Engine;
using Korvane.VUK.Values;

namespace Korvane.VUK;

/// <summary>Stores a vector whose axes are drawn from their closed ranges, x first, then y, then z, so a seeded sequence always gives each axis the same numbers. With <see cref="revertOnStop"/> it stays running and writes the old value back when stopped.</summary>
[VUKCategory("Random")]
[VUKDescription("Stores a random vector, each axis between its minimum and maximum, both included, in a variable.")]
public class SetRandomVector3Action : SetRandomRangeAction<Vector3Value, Vector3>
{
    public SetRandomVector3Action() : base(new Vector3Value(VUKTargetType.Owner), new Vector3Value(), new Vector3Value(Vector3.One)) { }

    protected override void CheckBounds(List<ValidationResult> results) => RandomChecks.Bounds(this, results, minValue, maxValue);

    // Axes are drawn in order so a seeded sequence always gives each axis the same numbers.
    protected override Vector3 Draw(Vector3 min, Vector3 max)
    {
        var x = EngineRandom.Range(min.X, max.X);
        var y = EngineRandom.Range(min.Y, max.Y);
        var z = EngineRandom.Range(min.Z, max.Z);
        return new Vector3(x, y, z);
    }
}
