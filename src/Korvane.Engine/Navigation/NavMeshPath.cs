using System.Numerics;

namespace Korvane.Engine;

/// <summary>A path over the navigation mesh: its corners from the start to the end, and whether it is complete.</summary>
public sealed class NavMeshPath
{
    private readonly List<Vector3> corners = new();

    public Vector3[] Corners => corners.ToArray();

    internal List<Vector3> CornerList => corners;

    public NavMeshPathStatus Status { get; internal set; } = NavMeshPathStatus.PathInvalid;

    public void ClearCorners()
    {
        corners.Clear();
        Status = NavMeshPathStatus.PathInvalid;
    }
}
