using Korvane.Engine;

namespace Korvane.VUK.Values;

/// <summary>A stored list of layer masks, saved as their 32-bit numbers below a value holder.</summary>
public class LayerMaskListValueComponent : VUKGenericListValueComponent<LayerMask>
{
    public LayerMaskListValueComponent()
    {
    }
}
