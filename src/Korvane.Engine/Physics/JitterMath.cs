/*
 * Copies vectors and quaternions component by component in both directions, with no change of
 * axes, handedness or scale, and guards vector maths against values that are not finite.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Jitter2.LinearMath;

namespace Korvane.Engine;

/// <summary>Conversions at the boundary between the engine's maths and the 3D library's.</summary>
internal static class JitterMath
{
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static JVector ToJ(this Vector3 v) => new(v.X, v.Y, v.Z);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector3 ToV(this JVector v) => new(v.X, v.Y, v.Z);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static JQuaternion ToJ(this Quaternion q) => new(q.X, q.Y, q.Z, q.W);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Quaternion ToQ(this JQuaternion q) => new(q.X, q.Y, q.Z, q.W);

    public static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    public static Vector3 SafeNormalize(Vector3 v)
    {
        var length = v.Length();
        // A NaN length fails the first comparison, so zero, tiny, NaN and infinite lengths all
        // give zero; (0, 3, 4) gives (0, 0.6, 0.8).
        return length > 1e-12f && float.IsFinite(length) ? v / length : Vector3.Zero;
    }
}
