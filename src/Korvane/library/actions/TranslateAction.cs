/*
 * Shifts objects along their own axes by adding each step to the current position, so movement
 * from elsewhere is kept. Run collects the targets, reads the settings into the cached fields, and
 * either applies the whole offset at once or leaves the work to Update. Update moves the targets
 * that still exist each frame according to movementType, and calls Stop when the duration has
 * passed or the offset is covered; continuous movement has no such end. Stop drops the target
 * list, without which Update does nothing.
 */
using System.Numerics;
using Korvane.Engine;
using Korvane.VUK.Values;

namespace Korvane.VUK;

/// <summary>
/// Moves its targets by an offset in each object's own axes: over a duration along a curve, at a speed until
/// the offset is covered, or continuously along an offset that may change.
/// </summary>
[VUKCategory("Transform")]
[VUKDescription("Moves the target objects by an offset in their own axes over time or at a speed.")]
public class TranslateAction : VUKAction
{
    public VUKTarget target = new();
    public Vector3Value amount = new();
    /// <summary>
    /// Seconds in Duration mode, otherwise units per second.
    /// </summary>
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
    /// <summary>The offset being covered.</summary>
    [NonSerializedField] public Vector3 endPosition;
    [NonSerializedField] public VUKContext? context;
    [NonSerializedField] public float cachedDuration;
    [NonSerializedField] public bool cachedX;
    [NonSerializedField] public bool cachedY;
    [NonSerializedField] public bool cachedZ;
    [NonSerializedField] public bool cachedClampToGround;
    [NonSerializedField] public float cachedClampDistance;

    public TranslateAction()
    {
        curve = TransformSteps.DefaultCurve();
    }

    public override List<ValidationResult> Validate()
    {
        var results = base.Validate();
        foreach (var field in new[] { "target", "durationOrSpeed", "amount", "x", "y", "z", "clampToGround", "clampDistance" })
            results.AddRange(ValidateField(field));
        if (TransformSteps.IsLiteral(amount) && amount.value.Length() == 0f)
            results.Add(ValidationResult.Warning(this, "amount", "Translate amount is 0, nothing will happen."));
        MoveAction.AddCommonWarnings(this, results, target, movementType, durationOrSpeed, x, y, z);
        return results;
    }

    public override bool IsContinuous => movementType == MovementType.Continuous;

    /// <summary>
    /// True for a literal 0 only. A reference that reads 0, or a negative value, is found in Run,
    /// which then finishes within the same call.
    /// </summary>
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
        });

        endPosition = TransformSteps.Read(amount, context);
        // The context is kept only for continuous movement, where Update reads amount again.
        this.context = movementType == MovementType.Continuous ? context : null;
        cachedDuration = TransformSteps.Read(durationOrSpeed, context);
        cachedX = TransformSteps.Read(x, context, true);
        cachedY = TransformSteps.Read(y, context, true);
        cachedZ = TransformSteps.Read(z, context, true);
        cachedClampToGround = TransformSteps.Read(clampToGround, context, false);
        cachedClampDistance = TransformSteps.Read(clampDistance, context);

        // Outside continuous mode, a missing, zero or negative duration or speed covers the offset
        // at once. This also keeps Update from dividing by zero in Duration mode.
        if (cachedDuration <= 0f && movementType != MovementType.Continuous)
        {
            var offset = new Vector3(cachedX ? endPosition.X : 0f, cachedY ? endPosition.Y : 0f, cachedZ ? endPosition.Z : 0f);
            foreach (var obj in found)
                if (obj.Exists()) TransformSteps.TranslateSelf(obj.Transform, offset);
            Stop();
        }
        return run;
    }

    public override bool Stop()
    {
        // Targets stay where they have got to: stopping halfway neither finishes the offset nor
        // undoes it.
        targets = null;
        startPositions = null;
        return base.Stop();
    }

    protected override void Update()
    {
        if (!IsRunning || targets is null) return;
        var dt = Time.DeltaTime;
        elapsed += dt;
        var list = targets;
        var arrived = false;
        for (var i = 0; i < list.Count; i++)
        {
            var obj = list[i];
            if (!obj.Exists()) continue;
            var transform = obj.Transform;
            if (movementType == MovementType.Duration)
            {
                // The step is the difference between the curve now and one frame ago, so no start
                // position is needed. With an offset of 10 along x, a duration of 2, the default
                // curve, elapsed 1 and dt 0.5, now is 5, before is 2.5 and the step is 2.5. Past
                // the end the default curve holds 1, so the last step does not overshoot.
                var now = MathUtil.Lerp(Vector3.Zero, endPosition, TransformSteps.Evaluate(curve, elapsed / cachedDuration));
                var before = MathUtil.Lerp(Vector3.Zero, endPosition, TransformSteps.Evaluate(curve, (elapsed - dt) / cachedDuration));
                TransformSteps.TranslateSelf(transform, now - before);
                continue;
            }
            // Read again for each target, so a changed amount takes effect in the same frame.
            if (movementType == MovementType.Continuous && context is not null) endPosition = TransformSteps.Read(amount, context);
            // An offset too short to have a direction gives no movement. A negative speed gets
            // here only in continuous mode and moves the object backwards.
            var step = TransformSteps.Normalized(endPosition) * (cachedDuration * dt);
            // A switched-off axis is cleared in endPosition as well, so the length compared below
            // covers only the axes in use.
            if (!cachedX) { step.X = 0f; endPosition.X = 0f; }
            if (!cachedY) { step.Y = 0f; endPosition.Y = 0f; }
            if (!cachedZ) { step.Z = 0f; endPosition.Z = 0f; }
            TransformSteps.TranslateSelf(transform, step);
            if (movementType == MovementType.Speed)
            {
                // Arrival is judged by time and speed, not by where the object stands. With a
                // length of 3, a speed of 2 and elapsed 1.6, travelled is 3.2 and the correction
                // is 0.2 backwards.
                var length = endPosition.Length();
                var travelled = elapsed * cachedDuration;
                if (length <= travelled)
                {
                    // Back onto the end of the offset; every target arrives in the same frame, so each one is
                    // corrected before the action stops.
                    TransformSteps.TranslateSelf(transform, TransformSteps.Normalized(endPosition) * (length - travelled));
                    arrived = true;
                }
            }
            // Comes after the step and any correction, so the ground decides the final height.
            if (cachedClampToGround) TransformSteps.ClampToGround(transform, cachedClampDistance);
        }
        // Elapsed already includes this frame, so the closing step has been applied to the targets
        // before the action stops.
        if (arrived || (movementType == MovementType.Duration && elapsed >= cachedDuration)) Stop();
    }
}
