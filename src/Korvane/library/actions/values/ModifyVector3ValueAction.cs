using System.Numerics;
using Korvane.VUK.Values;

namespace Korvane.VUK;

/// <summary>Writes source (operation) amount into the target, axis by axis. With <see cref="revertOnStop"/> it stays running and writes the old value back when stopped.</summary>
[VUKCategory("Values")]
[VUKDescription("Combines a 3D vector with an amount, axis by axis, and stores the result in a variable.")]
public class ModifyVector3ValueAction : ModifyValueAction<Vector3Value, Vector3>
{
    protected override Vector3 Apply(Operator operation, Vector3 a, Vector3 b) => ValueArithmetic.Apply(operation, a, b);
}
