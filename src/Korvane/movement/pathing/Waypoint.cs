using System.Numerics;
using Korvane.Engine;
using Korvane.VUK;

namespace Korvane.AI;

/// <summary>
/// A point of a waypoint graph. Its links lead one way, to the waypoints in <see cref="neighbors"/>, which
/// may belong to other groups. It joins its group in the path service when it starts and leaves when it is
/// destroyed. The search fields are scratch space of the search that is running and are not stored.
/// </summary>
public class Waypoint : Behaviour, IComparable<Waypoint>
{
    public const string ConductorRequired = "A Conductor is required for Waypoint pathing.";
    public const string ServiceRequired = "A PathingService is required for Waypoint pathing.";

    public List<Waypoint?>? neighbors = new();
    public string? group = "default";

    [NonSerializedField] public float g;
    [NonSerializedField] public float h;
    [NonSerializedField] public Waypoint? previous;
    [NonSerializedField] public WaypointState waypointState = WaypointState.Default;

    internal Vector3 Position => Transform.Position;

    /// <summary>The group as the service keys it: a missing one counts as empty.</summary>
    internal string GroupName => group ?? "";

    /// <summary>−1 when this waypoint is the dearer, 0 when the two cost the same, 1 when this one is the cheaper.</summary>
    public virtual int CompareTo(Waypoint? other)
    {
        return other is null ? 1 : SortedInsertion.Compare(g + h, other.g + other.h);
    }

    protected override void Start()
    {
        var service = PathingService.Find(this);
        service?.RegisterWaypoint(this);
    }

    protected override void OnDestroy()
    {
        Conductor.instance?.GetLocalServiceByInterface<IPathingService>()?.UnregisterWaypoint(this);
    }
}
