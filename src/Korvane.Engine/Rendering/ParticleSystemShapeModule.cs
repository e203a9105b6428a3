using System.Numerics;

namespace Korvane.Engine;

/// <summary>Where particles are born and which way they set off, in the system's own space (cones open along +z).</summary>
public sealed class ParticleSystemShapeModule
{
    [SerializeField] private bool enabled = true;
    [SerializeField] private ParticleSystemShapeType shapeType = ParticleSystemShapeType.Cone;
    [SerializeField] private float radius = 1f;
    [SerializeField] private float angle = 25f;
    [SerializeField] private Vector3 scale = Vector3.One;

    public bool Enabled { get => enabled; set => enabled = value; }

    public ParticleSystemShapeType ShapeType { get => shapeType; set => shapeType = value; }

    public float Radius { get => float.IsFinite(radius) ? MathF.Max(0f, radius) : 1f; set => radius = value; }

    /// <summary>Half-angle of the cone in degrees, 0 to 90.</summary>
    public float Angle { get => float.IsFinite(angle) ? Math.Clamp(angle, 0f, 90f) : 25f; set => angle = value; }

    /// <summary>Size of the box shape.</summary>
    public Vector3 Scale { get => scale; set => scale = value; }
}
