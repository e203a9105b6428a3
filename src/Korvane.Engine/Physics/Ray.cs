/*
 * Normalizes the direction in both the constructor and the Direction setter, so the distance given
 * to GetPoint is measured in world units.
 */
using System.Numerics;

namespace Korvane.Engine;

/// <summary>A half-line: an origin and a unit direction (a zero direction stays zero and hits nothing).</summary>
public struct Ray : IEquatable<Ray>
{
    private Vector3 direction;

    public Ray(Vector3 origin, Vector3 direction)
    {
        Origin = origin;
        this.direction = Normalize(direction);
    }

    public Vector3 Origin { get; set; }

    public Vector3 Direction
    {
        readonly get => direction;
        set => direction = Normalize(value);
    }

    public readonly Vector3 GetPoint(float distance) => Origin + direction * distance;

    private static Vector3 Normalize(Vector3 v)
    {
        var length = v.Length();
        // A near-zero, NaN or overflowing length gives the zero direction instead of a bad
        // division; (0, 0, 5) becomes (0, 0, 1). GetPoint then returns the origin for any finite
        // distance.
        return length > 1e-12f && float.IsFinite(length) ? v / length : Vector3.Zero;
    }

    public readonly bool Equals(Ray other) => Origin == other.Origin && direction == other.direction;

    public override readonly bool Equals(object? obj) => obj is Ray other && Equals(other);

    public override readonly int GetHashCode() => HashCode.Combine(Origin, direction);

    public override readonly string ToString() => "Origin: " + Origin + ", Dir: " + direction;
}
