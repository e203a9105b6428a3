using System.Numerics;
using Korvane.Engine;
using Korvane.VUK;

namespace Korvane.VUK.Values;

/// <summary>
/// A new random point on every read: a point inside the unit sphere scaled by <see cref="range"/> per axis
/// and moved by <see cref="offset"/>, with each axis pushed out to at least <see cref="minimum"/> in size
/// (keeping its sign; an axis at exactly 0 becomes the positive minimum). Writes are ignored.
/// </summary>
public class RandomVector3Value : VUKCustomValueComponent<Vector3>
{
    public Vector3Value range = new();

    public Vector3Value offset = new();

    public Vector3Value minimum = new();

    public override Vector3 GetValue(VUKContext context)
    {
        var r = Read(range, context);
        var o = Read(offset, context);
        var mn = Read(minimum, context);
        var v = EngineRandom.InsideUnitSphere * r + o;
        return new Vector3(AtLeast(v.X, mn.X), AtLeast(v.Y, mn.Y), AtLeast(v.Z, mn.Z));
    }

    private static float AtLeast(float v, float min)
    {
        if (!(MathF.Abs(v) < min)) return v;
        return v == 0f ? min : min * MathF.Sign(v);
    }

    private static Vector3 Read(Vector3Value? part, VUKContext context) => part is null ? Vector3.Zero : part.GetValue(context);
}
