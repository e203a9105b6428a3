using Korvane.VUK.Values;

namespace Korvane.VUK;

/// <summary>
/// Writes source (operation) amount into the target; adding 1 to a score has source and target both refer
/// to the score. With <see cref="revertOnStop"/> it stays running and writes the old value back when stopped.
/// </summary>
[VUKCategory("Values")]
[VUKDescription("Combines a whole number with an amount (add, subtract, multiply, ...) and stores the result in a variable.")]
public class ModifyIntegerValueAction : ModifyValueAction<IntegerValue, int>
{
    protected override int Apply(Operator operation, int a, int b) => ValueArithmetic.Apply(operation, a, b);
}
