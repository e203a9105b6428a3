/*
 * Run collects the targets with their starting rotations, resolves the point and caches the
 * settings; Update then turns the objects a little on each call until Stop drops the lists. The
 * goal rotation is worked out afresh for each object at each step, so an object that moves during
 * the run still turns towards the point. Only continuous movement looks the point up again; the
 * other modes keep the one found by Run. Destroyed targets stay in the list and are skipped, which
 * keeps it aligned with the starting rotations.
 */
using System.Numerics;
using Korvane.Engine;
using Korvane.VUK.Values;

namespace Korvane.VUK;

/// <summary>
/// Turns its targets to face a point: over a duration (optionally holding, then turning back), at a speed
/// until all face it, or continuously after a point that may move.
/// </summary>
[VUKCategory("Transform")]
[VUKDescription("Turns the target objects to face a position, optionally turning back afterwards.")]
public class FaceTargetAction : VUKAction
{
    private const float AlreadyFacingDegrees = 5f;

    public VUKTarget target = new();
    public VUKTargetPosition faceTarget = new();
    /// <summary>Euler angles in degrees applied after the facing rotation.</summary>
    public Vector3Value rotationOffset = new();
    /// <summary>
    /// Read once per run: seconds for a timed turn, otherwise a turning rate that is multiplied by
    /// the frame's delta.
    /// </summary>
    public FloatValue durationOrSpeed = new();
    public FloatValue pause = new();
    public MovementType movementType = MovementType.Duration;
    public AnimationCurve curve;
    public BoolValue revert = new();
    /// <summary>
    /// These three are true for an axis that may turn; false forces that Euler angle to zero.
    /// </summary>
    public BoolValue X = new(true);
    public BoolValue Y = new(true);
    public BoolValue Z = new(true);

    /// <summary>
    /// From here down is the state of the current run, filled in by Run and not serialized.
    /// </summary>
    [NonSerializedField] public float _elapsed;
    [NonSerializedField] public List<GameObject>? _targets;
    [NonSerializedField] public Vector3 _endPosition;
    [NonSerializedField] public List<Quaternion>? _startRotations;
    [NonSerializedField] public float _cachedDuration;
    [NonSerializedField] public float _cachedPause;
    [NonSerializedField] public bool _cachedRevert;
    [NonSerializedField] public VUKContext? _cachedContext;

    public FaceTargetAction()
    {
        curve = TransformSteps.DefaultCurve();
    }

    public override List<ValidationResult> Validate()
    {
        var results = base.Validate();
        foreach (var field in new[] { "target", "faceTarget", "duration", "pause", "revert" })
            results.AddRange(ValidateField(field));
        if (target is not null && target.type == VUKTargetType.None)
            results.Add(ValidationResult.Warning(this, "target", "No target is specified, so nothing will happen."));
        var zero = TransformSteps.IsLiteral(durationOrSpeed) && durationOrSpeed.value == 0f;
        if (movementType == MovementType.Speed && zero)
            results.Add(ValidationResult.Warning(this, "duration", "Movement Type is set to Speed but duration is 0, so nothing will happen."));
        else if (movementType == MovementType.Continuous && zero)
            results.Add(ValidationResult.Warning(this, "duration", "Movement Type is set to Continuous but duration is 0, so nothing will happen."));
        return results;
    }

    public override bool IsInstant =>
        TransformSteps.IsInstant(durationOrSpeed, movementType);

    public override Deferred Run(VUKContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        // A second call during a run joins it: the same deferred comes back and no state is reset.
        if (IsRunning) return runDeferred!;
        var run = base.Run(context);
        _cachedContext = context;
        _elapsed = 0f;
        var found = new List<GameObject>();
        var starts = new List<Quaternion>();
        _targets = found;
        _startRotations = starts;
        // Both lists grow together, so index i in one belongs to index i in the other;
        // DurationStep relies on that.
        target?.WithTargets(context, obj =>
        {
            found.Add(obj);
            starts.Add(obj.Transform.Rotation);
        });

        var positions = faceTarget?.GetPositions(context);
        // With no point to face the run ends at once and no object is turned.
        if (positions is null || positions.Count == 0)
        {
            Stop();
            return run;
        }
        _endPosition = positions[0];
        _cachedDuration = TransformSteps.Read(durationOrSpeed, context);
        _cachedPause = TransformSteps.Read(pause, context);
        _cachedRevert = TransformSteps.Read(revert, context, false);

        // Zero is finished here, with one turn straight to the goal and no pause or turn back.
        // DurationStep divides by the duration, so a zero must not reach it. Continuous movement
        // is let through because it handles zero itself.
        if (_cachedDuration == 0f && movementType != MovementType.Continuous)
        {
            foreach (var obj in found)
                if (obj.Exists()) TransformSteps.SetRotation(obj.Transform, Goal(obj.Transform));
            Stop();
        }
        return run;
    }

    public override bool Stop()
    {
        // Update and Run may both call this; once the run is over it does nothing and answers
        // false.
        if (!IsRunning) return false;
        _targets = null;
        _startRotations = null;
        return base.Stop();
    }

    protected override void Update()
    {
        if (!IsRunning || _targets is null || _startRotations is null) return;
        var dt = Time.DeltaTime;
        var list = _targets;
        var starts = _startRotations;
        switch (movementType)
        {
            case MovementType.Speed:
            {
                int there = 0, live = 0;
                foreach (var obj in list)
                {
                    if (!obj.Exists()) continue;
                    live++;
                    var transform = obj.Transform;
                    var goal = Goal(transform);
                    // The step is rate times delta: 90 at a delta of 0.02 allows 1.8 in this
                    // update.
                    TransformSteps.SetRotation(transform, TransformSteps.RotateToward(transform.Rotation, goal, _cachedDuration * dt));
                    if (TransformSteps.SameRotation(transform.Rotation, goal)) there++;
                }
                // Also true when no target is left alive (0 == 0), so a run whose objects have all
                // been destroyed still ends.
                if (there == live) Stop();
                break;
            }
            case MovementType.Continuous:
            {
                var positions = _cachedContext is null ? null : faceTarget?.GetPositions(_cachedContext);
                // When the lookup finds nothing, the last known point stays in use.
                if (positions is { Count: > 0 }) _endPosition = positions[0];
                foreach (var obj in list)
                {
                    if (!obj.Exists()) continue;
                    var transform = obj.Transform;
                    var goal = Goal(transform);
                    // A rate of zero means no limit here: the object snaps to the goal at every
                    // update. Nothing in this branch ends the run, so it lasts until Stop is
                    // called from elsewhere.
                    TransformSteps.SetRotation(transform, _cachedDuration == 0f ? goal : TransformSteps.RotateToward(transform.Rotation, goal, _cachedDuration * dt));
                }
                break;
            }
            default:
                DurationStep(list, starts, dt);
                break;
        }
    }

    // A forward leg over the duration, a hold for the pause, then, with revert, the same leg back.
    private void DurationStep(List<GameObject> list, List<Quaternion> starts, float dt)
    {
        var d = _cachedDuration;
        var p = _cachedPause;
        _elapsed += dt;
        var e = _elapsed;
        if (e < d)
        {
            for (var i = 0; i < list.Count; i++)
            {
                if (!list[i].Exists()) continue;
                var transform = list[i].Transform;
                var goal = Goal(transform);
                // Already facing it: skip the forward leg.
                if (MathUtil.Angle(starts[i], goal) < AlreadyFacingDegrees) _elapsed = 2f * d;
                TransformSteps.SetRotation(transform, TransformSteps.Lerp(starts[i], goal, TransformSteps.Evaluate(curve, _elapsed / d)));
            }
            return;
        }
        // Without revert the run ends as soon as the duration has passed, and the pause plays no
        // part.
        if (_cachedRevert && e < 2f * d + p)
        {
            for (var i = 0; i < list.Count; i++)
            {
                if (!list[i].Exists()) continue;
                var transform = list[i].Transform;
                // The fraction is negative during the pause and then climbs to 1. With d = 2 and p
                // = 1 it is -0.5 at 2 seconds, 0 at 3 and 1 at 5, where the run stops.
                TransformSteps.SetRotation(transform, TransformSteps.Lerp(Goal(transform), starts[i], TransformSteps.Evaluate(curve, (_elapsed - d - p) / d)));
            }
            return;
        }
        Stop();
    }

    /// <summary>The rotation that faces the point from the target, with locked angles zeroed and the offset applied.</summary>
    private Quaternion Goal(Transform transform)
    {
        var look = MathUtil.LookRotation(_endPosition - transform.Position, Vector3.UnitY);
        var offset = _cachedContext is null ? Vector3.Zero : TransformSteps.Read(rotationOffset, _cachedContext);
        // The offset is applied after the axis lock, so it can still turn a locked axis. A look of
        // (30, 45, 0) with X locked becomes (0, 45, 0), and an offset of (0, 90, 0) then gives a
        // heading of 135.
        return GetAxisLockedRotation(look) * MathUtil.FromEuler(offset);
    }

    // The flags are read as their literal values: a reference in them is not resolved.
    private Quaternion GetAxisLockedRotation(Quaternion rotation)
    {
        var euler = MathUtil.ToEuler(rotation);
        // A locked angle becomes 0 rather than keeping the object's current value; a null flag
        // counts as unlocked.
        if (X is not null && !X.value) euler.X = 0f;
        if (Y is not null && !Y.value) euler.Y = 0f;
        if (Z is not null && !Z.value) euler.Z = 0f;
        return MathUtil.FromEuler(euler);
    }
}
