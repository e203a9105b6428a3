namespace Korvane.Engine;

/// <summary>The core settings of a particle system: its cycle and what each particle starts with.</summary>
public sealed class ParticleSystemMainModule
{
    [SerializeField] private float duration = 5f;
    [SerializeField] private bool loop = true;
    [SerializeField] private float startDelay;
    [SerializeField] private float startLifetime = 5f;
    [SerializeField] private float startSpeed = 5f;
    [SerializeField] private float startSize = 1f;
    [SerializeField] private Color startColor = Color.White;
    [SerializeField] private float startRotation;
    [SerializeField] private float gravityModifier;
    [SerializeField] private int maxParticles = 1000;
    [SerializeField] private ParticleSystemSimulationSpace simulationSpace = ParticleSystemSimulationSpace.Local;
    [SerializeField] private float simulationSpeed = 1f;
    [SerializeField] private bool useUnscaledTime;
    [SerializeField] private bool playOnAwake = true;

    /// <summary>Length of one emission cycle in seconds (at least 0.05).</summary>
    public float Duration { get => MathF.Max(0.05f, Finite(duration, 5f)); set => duration = value; }

    public bool Loop { get => loop; set => loop = value; }

    /// <summary>Seconds after Play before the first emission.</summary>
    public float StartDelay { get => MathF.Max(0f, Finite(startDelay, 0f)); set => startDelay = value; }

    public float StartLifetime { get => MathF.Max(0f, Finite(startLifetime, 5f)); set => startLifetime = value; }

    public float StartSpeed { get => Finite(startSpeed, 0f); set => startSpeed = value; }

    public float StartSize { get => MathF.Max(0f, Finite(startSize, 1f)); set => startSize = value; }

    public Color StartColor { get => startColor; set => startColor = value; }

    /// <summary>Degrees.</summary>
    public float StartRotation { get => Finite(startRotation, 0f); set => startRotation = value; }

    /// <summary>Scale of the world's gravity on the particles (0 = none).</summary>
    public float GravityModifier { get => Finite(gravityModifier, 0f); set => gravityModifier = value; }

    /// <summary>Emission stops while this many particles live; never below 0.</summary>
    public int MaxParticles { get => Math.Max(0, maxParticles); set => maxParticles = value; }

    public ParticleSystemSimulationSpace SimulationSpace { get => simulationSpace; set => simulationSpace = value; }

    public float SimulationSpeed { get => MathF.Max(0f, Finite(simulationSpeed, 1f)); set => simulationSpeed = value; }

    /// <summary>Simulate on real time, unaffected by the time scale.</summary>
    public bool UseUnscaledTime { get => useUnscaledTime; set => useUnscaledTime = value; }

    public bool PlayOnAwake { get => playOnAwake; set => playOnAwake = value; }

    private static float Finite(float value, float fallback) => float.IsFinite(value) ? value : fallback;
}
