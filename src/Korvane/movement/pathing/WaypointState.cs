namespace Korvane.AI;

/// <summary>Where a waypoint stands in the search that is running: untouched, on the frontier, or expanded.</summary>
public enum WaypointState
{
    Default = 0,
    Open = 1,
    Closed = 2,
}
