using System.Numerics;

namespace Korvane.Engine;

/// <summary>
/// Walks its object over the navigation mesh toward a destination. Once per frame, after Update and the
/// tasks resumed after it, it steers along the corners of its path: speed changes by at most
/// <see cref="Acceleration"/> per second, it brakes so that it never overshoots, and it stops at exactly
/// zero velocity on arrival (within <see cref="StoppingDistance"/>) or when <see cref="IsStopped"/>.
/// It writes its transform only while moving; a move made by something else counts as a warp that keeps its speed.
/// </summary>
public sealed class NavMeshAgent : Behaviour
{
    [SerializeField] private float speed = 3.5f;
    [SerializeField] private float acceleration = 8f;
    [SerializeField] private float angularSpeed = 120f;
    [SerializeField] private float stoppingDistance;
    [SerializeField] private bool autoBraking = true;
    [SerializeField] private float baseOffset;
    [SerializeField] private int areaMask = NavMesh.AllAreas;
    [SerializeField] private bool updateRotation = true;

    private readonly NavMeshPath path = new();
    private readonly List<Vector3> corners = new();
    private readonly HashSet<int> corridor = new();
    private NavMeshRegion? corridorRegion;
    private int nextCorner;
    private Vector3 position;
    private Vector3 written;
    private Vector3 destination;
    private Vector3 velocity;
    private bool onMesh;
    private bool isStopped;

    public float Speed { get => speed; set => speed = Finite(value, speed); }

    public float Acceleration { get => acceleration; set => acceleration = Finite(value, acceleration); }

    public float AngularSpeed { get => angularSpeed; set => angularSpeed = Finite(value, angularSpeed); }

    public float StoppingDistance { get => stoppingDistance; set => stoppingDistance = Finite(value, stoppingDistance); }

    public bool AutoBraking { get => autoBraking; set => autoBraking = value; }

    public float BaseOffset { get => baseOffset; set => baseOffset = Finite(value, baseOffset); }

    public int AreaMask { get => areaMask; set => areaMask = value; }

    public bool UpdateRotation { get => updateRotation; set => updateRotation = value; }

    public Vector3 Destination
    {
        get => destination;
        set => SetDestination(value);
    }

    /// <summary>Holds the agent where it is, braking to a stop; its path is kept for when it goes on.</summary>
    public bool IsStopped { get => isStopped; set => isStopped = value; }

    public Vector3 Velocity => velocity;

    public bool HasPath => corners.Count > 0;

    public bool IsOnNavMesh => onMesh && IsActiveAndEnabled;

    public NavMeshPathStatus PathStatus { get; private set; } = NavMeshPathStatus.PathComplete;

    /// <summary>The length of the path still to walk (0 without a path).</summary>
    public float RemainingDistance
    {
        get
        {
            if (!HasPath) return 0f;
            var total = 0f;
            var from = position;
            for (var i = nextCorner; i < corners.Count; i++)
            {
                total += Vector3.Distance(from, corners[i]);
                from = corners[i];
            }
            return total;
        }
    }

    /// <summary>The corners of the path being walked, the agent's own position first.</summary>
    public Vector3[] PathCorners => HasPath ? [position, .. corners.Skip(nextCorner)] : Array.Empty<Vector3>();

    private static float Finite(float value, float fallback) => float.IsFinite(value) ? value : fallback;

    protected internal override void OnEnable()
    {
        NavigationSystem.Instance.Add(this);
        NavMesh.Changed += OnMeshChanged;
        Place(Transform.Position - Vector3.UnitY * baseOffset);
        ResetPath();
    }

    protected internal override void OnDisable()
    {
        NavigationSystem.Instance.Remove(this);
        NavMesh.Changed -= OnMeshChanged;
        velocity = Vector3.Zero;
    }

    private void OnMeshChanged()
    {
        var was = onMesh;
        Place(onMesh ? position : Transform.Position - Vector3.UnitY * baseOffset);
        if (!was && onMesh) ResetPath();
        if (!onMesh) ResetPath();
    }

    private void Place(Vector3 point)
    {
        onMesh = NavMesh.SamplePosition(point, out var hit, NavMesh.QueryDistance, areaMask);
        position = onMesh ? hit.position : point;
        written = Transform.Position;
    }

    /// <summary>Plans a path to the point; false, changing nothing, when the agent is off the mesh or the point maps to nothing.</summary>
    public bool SetDestination(Vector3 target)
    {
        if (!IsOnNavMesh || !NavMesh.SamplePosition(target, out _, NavMesh.QueryDistance, areaMask)) return false;
        destination = target;
        return Plan();
    }

    private bool Plan()
    {
        NavMesh.CalculatePath(position, destination, areaMask, path, corridor, out corridorRegion);
        corners.Clear();
        nextCorner = 0;
        if (path.Status == NavMeshPathStatus.PathInvalid) return false;
        PathStatus = path.Status;
        var found = path.CornerList;
        // The first corner is where the agent stands.
        for (var i = 1; i < found.Count; i++) corners.Add(found[i]);
        if (corners.Count == 0) corners.Add(found[0]);
        return true;
    }

    public void ResetPath()
    {
        corners.Clear();
        nextCorner = 0;
        velocity = Vector3.Zero;
        PathStatus = NavMeshPathStatus.PathComplete;
    }

    /// <summary>Moves the agent to the mapped point, keeping its destination and planning again from there.</summary>
    public bool Warp(Vector3 newPosition)
    {
        // A place off the mesh refuses the warp and leaves the agent where it was.
        if (!NavMesh.SamplePosition(newPosition, out _, NavMesh.QueryDistance, areaMask)) return false;
        Place(newPosition);
        WriteTransform();
        velocity = Vector3.Zero;
        if (HasPath) Plan();
        return true;
    }

    /// <summary>
    /// Takes up a position something else moved the object to (a character controller, say): like a warp it
    /// plans again from there, but it keeps its speed, so a mover that nudges the object every frame does
    /// not hold the agent still.
    /// </summary>
    private void Follow(Vector3 moved)
    {
        var speedBefore = velocity;
        Place(moved);
        if (onMesh && HasPath) Plan();
        velocity = speedBefore;
    }

    /// <summary>Moves the agent by the offset, sliding along the mesh's edge; the path is kept.</summary>
    public void Move(Vector3 offset)
    {
        if (!IsOnNavMesh) return;
        position = Slide(position, offset);
        WriteTransform();
    }

    private Vector3 Slide(Vector3 from, Vector3 offset)
    {
        var target = from + offset;
        if (!NavMesh.Raycast(from, target, out var hit, areaMask)) return Grounded(target, from);
        // Go up to the edge, then along it with what is left of the offset.
        var along = new Vector3(-hit.normal.Z, 0f, hit.normal.X);
        var rest = target - hit.position;
        var slide = along * Vector3.Dot(rest, along);
        var start = hit.position + hit.normal * 1e-3f;
        if (NavMesh.Raycast(start, start + slide, out var second, areaMask)) return second.position + second.normal * 1e-3f;
        return Grounded(start + slide, start);
    }

    private Vector3 Grounded(Vector3 point, Vector3 fallback) =>
        NavMesh.SamplePosition(point, out var hit, NavMesh.QueryDistance, areaMask) ? hit.position : fallback;

    private void WriteTransform()
    {
        Transform.Position = position + Vector3.UnitY * baseOffset;
        written = Transform.Position;
    }

    /// <summary>One frame of steering.</summary>
    internal void Steer(float delta)
    {
        if (Transform.Position != written) Follow(Transform.Position - Vector3.UnitY * baseOffset);
        if (!onMesh || !(delta > 0f)) return;
        if (!HasPath)
        {
            velocity = Vector3.Zero;
            return;
        }
        // Negative settings would never arrive, or turn the speed change into NaN: they count as 0.
        var remaining = RemainingDistance - MathF.Max(stoppingDistance, 0f);
        var acceleration = MathF.Max(this.acceleration, 0f);
        if (remaining <= 1e-4f)
        {
            Arrive();
            return;
        }

        var desired = Vector3.Zero;
        if (!isStopped)
        {
            var toCorner = corners[nextCorner] - position;
            var wanted = speed;
            if (autoBraking) wanted = MathF.Min(wanted, MathF.Sqrt(2f * acceleration * remaining));
            if (toCorner.LengthSquared() > 0f) desired = Vector3.Normalize(toCorner) * MathF.Max(wanted, 0f);
        }
        var change = desired - velocity;
        var most = acceleration * delta;
        if (change.Length() > most) change = Vector3.Normalize(change) * most;
        velocity += change;
        if (isStopped && velocity.Length() <= 1e-5f) velocity = Vector3.Zero;

        var distance = velocity.Length() * delta;
        if (distance <= 0f) return;
        var arrived = distance >= remaining;
        Advance(MathF.Min(distance, remaining));
        if (updateRotation) Turn(delta);
        WriteTransform();
        if (arrived)
        {
            Arrive();
            return;
        }
        // Pushed or slid out of the polygons it planned through: plan again from where it is.
        if (!NavMesh.LocateUnder(position, areaMask, out var region, out var polygon) || region != corridorRegion || !corridor.Contains(polygon))
            Plan();
    }

    /// <summary>Walks the distance along the remaining corners, passing the ones it reaches.</summary>
    private void Advance(float distance)
    {
        while (distance > 0f && nextCorner < corners.Count)
        {
            var corner = corners[nextCorner];
            var gap = Vector3.Distance(position, corner);
            if (distance < gap)
            {
                position += (corner - position) * (distance / gap);
                return;
            }
            position = corner;
            distance -= gap;
            if (nextCorner < corners.Count - 1) nextCorner++;
            else return;
        }
    }

    private void Arrive()
    {
        velocity = Vector3.Zero;
        corners.Clear();
        nextCorner = 0;
    }

    private void Turn(float delta)
    {
        var flat = new Vector3(velocity.X, 0f, velocity.Z);
        if (flat.LengthSquared() < 1e-8f) return;
        var goal = MathUtil.LookRotation(Vector3.Normalize(flat));
        Transform.Rotation = MathUtil.RotateTowards(Transform.Rotation, goal, angularSpeed * delta);
    }
}
