using System.Numerics;
using Korvane.Engine;
using Korvane.VUK;

namespace Korvane.AI;

/// <summary>
/// Asks the path service for a waypoint or grid path to its destination and walks the answer leg by leg,
/// each leg taking its length divided by <see cref="walkSpeed"/> in game time. It stands still for one
/// frame at each point it takes off the path, announces each leg ("NewWaypointTarget") and each change of
/// heading ("NavDirectionChanged2D"), and drives a walk parameter. An answer without points leaves it
/// holding an empty path, reporting that it moves, until someone stops it.
/// </summary>
public class WaypointPathingManager : VUKEventManager, IPathingManager
{
    public const string StartedPathing = "StartedPathing";
    public const string NewWaypointTarget = "NewWaypointTarget";
    public const string NavDirectionChanged2D = "NavDirectionChanged2D";
    public const string StoppedPathing = "StoppedPathing";

    public float walkSpeed = 5f;
    public string? group = "";
    public bool emitDiagonalMovementEvents;
    public VUKTarget animationTarget = new(VUKTargetType.None);
    public string? walkAnimationParameter;
    public float animationSpeedMultiplier;

    [NonSerializedField] public Animator? animator;
    [NonSerializedField] public AgentDirection2D direction = AgentDirection2D.S;
    [NonSerializedField] public Vector3 destination;
    [NonSerializedField] public Stack<Vector3>? currentPath;
    [NonSerializedField] public Vector3 currentWaypointPosition;
    [NonSerializedField] public float moveTimeTotal;
    [NonSerializedField] public float moveTimeCurrent;

    public AgentDirection2D Direction => direction;

    public Vector3 Velocity { get; set; }

    public virtual float Speed
    {
        get => walkSpeed;
        set => walkSpeed = value;
    }

    public virtual Vector3 Destination
    {
        get => destination;
        set => RequestPath(value);
    }

    public virtual string Group
    {
        get => group ?? "";
        set => group = value;
    }

    public virtual bool IsMoving => currentPath is not null;

    public virtual void Stop()
    {
        FireEvent(StoppedPathing, currentPath);
        currentPath = null;
        moveTimeTotal = moveTimeCurrent = 0f;
        destination = Vector3.Zero;
        Velocity = Vector3.Zero;
    }

    public virtual void Move(Vector3 delta) => Transform.Position += delta;

    protected override void Awake() => animator = WalkAnimation.Find(animationTarget, GameObject);

    private void RequestPath(Vector3 target)
    {
        destination = target;
        var host = Conductor.instance;
        if (host is null)
        {
            EngineLog.Warning("A Conductor is required for waypoint pathing!", this);
            return;
        }
        var service = host.GetLocalServiceByInterface<IPathingService>();
        if (service is null)
        {
            EngineLog.Warning("The Pathing Service is required for waypoint pathing!", this);
            return;
        }
        service.FindWaypointPath(Transform.Position, target, group).AddCallback((result, _) =>
        {
            // An answer that comes after the agent is gone has nobody to walk it.
            if (!IsDestroyed) SetPath(result as Stack<Vector3>);
            return result;
        });
    }

    /// <summary>Takes a new path, walked from its top point; the legs start again.</summary>
    public virtual void SetPath(Stack<Vector3>? path)
    {
        currentPath = path;
        moveTimeTotal = moveTimeCurrent = 0f;
        FireEvent(StartedPathing, path);
    }

    protected override void Update()
    {
        if (currentPath is not { Count: > 0 } path)
        {
            WalkAnimation.Rest(animator, walkAnimationParameter);
            return;
        }
        var delta = Time.DeltaTime;
        if (moveTimeTotal > moveTimeCurrent)
        {
            moveTimeCurrent = MathF.Min(moveTimeCurrent + delta, moveTimeTotal);
            var before = Transform.Position;
            var after = Vector3.Lerp(currentWaypointPosition, path.Peek(), moveTimeCurrent / moveTimeTotal);
            Transform.Position = after;
            // A stopped clock moves nothing: the velocity is zero, not a division by zero.
            Velocity = delta > 0f ? (after - before) / delta : Vector3.Zero;
        }
        else
        {
            currentWaypointPosition = path.Pop();
            FireEvent(NewWaypointTarget, currentWaypointPosition);
            if (path.Count > 0)
            {
                moveTimeCurrent = 0f;
                moveTimeTotal = Vector3.Distance(currentWaypointPosition, path.Peek()) / walkSpeed;
                CheckAndFireDirectionChange(Transform.Position, path.Peek());
            }
            else
            {
                Stop();
            }
        }
        WalkAnimation.Write(animator, walkAnimationParameter, Velocity.Length(), animationSpeedMultiplier, walking: true);
    }

    /// <summary>Announces the heading from the position to the next point when it differs from the last one announced.</summary>
    public void CheckAndFireDirectionChange(Vector3 current, Vector3 next)
    {
        var heading = DirectionOf(next - current, emitDiagonalMovementEvents);
        if (heading == direction) return;
        direction = heading;
        FireEvent(NavDirectionChanged2D, heading);
    }

    /// <summary>The heading of a step in the plane of x and y, from its angle to north (counter-clockwise positive).</summary>
    public static AgentDirection2D DirectionOf(Vector3 step, bool diagonals)
    {
        var angle = Math.Atan2(-step.X, step.Y) * 180.0 / Math.PI;
        if (!diagonals)
        {
            if (angle >= -135 && angle < -45) return AgentDirection2D.E;
            if (angle >= 45 && angle < 135) return AgentDirection2D.W;
            if (angle >= -45 && angle < 45) return AgentDirection2D.N;
            return AgentDirection2D.S;
        }
        if (angle >= -157.5 && angle < -112.5) return AgentDirection2D.SE;
        if (angle >= -112.5 && angle < -67.5) return AgentDirection2D.E;
        if (angle >= -67.5 && angle < -22.5) return AgentDirection2D.NE;
        if (angle >= -22.5 && angle < 22.5) return AgentDirection2D.N;
        if (angle >= 22.5 && angle < 67.5) return AgentDirection2D.NW;
        if (angle >= 67.5 && angle < 112.5) return AgentDirection2D.W;
        if (angle >= 112.5 && angle < 157.5) return AgentDirection2D.SW;
        return AgentDirection2D.S;
    }
}
