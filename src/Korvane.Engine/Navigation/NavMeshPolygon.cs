namespace Korvane.Engine;

/// <summary>One walkable polygon of a <see cref="NavMeshData"/>: indices into its vertices, convex in x–z, and its area (0–31).</summary>
[Serializable]
public class NavMeshPolygon
{
    public int[]? indices;
    public int area;
}
