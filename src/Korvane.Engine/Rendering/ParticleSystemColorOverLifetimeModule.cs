namespace Korvane.Engine;

/// <summary>Multiplies each particle's start colour by a gradient over its life.</summary>
public sealed class ParticleSystemColorOverLifetimeModule
{
    [SerializeField] private bool enabled;
    [SerializeField] private Gradient color = new();

    public bool Enabled { get => enabled; set => enabled = value; }

    public Gradient Color { get => color; set => color = value ?? new Gradient(); }
}
