/*
 * Carries a colour, built from the colour itself or from the target type of a reference to one.
 */
using Korvane.Engine;
using Korvane.VUK;

namespace Korvane.VUK.Values;

[Serializable]
public class ColorValue : VUKValue<Color>
{
    public ColorValue()
    {
    }

    public ColorValue(Color val) : base(val)
    {
    }

    public ColorValue(VUKTargetType targetType) : base(targetType)
    {
    }
}
