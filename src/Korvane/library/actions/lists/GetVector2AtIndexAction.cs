/*
 * Closes the generic GetAtIndex action over Vector2 elements and their value types; the behaviour
 * is inherited.
 */
using System.Numerics;
using Korvane.VUK.Values;

namespace Korvane.VUK;

[VUKCategory("Lists")]
[VUKDescription("Copies the element at an index of a list of 2D vectors into a variable.")]
public class GetVector2AtIndexAction : GetAtIndex<Vector2, Vector2Value, Vector2ListValue>
{
    public GetVector2AtIndexAction()
    {
    }
}
