/*
 * Carries a press type choice that the base class stores, reads and writes.
 */
using Korvane.VUK;

namespace Korvane.VUK.Values;

[Serializable]
public class PressTypeValue : VUKValue<PressType>
{
    public PressTypeValue()
    {
    }

    public PressTypeValue(PressType val) : base(val)
    {
    }
}
