using Korvane.Engine;

namespace Korvane.VUK.Values;

/// <summary>A stored list of materials below a value holder.</summary>
public class MaterialListValueComponent : VUKGenericListValueComponent<Material>
{
    public MaterialListValueComponent()
    {
    }
}
