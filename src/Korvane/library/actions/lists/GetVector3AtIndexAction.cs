/*
 * Closes the generic GetAtIndex action over Vector3 elements and their value types; the behaviour
 * is inherited.
 */
using System.Numerics;
using Korvane.VUK.Values;

namespace Korvane.VUK;

[VUKCategory("Lists")]
[VUKDescription("Copies the element at an index of a list of vectors into a variable.")]
public class GetVector3AtIndexAction : GetAtIndex<Vector3, Vector3Value, Vector3ListValue>
{
    public GetVector3AtIndexAction()
    {
    }
}
