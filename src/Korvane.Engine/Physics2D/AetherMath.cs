using System.Runtime.CompilerServices;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Korvane.Engine;

/// <summary>Conversions at the boundary between the engine's maths and the 2D library's.</summary>
internal static class AetherMath
{
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static AVector2 ToA(this System.Numerics.Vector2 v) => new(v.X, v.Y);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static System.Numerics.Vector2 ToN(this AVector2 v) => new(v.X, v.Y);

    public static bool IsFinite(System.Numerics.Vector2 v) => float.IsFinite(v.X) && float.IsFinite(v.Y);

    /// <summary>The angle about z, in radians, of a rotation assumed to turn in the xy plane.</summary>
    public static float AngleZ(System.Numerics.Quaternion q) => 2f * MathF.Atan2(q.Z, q.W);
}
