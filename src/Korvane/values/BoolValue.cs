/*
 * Carries a true or false value, given directly or reached through a reference of the chosen
 * target type.
 */
using Korvane.VUK;

namespace Korvane.VUK.Values;

[Serializable]
public class BoolValue : VUKValue<bool>
{
    public BoolValue()
    {
    }

    public BoolValue(bool val) : base(val)
    {
    }

    public BoolValue(VUKTargetType targetType) : base(targetType)
    {
    }
}
