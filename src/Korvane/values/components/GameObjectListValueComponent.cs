using Korvane.Engine;

namespace Korvane.VUK.Values;

/// <summary>A stored list of scene objects, saved by their paths in the scene below a value holder.</summary>
public class GameObjectListValueComponent : VUKGenericListValueComponent<GameObject>
{
    public GameObjectListValueComponent()
    {
    }
}
