namespace Korvane.Engine;

/// <summary>A number of particles emitted at once at a time of the cycle.</summary>
public struct ParticleSystemBurst
{
    [SerializeField] private float time;
    [SerializeField] private int count;

    public ParticleSystemBurst(float time, int count)
    {
        this.time = time;
        this.count = count;
    }

    public float Time { readonly get => time; set => time = value; }

    public int Count { readonly get => count; set => count = value; }
}
