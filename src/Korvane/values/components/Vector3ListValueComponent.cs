using System.Numerics;

namespace Korvane.VUK.Values;

/// <summary>A stored list of 3D vectors below a value holder.</summary>
public class Vector3ListValueComponent : VUKGenericListValueComponent<Vector3>
{
    public Vector3ListValueComponent()
    {
    }
}
