using System.Numerics;

namespace Korvane.Player.Rendering;

/// <summary>
/// The engine is left-handed (y up, z forward); the drawing library is right-handed. Mirroring z on
/// both the world and the camera gives the same picture, so every position, direction and matrix
/// crosses the boundary through these helpers.
/// </summary>
internal static class Handedness
{
    private static readonly Matrix4x4 flipZ = Matrix4x4.CreateScale(1f, 1f, -1f);

    public static Vector3 Point(Vector3 v) => new(v.X, v.Y, -v.Z);

    /// <summary>A world matrix of the engine (row-vector convention) as the drawing library's column-major matrix.</summary>
    public static Matrix4x4 WorldMatrix(Matrix4x4 engineLocalToWorld) =>
        Matrix4x4.Transpose(flipZ * engineLocalToWorld * flipZ);
}
