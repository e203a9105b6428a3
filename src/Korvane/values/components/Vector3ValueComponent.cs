using System.Numerics;

namespace Korvane.VUK.Values;

/// <summary>A stored 3D vector below a value holder.</summary>
public class Vector3ValueComponent : VUKGenericValueComponent<Vector3>
{
    public Vector3ValueComponent()
    {
    }
}
