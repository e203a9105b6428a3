using System.Numerics;
using Korvane.VUK;

namespace Korvane.VUK.Values;

[Serializable]
public class Vector2ListValue : VUKListValue<Vector2>
{
    public Vector2ListValue()
    {
    }

    public Vector2ListValue(VUKTargetType targetType) : base(targetType)
    {
    }

    /// <summary>A list value read before it holds a list gets a new empty one.</summary>
    protected override void InitializeValue() => value = new List<Vector2>();
}
