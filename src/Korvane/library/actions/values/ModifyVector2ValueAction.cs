using System.Numerics;
using Korvane.VUK.Values;

namespace Korvane.VUK;

/// <summary>Writes source (operation) amount into the target, axis by axis. With <see cref="revertOnStop"/> it stays running and writes the old value back when stopped.</summary>
[VUKCategory("Values")]
[VUKDescription("Combines a 2D vector with an amount, axis by axis, and stores the result in a variable.")]
public class ModifyVector2ValueAction : ModifyValueAction<Vector2Value, Vector2>
{
    protected override Vector2 Apply(Operator operation, Vector2 a, Vector2 b) => ValueArithmetic.Apply(operation, a, b);
}
