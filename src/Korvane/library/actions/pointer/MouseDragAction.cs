/*
 * Moves objects with the pointer by recomputing their world position in each Update. Run gathers
 * the targets and keeps the context, and Update uses both until the action stops. The offset and
 * axis switches are read anew for each object, whereas the target list stays as it was when the
 * run began.
 */
using System.Numerics;
using Korvane.Engine;
using Korvane.VUK.Values;

namespace Korvane.VUK;

/// <summary>
/// Keeps its targets under the pointer every frame while it runs: the pointer is placed in the world
/// through the main camera at the depth <see cref="offset"/>.z, shifted by its x and y, on the axes that
/// are switched on. Nothing is put back when it stops.
/// </summary>
[VUKCategory("Input")]
[VUKDescription("Moves the target objects with the pointer.")]
public class MouseDragAction : VUKAction
{
    public VUKTarget target = new();
    /// <summary>
    /// Z is the distance handed to the camera's screen-to-world conversion; X and Y are added
    /// afterwards, in world units.
    /// </summary>
    public Vector3Value offset = new(new Vector3(0f, 0f, 10f));
    public BoolValue X = new(true);
    public BoolValue Y = new(true);
    public BoolValue Z = new(true);

    [NonSerializedField] public VUKContext? context;
    [NonSerializedField] public List<GameObject>? targets;

    /// <summary>
    /// Limits the missing-camera warning to one per run, since Update would otherwise repeat it
    /// every frame.
    /// </summary>
    private bool warnedNoCamera;

    public override List<ValidationResult> Validate()
    {
        var results = base.Validate();
        results.AddRange(ValidateField("target"));
        if (target is not null && target.type == VUKTargetType.None)
            results.Add(ValidationResult.Warning(this, "target", "No target is specified, nothing will happen."));
        // Only a literal offset can be judged here; one that comes from a reference is not
        // checked.
        if (TransformSteps.IsLiteral(offset) && offset.value.Z <= 0f)
            results.Add(ValidationResult.Warning(this, "offset", "No positive offset is set on the Z-Axis, the objects will move to behind the Main Camera and therefore be invisible."));
        return results;
    }

    public override bool IsContinuous => true;

    public override Deferred Run(VUKContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        // A second call during a run returns the same deferred and leaves targets and context
        // untouched.
        if (IsRunning) return runDeferred!;
        var run = base.Run(context);
        this.context = context;
        targets = target?.GetTargets(context) ?? new List<GameObject>();
        warnedNoCamera = false;
        return run;
    }

    protected override void Update()
    {
        if (!IsRunning || targets is null || context is null) return;
        var camera = Camera.Main;
        if (camera is null)
        {
            if (!warnedNoCamera) EngineLog.Warning("There is no main camera to place the pointer in the world; nothing is dragged.", this);
            warnedNoCamera = true;
            // The run goes on without a camera, and dragging starts once one is present.
            return;
        }
        var pointer = Input.MousePosition;
        foreach (var obj in targets)
        {
            // Targets are held across frames, so one destroyed meanwhile is skipped.
            if (!obj.Exists()) continue;
            var shift = TransformSteps.Read(offset, context);
            var world = camera.ScreenToWorldPoint(new Vector3(pointer.X, pointer.Y, shift.Z));
            var current = obj.Transform.Position;
            // With shift (1, 2, 10), world (5, 3, 0), current (0, 0, 7) and Z off, the object goes
            // to (6, 5, 7). Z gets no shift added because shift.Z already went into the conversion
            // as depth.
            TransformSteps.SetPosition(obj.Transform, new Vector3(
                TransformSteps.Read(X, context, true) ? world.X + shift.X : current.X,
                TransformSteps.Read(Y, context, true) ? world.Y + shift.Y : current.Y,
                TransformSteps.Read(Z, context, true) ? world.Z : current.Z));
        }
    }

    public override bool Stop()
    {
        if (!IsRunning) return false;
        return base.Stop();
    }
}
