namespace Korvane.Engine;

/// <summary>
/// Particle collisions with the world. The CPU simulation bounces particles off a ground plane at
/// <see cref="PlaneHeight"/> (in world space) when enabled.
/// </summary>
public sealed class ParticleSystemCollisionModule
{
    [SerializeField] private bool enabled;
    [SerializeField] private float planeHeight;
    [SerializeField] private float bounce = 1f;
    [SerializeField] private float dampen;
    [SerializeField] private float lifetimeLoss;
    [SerializeField] private bool sendCollisionMessages;

    public bool Enabled { get => enabled; set => enabled = value; }

    public float PlaneHeight { get => planeHeight; set => planeHeight = value; }

    /// <summary>Fraction of the normal speed kept after a bounce.</summary>
    public float Bounce { get => float.IsFinite(bounce) ? MathF.Max(0f, bounce) : 1f; set => bounce = value; }

    /// <summary>Fraction of the speed lost at each collision, 0 to 1.</summary>
    public float Dampen { get => float.IsFinite(dampen) ? MathUtil.Clamp01(dampen) : 0f; set => dampen = value; }

    /// <summary>Fraction of the particle's start lifetime lost at each collision, 0 to 1.</summary>
    public float LifetimeLoss { get => float.IsFinite(lifetimeLoss) ? MathUtil.Clamp01(lifetimeLoss) : 0f; set => lifetimeLoss = value; }

    public bool SendCollisionMessages { get => sendCollisionMessages; set => sendCollisionMessages = value; }
}
