/*
 * Reads one Quaternion through GetAtIndex, which writes to storeIn only after the list and index
 * checks pass.
 */
using System.Numerics;
using Korvane.VUK.Values;

namespace Korvane.VUK;

[VUKCategory("Lists")]
[VUKDescription("Copies the element at an index of a list of rotations into a variable.")]
public class GetQuaternionAtIndexAction : GetAtIndex<Quaternion, QuaternionValue, QuaternionListValue>
{
    public GetQuaternionAtIndexAction()
    {
    }
}
