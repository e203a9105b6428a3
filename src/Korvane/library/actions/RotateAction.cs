/*
 * Turns objects in world space over several frames. Run records the targets with their start
 * rotations, index by index, and converts the Euler angles into one destination quaternion, which
 * Update applies according to the movement type. Duration mode blends from the recorded start,
 * while the other two modes step from the current rotation. Stop drops both lists, which makes
 * Update do nothing until the next Run.
 */
using System.Numerics;
using Korvane.Engine;
using Korvane.VUK.Values;

namespace Korvane.VUK;

/// <summary>
/// Turns its targets' world rotations toward an orientation over a duration or at a speed, or keeps turning
/// them about the orientation's axis, in each object's own frame, until stopped.
/// </summary>
[VUKCategory("Transform")]
[VUKDescription("Rotates the target objects toward an orientation, or spins them continuously.")]
public class RotateAction : VUKAction
{
    public VUKTarget target = new();
    /// <summary>Euler angles in degrees.</summary>
    public Vector3Value orientation = new();
    public FloatValue durationOrSpeed = new();
    public MovementType movementType = MovementType.Duration;
    public AnimationCurve curve;

    [NonSerializedField] public float elapsed;
    [NonSerializedField] public List<GameObject>? targets;
    [NonSerializedField] public List<Quaternion>? startRotations;
    /// <summary>
    /// The goal itself in Duration and Speed mode, but a turn relative to the object in Continuous
    /// mode.
    /// </summary>
    [NonSerializedField] public Quaternion destination = Quaternion.Identity;
    /// <summary>
    /// Seconds in Duration mode, otherwise the turning rate per second.
    /// </summary>
    [NonSerializedField] public float cachedDuration;

    public RotateAction()
    {
        curve = TransformSteps.DefaultCurve();
    }

    public override List<ValidationResult> Validate()
    {
        var results = base.Validate();
        foreach (var field in new[] { "target", "orientation", "durationOrSpeed" })
            results.AddRange(ValidateField(field));
        // The null axes stand for settings that a rotation does not have.
        MoveAction.AddCommonWarnings(this, results, target, movementType, durationOrSpeed, null, null, null);
        return results;
    }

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
        var starts = new List<Quaternion>();
        targets = found;
        startRotations = starts;
        target?.WithTargets(context, obj =>
        {
            found.Add(obj);
            starts.Add(obj.Transform.Rotation);
        });

        // Converted once, so a run keeps its goal when the orientation value changes later.
        destination = MathUtil.FromEuler(TransformSteps.Read(orientation, context));
        cachedDuration = TransformSteps.Read(durationOrSpeed, context);
        // Only an exact zero is instant: a negative duration runs for one frame.
        if (cachedDuration == 0f && movementType != MovementType.Continuous)
        {
            foreach (var obj in found)
                if (obj.Exists()) TransformSteps.SetRotation(obj.Transform, destination);
            Stop();
        }
        return run;
    }

    public override bool Stop()
    {
        targets = null;
        startRotations = null;
        return base.Stop();
    }

    protected override void Update()
    {
        if (!IsRunning || targets is null || startRotations is null) return;
        var dt = Time.DeltaTime;
        var list = targets;
        switch (movementType)
        {
            case MovementType.Duration:
            {
                elapsed += dt;
                // The curve is asked for the share of time used, once for all targets: 0.5 seconds
                // into a 2 second run it gets 0.25.
                var t = TransformSteps.Evaluate(curve, elapsed / cachedDuration);
                for (var i = 0; i < list.Count; i++)
                    if (list[i].Exists()) TransformSteps.SetRotation(list[i].Transform, TransformSteps.Lerp(startRotations[i], destination, t));
                // Tested after the rotations are set, so the last update still takes effect before
                // the lists are dropped.
                if (elapsed >= cachedDuration) Stop();
                break;
            }
            case MovementType.Speed:
            {
                // A target destroyed on the way no longer counts; otherwise the action would never stop.
                int there = 0, live = 0;
                foreach (var obj in list)
                {
                    if (!obj.Exists()) continue;
                    live++;
                    var transform = obj.Transform;
                    // The limit for one update is rate times frame time: 90 and 0.1 seconds give
                    // 9.
                    TransformSteps.SetRotation(transform, TransformSteps.RotateToward(transform.Rotation, destination, cachedDuration * dt));
                    if (TransformSteps.SameRotation(transform.Rotation, destination)) there++;
                }
                // The run waits for every live target: two of three at the goal keep it going,
                // while no live target at all gives 0 == 0 and ends it.
                if (there == live) Stop();
                break;
            }
            default:
            {
                foreach (var obj in list)
                {
                    if (!obj.Exists()) continue;
                    var transform = obj.Transform;
                    var current = transform.Rotation;
                    // The goal is built from the current rotation on each update, so it moves
                    // along with the object and there is no arrival to test; multiplying on the
                    // right applies the turn in the object's own frame.
                    TransformSteps.SetRotation(transform, TransformSteps.RotateToward(current, current * destination, cachedDuration * dt));
                }
                break;
            }
        }
    }
}
