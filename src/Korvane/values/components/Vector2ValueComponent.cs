using System.Numerics;

namespace Korvane.VUK.Values;

/// <summary>A stored 2D vector below a value holder.</summary>
public class Vector2ValueComponent : VUKGenericValueComponent<Vector2>
{
    public Vector2ValueComponent()
    {
    }
}
