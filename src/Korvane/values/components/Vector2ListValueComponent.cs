using System.Numerics;

namespace Korvane.VUK.Values;

/// <summary>A stored list of 2D vectors below a value holder.</summary>
public class Vector2ListValueComponent : VUKGenericListValueComponent<Vector2>
{
    public Vector2ListValueComponent()
    {
    }
}
