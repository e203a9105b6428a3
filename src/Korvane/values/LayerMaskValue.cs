using Korvane.Engine;
using Korvane.VUK;

namespace Korvane.VUK.Values;

[Serializable]
public class LayerMaskValue : VUKValue<LayerMask>
{
    /// <summary>Starts at every layer, not at none: a mask left alone should not filter everything out.</summary>
    public LayerMaskValue() : this(-1)
    {
    }

    public LayerMaskValue(int mask) : base(new LayerMask(mask))
    {
    }
}
