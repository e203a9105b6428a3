using Korvane.Engine;

namespace Korvane.VUK.Values;

/// <summary>A stored scene object below a value holder; saved by its path in the scene.</summary>
public class GameObjectValueComponent : VUKGenericValueComponent<GameObject?>
{
    public GameObjectValueComponent()
    {
    }
}
