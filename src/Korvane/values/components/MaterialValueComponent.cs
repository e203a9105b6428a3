using Korvane.Engine;

namespace Korvane.VUK.Values;

/// <summary>A stored material below a value holder; saved by its asset path.</summary>
public class MaterialValueComponent : VUKGenericValueComponent<Material?>
{
    public MaterialValueComponent()
    {
    }
}
