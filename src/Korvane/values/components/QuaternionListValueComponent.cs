using System.Numerics;

namespace Korvane.VUK.Values;

/// <summary>A stored list of rotations below a value holder.</summary>
public class QuaternionListValueComponent : VUKGenericListValueComponent<Quaternion>
{
    public QuaternionListValueComponent()
    {
    }
}
