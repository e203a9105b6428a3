using System.Numerics;
using Korvane.VUK;

namespace Korvane.AI;

/// <summary>A component that moves its own object toward a destination; what pathing actions and controllers drive.</summary>
public interface IPathingManager
{
    float Speed { get; set; }

    /// <summary>Where the agent goes; setting it starts the trip.</summary>
    Vector3 Destination { get; set; }

    /// <summary>The waypoint group or grid graph used for path requests.</summary>
    string Group { get; set; }

    bool IsMoving { get; }

    /// <summary>Ends the trip where the agent stands.</summary>
    void Stop();

    /// <summary>Displaces the agent directly.</summary>
    void Move(Vector3 delta);

    Vector3 Velocity { get; }

    EventSubscription Subscribe(string eventName, Action<VUKEvent> callback, bool once = false);
}
