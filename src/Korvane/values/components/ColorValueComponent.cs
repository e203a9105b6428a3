using Korvane.Engine;

namespace Korvane.VUK.Values;

/// <summary>A stored colour below a value holder.</summary>
public class ColorValueComponent : VUKGenericValueComponent<Color>
{
    public ColorValueComponent()
    {
    }
}
