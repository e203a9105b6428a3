namespace Korvane.Engine;

/// <summary>How many particles a playing system emits: a steady rate plus bursts at given times of each cycle.</summary>
public sealed class ParticleSystemEmissionModule
{
    [SerializeField] private bool enabled = true;
    [SerializeField] private float rateOverTime = 10f;
    [SerializeField] private List<ParticleSystemBurst> bursts = new();

    public bool Enabled { get => enabled; set => enabled = value; }

    /// <summary>Particles per second; never below 0.</summary>
    public float RateOverTime
    {
        get => float.IsFinite(rateOverTime) ? MathF.Max(0f, rateOverTime) : 0f;
        set => rateOverTime = value;
    }

    public int BurstCount => bursts.Count;

    public ParticleSystemBurst GetBurst(int index) => bursts[index];

    public void SetBursts(params ParticleSystemBurst[] values) => bursts = new List<ParticleSystemBurst>(values ?? Array.Empty<ParticleSystemBurst>());

    internal List<ParticleSystemBurst> BurstList => bursts;
}
