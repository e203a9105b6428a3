/*
 * Carries a mouse button choice that the base class stores, reads and writes.
 */
using Korvane.VUK;

namespace Korvane.VUK.Values;

[Serializable]
public class MouseButtonValue : VUKValue<MouseButton>
{
    public MouseButtonValue()
    {
    }

    public MouseButtonValue(MouseButton val) : base(val)
    {
    }
}
