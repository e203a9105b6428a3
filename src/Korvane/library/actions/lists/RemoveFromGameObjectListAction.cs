/*
 * Closes RemoveFromList over GameObject, taking the object to remove from a value rather than from
 * a target.
 */
using Korvane.Engine;
using Korvane.VUK.Values;

namespace Korvane.VUK;

[VUKCategory("Lists")]
[VUKDescription("Removes a value from a list of objects.")]
public class RemoveFromGameObjectListAction : RemoveFromList<GameObject, GameObjectValue, GameObjectListValue>
{
    public RemoveFromGameObjectListAction()
    {
    }
}
