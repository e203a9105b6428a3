/*
 * Reads one object through GetAtIndex; an index equal to the count logs an error and stores
 * nothing.
 */
using Korvane.Engine;
using Korvane.VUK.Values;

namespace Korvane.VUK;

[VUKCategory("Lists")]
[VUKDescription("Copies the element at an index of a list of objects into a variable.")]
public class GetGameObjectAtIndexAction : GetAtIndex<GameObject, GameObjectValue, GameObjectListValue>
{
    public GetGameObjectAtIndexAction()
    {
    }
}
