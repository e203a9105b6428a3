using System.Numerics;
using Korvane.VUK;

namespace Korvane.VUK.Values;

[Serializable]
public class Vector3ListValue : VUKListValue<Vector3>
{
    public Vector3ListValue()
    {
    }

    public Vector3ListValue(VUKTargetType targetType) : base(targetType)
    {
    }

    /// <summary>A list value read before it holds a list gets a new empty one.</summary>
    protected override void InitializeValue() => value = new List<Vector3>();
}
