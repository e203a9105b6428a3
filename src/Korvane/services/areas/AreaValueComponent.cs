using Korvane.VUK.Values;

namespace Korvane.Areas;

/// <summary>A stored area below a value holder.</summary>
public class AreaValueComponent : VUKGenericValueComponent<Area?>
{
    public AreaValueComponent()
    {
    }
}
