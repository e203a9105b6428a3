/*
 * Wraps an area, or none, as a value for VUK fields.
 */
using Korvane.VUK.Values;

namespace Korvane.Areas;

[Serializable]
public class AreaValue : VUKValue<Area?>
{
    public AreaValue()
    {
    }

    public AreaValue(Area? val) : base(val)
    {
    }
}
