/*
 * Carries a material or none; a constructor takes the material, but none takes a target type.
 */
using Korvane.Engine;
using Korvane.VUK;

namespace Korvane.VUK.Values;

[Serializable]
public class MaterialValue : VUKValue<Material?>
{
    public MaterialValue()
    {
    }

    public MaterialValue(Material? val) : base(val)
    {
    }
}
