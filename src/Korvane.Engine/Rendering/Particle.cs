using System.Numerics;

namespace Korvane.Engine;

/// <summary>
/// One live particle of a <see cref="ParticleSystem"/>, as read with <c>GetParticles</c> and written back with
/// <c>SetParticles</c>. Positions are in the system's simulation space. The default record has every field zero.
/// </summary>
public struct Particle : IEquatable<Particle>
{
    public Vector3 Position { get; set; }

    public Vector3 Velocity { get; set; }

    /// <summary>Seconds left to live; the particle dies when this reaches 0.</summary>
    public float RemainingLifetime { get; set; }

    /// <summary>The lifetime the particle was born with.</summary>
    public float StartLifetime { get; set; }

    public float StartSize { get; set; }

    /// <summary>The size now, after any size-over-lifetime change.</summary>
    public float Size { get; set; }

    public Color StartColor { get; set; }

    /// <summary>The colour now, after any colour-over-lifetime change.</summary>
    public Color Color { get; set; }

    /// <summary>Rotation about the view axis, degrees.</summary>
    public float Rotation { get; set; }

    public float AngularVelocity { get; set; }

    public uint RandomSeed { get; set; }

    /// <summary>How far through its life the particle is, 0 at birth to 1 at death.</summary>
    public readonly float NormalizedAge =>
        StartLifetime <= 0f ? 1f : MathUtil.Clamp01(1f - RemainingLifetime / StartLifetime);

    public readonly bool Equals(Particle other) =>
        Position == other.Position && Velocity == other.Velocity && RemainingLifetime.Equals(other.RemainingLifetime)
        && StartLifetime.Equals(other.StartLifetime) && StartSize.Equals(other.StartSize) && Size.Equals(other.Size)
        && StartColor == other.StartColor && Color == other.Color && Rotation.Equals(other.Rotation)
        && AngularVelocity.Equals(other.AngularVelocity) && RandomSeed == other.RandomSeed;

    public override readonly bool Equals(object? obj) => obj is Particle p && Equals(p);

    public override readonly int GetHashCode() => HashCode.Combine(Position, Velocity, RemainingLifetime, StartLifetime, Size, Color, RandomSeed);

    public static bool operator ==(Particle a, Particle b) => a.Equals(b);

    public static bool operator !=(Particle a, Particle b) => !a.Equals(b);

    public override readonly string ToString() => "Particle(" + Position + ", life " + RemainingLifetime + ")";
}
