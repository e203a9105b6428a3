namespace Korvane.Engine;

public enum NavMeshPathStatus
{
    /// <summary>The path reaches the destination.</summary>
    PathComplete = 0,

    /// <summary>The destination cannot be reached; the path leads to the reachable point nearest it.</summary>
    PathPartial = 1,

    /// <summary>No path: an end is off the mesh.</summary>
    PathInvalid = 2,
}
