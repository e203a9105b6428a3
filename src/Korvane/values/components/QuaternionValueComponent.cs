using System.Numerics;

namespace Korvane.VUK.Values;

/// <summary>A stored rotation below a value holder.</summary>
public class QuaternionValueComponent : VUKGenericValueComponent<Quaternion>
{
    public QuaternionValueComponent()
    {
    }
}
