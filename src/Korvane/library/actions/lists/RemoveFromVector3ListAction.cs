/*
 * Closes RemoveFromList over Vector3, so an element is compared and removed as a whole vector.
 */
using System.Numerics;
using Korvane.VUK.Values;

namespace Korvane.VUK;

[VUKCategory("Lists")]
[VUKDescription("Removes a value from a list of vectors.")]
public class RemoveFromVector3ListAction : RemoveFromList<Vector3, Vector3Value, Vector3ListValue>
{
    public RemoveFromVector3ListAction()
    {
    }
}
