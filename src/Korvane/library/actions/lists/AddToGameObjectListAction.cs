/*
 * Appends one object through AddToList, whose Validate warns when the value is not a reference.
 */
using Korvane.Engine;
using Korvane.VUK.Values;

namespace Korvane.VUK;

[VUKCategory("Lists")]
[VUKDescription("Adds a value to a list of objects.")]
public class AddToGameObjectListAction : AddToList<GameObject, GameObjectValue, GameObjectListValue>
{
    public AddToGameObjectListAction()
    {
        value = new GameObjectValue(VUKTargetType.Owner);
    }
}
