using System.Globalization;
using System.Numerics;

namespace Korvane.Engine;

/// <summary>A half-line: an origin and a unit direction.</summary>
public readonly struct Ray : IEquatable<Ray>
{
    /// <summary>Makes a ray; the direction is normalised (a zero direction stays zero and the ray hits nothing).</summary>
    public Ray(Vector3 origin, Vector3 direction)
    {
        Origin = origin;
        var lengthSquared = direction.LengthSquared();
        Direction = lengthSquared > 1e-24f && float.IsFinite(lengthSquared) ? direction / MathF.Sqrt(lengthSquared) : Vector3.Zero;
    }

    public Vector3 Origin { get; }

    public Vector3 Direction { get; }

    public Vector3 GetPoint(float distance) => Origin + Direction * distance;

    public bool Equals(Ray other) => Origin == other.Origin && Direction == other.Direction;

    public override bool Equals(object? obj) => obj is Ray other && Equals(other);

    public override int GetHashCode() => HashCode.Combine(Origin, Direction);

    public static bool operator ==(Ray a, Ray b) => a.Equals(b);

    public static bool operator !=(Ray a, Ray b) => !a.Equals(b);

    public override string ToString() =>
        string.Create(CultureInfo.InvariantCulture, $"Origin: ({Origin.X:F2}, {Origin.Y:F2}, {Origin.Z:F2}), Dir: ({Direction.X:F2}, {Direction.Y:F2}, {Direction.Z:F2})");
}
