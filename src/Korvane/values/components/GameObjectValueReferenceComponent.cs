using Korvane.Engine;

namespace Korvane.VUK.Values;

/// <summary>A variable below a value holder that stands for another variable, read and written as a scene object.</summary>
public class GameObjectValueReferenceComponent : ValueReferenceComponent<GameObject?>
{
    public GameObjectValueReferenceComponent()
    {
    }
}
