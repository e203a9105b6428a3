namespace Korvane.AI;

/// <summary>A heading in the plane of x and y: north is +y, east is +x.</summary>
public enum AgentDirection2D
{
    unknown = 0,
    N = 1,
    NE = 2,
    E = 3,
    SE = 4,
    S = 5,
    SW = 6,
    W = 7,
    NW = 8,
}
