using Korvane.VUK.Values;

namespace Korvane.VUK;

/// <summary>Writes source (operation) amount into the target. With <see cref="revertOnStop"/> it stays running and writes the old value back when stopped.</summary>
[VUKCategory("Values")]
[VUKDescription("Combines a number with an amount (add, subtract, multiply, ...) and stores the result in a variable.")]
public class ModifyFloatValueAction : ModifyValueAction<FloatValue, float>
{
    protected override float Apply(Operator operation, float a, float b) => ValueArithmetic.Apply(operation, a, b);
}
