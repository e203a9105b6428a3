using Korvane.Engine;

namespace Korvane.VUK.Values;

/// <summary>A stored list of sprites below a value holder.</summary>
public class SpriteListValueComponent : VUKGenericListValueComponent<Sprite>
{
    public SpriteListValueComponent()
    {
    }
}
