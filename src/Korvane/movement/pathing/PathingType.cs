namespace Korvane.AI;

/// <summary>How a path is found: over the navigation mesh, over a waypoint group or grid graph, or as one straight step.</summary>
public enum PathingType
{
    Navmesh = 0,
    Waypoint = 1,
    StraightLine = 2,
}
