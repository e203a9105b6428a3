using System.Numerics;
using Korvane.Engine;
using Korvane.VUK.Values;

namespace Korvane.VUK;

/// <summary>
/// Compares, every physics step, the velocity of its targets' bodies with their velocity when listening began,
/// and fires ON with all its targets for each body whose chosen components changed the chosen way. It never
/// fires OFF.
/// </summary>
[VUKCategory("VUK/Physics")]
[VUKDescription("Fires while the bodies of its targets move faster or slower than when it started listening.")]
public class VelocityChangedTrigger : VUKTrigger
{
    /// <summary>The objects whose physics body is watched.</summary>
    public VUKTarget target = new();

    public VelocityEvaluation changeType;

    public BoolValue x = new(true);
    public BoolValue y = new(true);
    public BoolValue z = new(true);

    [NonSerializedField] public List<EventSubscription>? subscriptions;

    /// <summary>Each watched 3D body with its velocity when listening began, in recording order.</summary>
    [NonSerializedField] public OrderedDictionary<Rigidbody, Vector3>? originalTargets;

    /// <summary>Each watched 2D body with its velocity when listening began (z = 0), in recording order.</summary>
    [NonSerializedField] public OrderedDictionary<Rigidbody2D, Vector3>? originalTargets2d;

    /// <summary>Every target object that has a body, once each: the new targets of every firing.</summary>
    [NonSerializedField] public List<GameObject>? targets;

    [NonSerializedField] public VUKContext? cachedContext;

    public override List<ValidationResult> Validate()
    {
        var results = base.Validate();
        results.AddRange(ValidateField("target"));
        if ((target?.type ?? VUKTargetType.None) == VUKTargetType.None)
            results.Add(ValidationResult.Warning(this, "target", "No target is specified, nothing will happen."));
        return results;
    }

    public override Deferred StartListening(VUKContext context, TriggerCallback? callback)
    {
        var wasListening = IsListening;
        var listening = base.StartListening(context, callback);
        if (wasListening) return listening;

        subscriptions = new List<EventSubscription>();
        var bodies = originalTargets = new OrderedDictionary<Rigidbody, Vector3>();
        var bodies2D = originalTargets2d = new OrderedDictionary<Rigidbody2D, Vector3>();
        var found = targets = new List<GameObject>();
        cachedContext = context;
        target?.WithTargets(context, obj =>
        {
            // An object reached twice keeps the velocity recorded first and is listed once.
            if (obj.GetComponent<Rigidbody>() is { } body)
            {
                if (!bodies.TryAdd(body, body.Velocity)) return;
            }
            else if (obj.GetComponent<Rigidbody2D>() is { } body2D)
            {
                var v = body2D.Velocity;
                if (!bodies2D.TryAdd(body2D, new Vector3(v.X, v.Y, 0f))) return;
            }
            else
            {
                return;
            }
            found.Add(obj);
        });
        return listening;
    }

    public override void StopListening()
    {
        if (!IsListening) return;
        var held = subscriptions;
        if (held is not null)
        {
            foreach (var subscription in held) subscription.Unsubscribe();
            held.Clear();
        }
        base.StopListening();
    }

    protected override void FixedUpdate()
    {
        if (IsListening) CheckVelocities();
    }

    /// <summary>
    /// One comparison of every recorded body, 3D before 2D; the first body whose change does not hold ends
    /// the step's check.
    /// </summary>
    public void CheckVelocities()
    {
        var listening = listenDeferred;
        var context = cachedContext ?? new VUKContext();
        var bodies = originalTargets;
        var bodies2D = originalTargets2d;
        var fired = targets;
        if (listening is null) return;
        var cx = x?.GetValue(context) ?? false;
        var cy = y?.GetValue(context) ?? false;
        var cz = z?.GetValue(context) ?? false;

        if (bodies is not null)
        {
            foreach (var (body, recorded) in bodies)
            {
                // A body destroyed since is no longer watched.
                if (body.IsDestroyed) continue;
                var now = body.Velocity;
                if (!Holds(cx, recorded.X, now.X) || !Holds(cy, recorded.Y, now.Y) || !Holds(cz, recorded.Z, now.Z)) return;
                Fire(true, fired);
                if (!ReferenceEquals(listenDeferred, listening)) return;
            }
        }
        if (bodies2D is not null)
        {
            foreach (var (body, recorded) in bodies2D)
            {
                if (body.IsDestroyed) continue;
                var now = body.Velocity;
                if (!Holds(cx, recorded.X, now.X) || !Holds(cy, recorded.Y, now.Y)) return;
                Fire(true, fired);
                if (!ReferenceEquals(listenDeferred, listening)) return;
            }
        }
    }

    private bool Holds(bool compared, float recorded, float current)
    {
        if (!compared) return true;
        return changeType switch
        {
            VelocityEvaluation.Accelerate => recorded < current,
            VelocityEvaluation.Decelerate => current < recorded,
            // Any other value makes no comparison, which holds.
            _ => true,
        };
    }
}
