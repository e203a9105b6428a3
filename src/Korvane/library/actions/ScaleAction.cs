/*
 * Changes local scales over several frames, by blending from recorded start scales or by stepping
 * at a rate. Run fills targets and startScales in the same order and caches the size, rate and
 * axis flags; Update works from those cached values, and Stop clears the lists. endScale is one
 * goal shared by all targets, and the stepping modes overwrite its disabled axes with each
 * object's own scale. In Speed mode the first target to arrive ends the run for all of them.
 */
using System.Numerics;
using Korvane.Engine;
using Korvane.VUK.Values;

namespace Korvane.VUK;

/// <summary>Changes its targets' local scales toward a size over a duration or at a speed.</summary>
[VUKCategory("Transform")]
[VUKDescription("Scales the target objects toward a size over time or at a speed.")]
public class ScaleAction : VUKAction
{
    public VUKTarget target = new();
    public Vector3Value size = new();
    public FloatValue durationOrSpeed = new();
    public AnimationCurve curve;
    public MovementType movementType = MovementType.Duration;
    public BoolValue x = new(true);
    public BoolValue y = new(true);
    public BoolValue z = new(true);

    [NonSerializedField] public float elapsed;
    [NonSerializedField] public List<GameObject>? targets;
    [NonSerializedField] public List<Vector3>? startScales;
    /// <summary>
    /// Filled from size when the run starts; a size that changes later is not followed, not even in
    /// Continuous mode.
    /// </summary>
    [NonSerializedField] public Vector3 endScale;
    /// <summary>
    /// Seconds in Duration mode, scale units per second in the other modes.
    /// </summary>
    [NonSerializedField] public float cachedDuration;
    [NonSerializedField] public bool cachedX;
    [NonSerializedField] public bool cachedY;
    [NonSerializedField] public bool cachedZ;

    public ScaleAction()
    {
        curve = TransformSteps.DefaultCurve();
    }

    public override List<ValidationResult> Validate()
    {
        var results = base.Validate();
        foreach (var field in new[] { "target", "size", "duration", "x", "y", "z" })
            results.AddRange(ValidateField(field));
        MoveAction.AddCommonWarnings(this, results, target, movementType, durationOrSpeed, x, y, z);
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
        var starts = new List<Vector3>();
        targets = found;
        startScales = starts;
        target?.WithTargets(context, obj =>
        {
            found.Add(obj);
            starts.Add(obj.Transform.LocalScale);
        });

        endScale = TransformSteps.Read(size, context);
        cachedDuration = TransformSteps.Read(durationOrSpeed, context);
        cachedX = TransformSteps.Read(x, context, true);
        cachedY = TransformSteps.Read(y, context, true);
        cachedZ = TransformSteps.Read(z, context, true);

        // Speed mode comes here too: with a rate of zero or less the objects take the size at
        // once.
        if (cachedDuration <= 0f && movementType != MovementType.Continuous)
        {
            var goal = TransformSteps.Read(size, context);
            foreach (var obj in found)
            {
                if (!obj.Exists()) continue;
                var current = obj.Transform.LocalScale;
                // A disabled axis keeps its scale: size (2, 2, 2) with y disabled turns (1, 1, 1)
                // into (2, 1, 2).
                TransformSteps.SetLocalScale(obj.Transform, new Vector3(
                    cachedX ? goal.X : current.X, cachedY ? goal.Y : current.Y, cachedZ ? goal.Z : current.Z));
            }
            Stop();
        }
        return run;
    }

    public override bool Stop()
    {
        targets = null;
        startScales = null;
        return base.Stop();
    }

    protected override void Update()
    {
        if (!IsRunning || targets is null || startScales is null) return;
        var dt = Time.DeltaTime;
        elapsed += dt;
        var list = targets;
        var starts = startScales;
        for (var i = 0; i < list.Count; i++)
        {
            var obj = list[i];
            if (!obj.Exists()) continue;
            var transform = obj.Transform;
            if (movementType == MovementType.Duration)
            {
                var start = starts[i];
                // Giving a disabled axis the same start and end holds it at its start scale
                // whatever the curve returns.
                var end = new Vector3(cachedX ? endScale.X : start.X, cachedY ? endScale.Y : start.Y, cachedZ ? endScale.Z : start.Z);
                TransformSteps.SetLocalScale(transform, MathUtil.Lerp(start, end, TransformSteps.Evaluate(curve, elapsed / cachedDuration)));
                continue;
            }
            var scale = transform.LocalScale;
            var reach = cachedDuration * dt;
            var step = TransformSteps.Normalized(endScale - scale) * reach;
            // Aligning the goal with this object on a disabled axis takes that axis out of the
            // distance test and the final assignment below.
            if (!cachedX) { step.X = 0f; endScale.X = scale.X; }
            if (!cachedY) { step.Y = 0f; endScale.Y = scale.Y; }
            if (!cachedZ) { step.Z = 0f; endScale.Z = scale.Z; }
            TransformSteps.SetLocalScale(transform, scale + step);
            // Arrival is tested after the step: at rate 1 with 0.1 second frames, an object 0.25
            // from its goal has 0.15 left, which is over the reach of 0.1; the next step leaves
            // 0.05, and it snaps to the goal.
            if ((transform.LocalScale - endScale).Length() <= reach)
            {
                TransformSteps.SetLocalScale(transform, endScale);
                if (movementType != MovementType.Continuous)
                {
                    Stop();
                    return;
                }
            }
        }
        // Comes after the loop, so that the final curve value reaches each live target before the
        // lists are dropped.
        if (movementType == MovementType.Duration && elapsed >= cachedDuration) Stop();
    }
}
