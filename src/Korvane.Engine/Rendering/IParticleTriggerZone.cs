using System.Numerics;

namespace Korvane.Engine;

/// <summary>A component that a particle system's trigger module can test particles against (a trigger collider, for instance).</summary>
public interface IParticleTriggerZone
{
    /// <summary>Whether a particle at a world position with the given radius overlaps the zone.</summary>
    bool OverlapsParticle(Vector3 worldPosition, float radius);
}
