/*
 * Gives three-component vector variables a concrete serializable type, with constructors passing
 * on a value or target type.
 */
using System.Numerics;
using Korvane.VUK;

namespace Korvane.VUK.Values;

[Serializable]
public class Vector3Value : VUKValue<Vector3>
{
    public Vector3Value()
    {
    }

    public Vector3Value(Vector3 val) : base(val)
    {
    }

    public Vector3Value(VUKTargetType targetType) : base(targetType)
    {
    }
}
