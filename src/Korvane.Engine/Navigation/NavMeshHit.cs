using System.Numerics;

namespace Korvane.Engine;

/// <summary>The answer of a navigation-mesh query: the point found, the surface normal there, how far it lies, and its area.</summary>
public struct NavMeshHit
{
    public Vector3 position;
    public Vector3 normal;
    public float distance;
    public int mask;
    public bool hit;
}
