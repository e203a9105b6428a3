namespace Korvane.Engine;

/// <summary>Multiplies each particle's start size by a curve over its life (0 at birth, 1 at death).</summary>
public sealed class ParticleSystemSizeOverLifetimeModule
{
    [SerializeField] private bool enabled;
    [SerializeField] private AnimationCurve size = AnimationCurve.Linear(0f, 1f, 1f, 1f);

    public bool Enabled { get => enabled; set => enabled = value; }

    public AnimationCurve Size { get => size; set => size = value ?? AnimationCurve.Linear(0f, 1f, 1f, 1f); }
}
