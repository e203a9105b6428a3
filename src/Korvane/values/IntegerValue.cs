/*
 * Carries a 32-bit whole number, given directly or reached through a reference of the chosen
 * target type.
 */
using Korvane.VUK;

namespace Korvane.VUK.Values;

[Serializable]
public class IntegerValue : VUKValue<int>
{
    public IntegerValue()
    {
    }

    public IntegerValue(int val) : base(val)
    {
    }

    public IntegerValue(VUKTargetType targetType) : base(targetType)
    {
    }
}
