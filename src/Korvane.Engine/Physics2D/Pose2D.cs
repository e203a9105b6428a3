using System.Numerics;

namespace Korvane.Engine;

/// <summary>A collider's placement in its body's frame, and its scale: when it changes, the shapes are rebuilt.</summary>
internal readonly record struct Pose2D(Vector2 Position, float Angle, Vector2 Scale)
{
    public bool Close(Pose2D other) =>
        Vector2.DistanceSquared(Position, other.Position) < 1e-10f
        && MathF.Abs(Angle - other.Angle) < 1e-5f
        && Vector2.DistanceSquared(Scale, other.Scale) < 1e-10f;

    public Vector2 Map(Vector2 local)
    {
        var p = local * Scale;
        var (sin, cos) = MathF.SinCos(Angle);
        return new Vector2(p.X * cos - p.Y * sin, p.X * sin + p.Y * cos) + Position;
    }
}
