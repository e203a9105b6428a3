/*
 * Moves objects in world space, either by blending from recorded start positions or by stepping
 * toward a goal at a rate. Run collects the targets, disables their navigation agents and caches
 * the settings, so later changes to the duration, axes or clamp values do not affect a run in
 * progress. Update advances the targets, and Stop enables the agents again and drops the lists.
 * The lists targets and startPositions match index by index, and endPosition is one goal shared by
 * all targets.
 */
using System.Numerics;
using Korvane.Engine;
using Korvane.VUK.Values;

namespace Korvane.VUK;

/// <summary>
/// Moves its targets' world positions toward a point: over a duration along a curve, at a speed until the
/// first target arrives, or continuously after a point that may move.
/// </summary>
[VUKCategory("Transform")]
[VUKDescription("Moves the target objects toward a position over time or at a speed.")]
public class MoveAction : VUKAction
{
    public VUKTarget target = new();
    public VUKTargetPosition destination = new();
    public FloatValue durationOrSpeed = new();
    public AnimationCurve curve;
    public MovementType movementType = MovementType.Duration;
    public BoolValue x = new(true);
    public BoolValue y = new(true);
    public BoolValue z = new(true);
    public BoolValue clampToGround = new();
    public FloatValue clampDistance = new();

    [NonSerializedField] public float elapsed;
    [NonSerializedField] public List<GameObject>? targets;
    [NonSerializedField] public List<Vector3>? startPositions;
    [NonSerializedField] public Vector3 endPosition;
    /// <summary>
    /// Set only for a Continuous run, where Update needs it to read the destination again.
    /// </summary>
    [NonSerializedField] public VUKContext? context;
    /// <summary>
    /// Seconds in Duration mode, units per second in Speed and Continuous mode.
    /// </summary>
    [NonSerializedField] public float cachedDuration;
    [NonSerializedField] public bool cachedX;
    [NonSerializedField] public bool cachedY;
    [NonSerializedField] public bool cachedZ;
    [NonSerializedField] public bool cachedClampToGround;
    [NonSerializedField] public float cachedClampDistance;

    public MoveAction()
    {
        curve = TransformSteps.DefaultCurve();
    }

    public override List<ValidationResult> Validate()
    {
        var results = base.Validate();
        foreach (var field in new[] { "target", "durationOrSpeed", "destination", "x", "y", "z", "clampToGround", "clampDistance" })
            results.AddRange(ValidateField(field));
        AddCommonWarnings(this, results, target, movementType, durationOrSpeed, x, y, z);
        return results;
    }

    /// <summary>The warnings the positional actions share, in their fixed order.</summary>
    internal static void AddCommonWarnings(VUKComponent component, List<ValidationResult> results, VUKTarget? target,
        MovementType movementType, FloatValue? duration, BoolValue? x, BoolValue? y, BoolValue? z)
    {
        if (target is not null && target.type == VUKTargetType.None)
            results.Add(ValidationResult.Warning(component, "target", "No target is specified, nothing will happen."));
        // A negative speed gets no warning, and neither does a duration read from a reference,
        // whose value is not known yet.
        if (movementType == MovementType.Duration && TransformSteps.IsLiteral(duration) && duration!.value < 0f)
            results.Add(ValidationResult.Warning(component, "duration", "Cannot evaluate over a duration less than zero, duration will be treated as if it were 0."));
        if (AxisOff(x) && AxisOff(y) && AxisOff(z))
        {
            results.Add(ValidationResult.Warning(component, "x", "All axis are disabled, nothing will happen."));
            results.Add(ValidationResult.Warning(component, "y", "All axis are disabled, nothing will happen."));
            results.Add(ValidationResult.Warning(component, "z", "All axis are disabled, nothing will happen."));
        }
    }

    private static bool AxisOff(BoolValue? axis) => TransformSteps.IsLiteral(axis) && !axis!.value;

    public override bool IsContinuous => movementType == MovementType.Continuous;

    public override bool IsInstant =>
        TransformSteps.IsInstant(durationOrSpeed, movementType);

    public override Deferred Run(VUKContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        if (IsRunning) return runDeferred!;
        var run = base.Run(context);
        elapsed = 0f;
        var found = new List<GameObject>();
        var starts = new List<Vector3>();
        targets = found;
        startPositions = starts;
        target?.WithTargets(context, obj =>
        {
            found.Add(obj);
            starts.Add(obj.Transform.Position);
            // A navigation agent would steer the object back onto its own path.
            if (obj.GetComponent<NavMeshAgent>() is { } agent) agent.Enabled = false;
        });

        var positions = destination?.GetPositions(context);
        // Without a position there is no goal; Stop also enables the agents that were disabled
        // just above.
        if (positions is null || positions.Count == 0)
        {
            Stop();
            return run;
        }
        endPosition = positions[0];
        this.context = movementType == MovementType.Continuous ? context : null;
        cachedDuration = TransformSteps.Read(durationOrSpeed, context);
        cachedX = TransformSteps.Read(x, context, true);
        cachedY = TransformSteps.Read(y, context, true);
        cachedZ = TransformSteps.Read(z, context, true);
        cachedClampToGround = TransformSteps.Read(clampToGround, context, false);
        cachedClampDistance = TransformSteps.Read(clampDistance, context);

        // Not a number compares false here, so such a duration keeps the action running.
        if (cachedDuration <= 0f && movementType != MovementType.Continuous)
        {
            // Speed mode comes here too: a rate of zero or less puts the objects at the goal at
            // once.
            foreach (var obj in found)
            {
                if (!obj.Exists()) continue;
                var current = obj.Transform.Position;
                // A disabled axis keeps the object's present coordinate: with only x enabled, an
                // object at (1, 1, 1) and a goal of (5, 2, 0) end in (5, 1, 1).
                TransformSteps.SetPosition(obj.Transform, new Vector3(
                    cachedX ? endPosition.X : current.X,
                    cachedY ? endPosition.Y : current.Y,
                    cachedZ ? endPosition.Z : current.Z));
            }
            Stop();
        }
        return run;
    }

    public override bool Stop()
    {
        if (!IsRunning) return false;
        // Must come before the list is dropped, since targets is the record of which objects had
        // their agents disabled.
        if (targets is not null)
            foreach (var obj in targets)
                if (obj.Exists() && obj.GetComponent<NavMeshAgent>() is { } agent) agent.Enabled = true;
        targets = null;
        startPositions = null;
        return base.Stop();
    }

    protected override void Update()
    {
        if (!IsRunning || targets is null || startPositions is null) return;
        var dt = Time.DeltaTime;
        // Advanced before use, so the first update already counts; 0.5 seconds into a 2 second run
        // the curve is asked at 0.25.
        elapsed += dt;
        var list = targets;
        var starts = startPositions;
        for (var i = 0; i < list.Count; i++)
        {
            var obj = list[i];
            if (!obj.Exists()) continue;
            var transform = obj.Transform;
            if (movementType == MovementType.Duration)
            {
                TransformSteps.SetPosition(transform, MathUtil.Lerp(starts[i], endPosition, TransformSteps.Evaluate(curve, elapsed / cachedDuration)));
                continue;
            }
            if (movementType == MovementType.Continuous && context is not null)
            {
                // Read again for each target, so a moving destination is followed; when no
                // position comes back, the last goal stays.
                var positions = destination?.GetPositions(context);
                if (positions is { Count: > 0 }) endPosition = positions[0];
            }
            // The first target to arrive ends the whole run, so those after it get no step in this
            // pass.
            if (SpeedStep(transform, dt)) return;
            if (!IsRunning) return;
        }
        // Tested after the loop, so the targets are still placed for the final time before the run
        // ends.
        if (movementType == MovementType.Duration && elapsed >= cachedDuration) Stop();
    }

    // One step at the speed; true when the action stopped on arrival.
    private bool SpeedStep(Transform transform, float dt)
    {
        var position = transform.Position;
        var reach = cachedDuration * dt;
        var step = TransformSteps.Normalized(endPosition - position) * reach;
        // A disabled axis gets no step, and the shared goal takes this object's coordinate there,
        // so that snapping to the goal below does not pull the object along that axis.
        if (!cachedX) { step.X = 0f; endPosition.X = position.X; }
        if (!cachedY) { step.Y = 0f; endPosition.Y = position.Y; }
        if (!cachedZ) { step.Z = 0f; endPosition.Z = position.Z; }
        TransformSteps.SetPosition(transform, position + step);
        var remaining = transform.Position - endPosition;
        if (!cachedX) remaining.X = 0f;
        if (!cachedY) remaining.Y = 0f;
        if (!cachedZ) remaining.Z = 0f;
        // Arrival means being within one step's reach after the step. At speed 4 with 0.5 second
        // frames the reach is 2: from 5 units away the step leaves 3, so the move goes on; the
        // next leaves 1, and the object snaps to the goal.
        if (remaining.Length() <= reach)
        {
            TransformSteps.SetPosition(transform, endPosition);
            // The snap has just replaced the position, so the ground clamp has to be applied after
            // it.
            if (cachedClampToGround) Clamp(transform);
            if (movementType != MovementType.Continuous)
            {
                Stop();
                return true;
            }
        }
        if (cachedClampToGround) Clamp(transform);
        return false;
    }

    private void Clamp(Transform transform) => TransformSteps.ClampToGround(transform, cachedClampDistance);
}
