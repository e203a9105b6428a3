using Korvane.Engine;
using Korvane.VUK;

namespace Korvane.VUK.Values;

[Serializable]
public class LayerMaskListValue : VUKListValue<LayerMask>
{
    public LayerMaskListValue()
    {
    }

    public LayerMaskListValue(VUKTargetType targetType) : base(targetType)
    {
    }

    /// <summary>A list value read before it holds a list gets a new empty one.</summary>
    protected override void InitializeValue() => value = new List<LayerMask>();
}
