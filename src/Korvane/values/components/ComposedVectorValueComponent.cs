using System.Numerics;
using Korvane.VUK;

namespace Korvane.VUK.Values;

/// <summary>
/// A vector made of three numbers times a scale. A write divides by the scale and writes each number
/// through its own typed value, which announces by its own rules; the component announces nothing itself.
/// </summary>
public class ComposedVectorValueComponent : VUKCustomValueComponent<Vector3>
{
    public FloatValue x = new();

    public FloatValue y = new();

    public FloatValue z = new();

    public FloatValue scale = new();

    public override Vector3 GetValue(VUKContext context)
    {
        var s = Read(scale, context);
        return new Vector3(s * Read(x, context), s * Read(y, context), s * Read(z, context));
    }

    /// <summary>A scale of 0 writes infinities or NaN.</summary>
    public override void SetValue(VUKContext context, Vector3 val)
    {
        var s = Read(scale, context);
        x?.SetValue(context, val.X / s);
        y?.SetValue(context, val.Y / s);
        z?.SetValue(context, val.Z / s);
    }

    private static float Read(FloatValue? part, VUKContext context) => part is null ? 0f : part.GetValue(context);
}
