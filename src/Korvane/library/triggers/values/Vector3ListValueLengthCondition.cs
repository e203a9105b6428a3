/*
 * Gives the inherited length comparison a list of vectors to measure, taken from the owner unless
 * another target is set.
 */
using System.Numerics;
using Korvane.VUK.Values;

namespace Korvane.VUK;

[VUKCategory("VUK/Values")]
[VUKDescription("Holds when the number of vectors in a list compares with a number as chosen.")]
public class Vector3ListValueLengthCondition : ListLengthCondition<Vector3, Vector3ListValue>
{
    public Vector3ListValueLengthCondition()
    {
        targetValue = new Vector3ListValue(VUKTargetType.Owner);
    }
}
