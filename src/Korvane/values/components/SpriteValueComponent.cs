using Korvane.Engine;

namespace Korvane.VUK.Values;

/// <summary>A stored sprite below a value holder; saved by its asset path.</summary>
public class SpriteValueComponent : VUKGenericValueComponent<Sprite?>
{
    public SpriteValueComponent()
    {
    }
}
