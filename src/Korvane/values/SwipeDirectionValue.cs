/*
 * Carries a swipe direction choice that the base class stores, reads and writes.
 */
using Korvane.VUK;

namespace Korvane.VUK.Values;

[Serializable]
public class SwipeDirectionValue : VUKValue<SwipeDirection>
{
    public SwipeDirectionValue()
    {
    }

    public SwipeDirectionValue(SwipeDirection val) : base(val)
    {
    }
}
