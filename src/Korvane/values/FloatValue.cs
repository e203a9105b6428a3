/*
 * Carries a single-precision number, given directly or reached through a reference of the chosen
 * target type.
 */
using Korvane.VUK;

namespace Korvane.VUK.Values;

[Serializable]
public class FloatValue : VUKValue<float>
{
    public FloatValue()
    {
    }

    public FloatValue(float val) : base(val)
    {
    }

    public FloatValue(VUKTargetType targetType) : base(targetType)
    {
    }
}
