/*
 * Binds SetValueAction to a GameObject list; the old list is recorded by reference, not as a copy.
 */
using Korvane.Engine;
using Korvane.VUK.Values;

namespace Korvane.VUK;

[VUKCategory("Values")]
[VUKDescription("Sets a variable to a new value, optionally restoring it when stopped.")]
public class SetGameObjectListValueAction : SetValueAction<GameObjectListValue, List<GameObject>>
{
    public SetGameObjectListValueAction()
    {
    }
}
