/*
 * Gives two-component vector variables a concrete serializable type, adding only constructors.
 */
using System.Numerics;
using Korvane.VUK;

namespace Korvane.VUK.Values;

[Serializable]
public class Vector2Value : VUKValue<Vector2>
{
    public Vector2Value()
    {
    }

    public Vector2Value(Vector2 val) : base(val)
    {
    }
}
