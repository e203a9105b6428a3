using System.Numerics;
using Korvane.Engine;
using Korvane.VUK;

namespace Korvane.AI;

/// <summary>Moves straight toward its destination at its speed every frame; a new one stands where it is.</summary>
public class StraightLinePathingManager : VUKEventManager, IPathingManager
{
    public float speed;
    public Vector3 destination;

    private string group = "";

    public Vector3 Velocity { get; set; }

    public virtual float Speed
    {
        get => speed;
        set => speed = value;
    }

    public virtual Vector3 Destination
    {
        get => destination;
        set => destination = value;
    }

    /// <summary>Kept for callers; a straight line needs no graph.</summary>
    public virtual string Group
    {
        get => group;
        set => group = value ?? "";
    }

    public virtual bool IsMoving => !Near(Transform.Position, destination);

    public virtual void Stop()
    {
        destination = Transform.Position;
        Velocity = Vector3.Zero;
    }

    public virtual void Move(Vector3 delta) => Transform.Position += delta;

    protected override void Awake() => destination = Transform.Position;

    private static bool IsPoint(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    private static bool Near(Vector3 a, Vector3 b) => Vector3.Distance(a, b) < 0.00001f;

    protected override void Update()
    {
        var before = Transform.Position;
        // A NaN speed or a destination that is no point would carry the object to NaN: it stays put.
        if (!(speed > 0f) || !IsPoint(destination) || Near(before, destination)) return;
        var delta = Time.DeltaTime;
        var step = speed * delta;
        var after = float.IsPositiveInfinity(step) ? destination : before + Vector3.Normalize(destination - before) * step;
        if (Vector3.Distance(after, destination) <= step) after = destination;
        Transform.Position = after;
        // A stopped clock moves nothing: the velocity is zero, not a division by zero.
        Velocity = delta > 0f ? (after - before) / delta : Vector3.Zero;
    }
}
