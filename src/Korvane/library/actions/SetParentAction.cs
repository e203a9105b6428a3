using Korvane.Engine;

namespace Korvane.VUK;

/// <summary>
/// Moves its targets under a new parent, keeping their world placement; with <see cref="revertOnStop"/> it
/// stays running and moves them back when stopped.
/// </summary>
[VUKCategory("GameObject")]
[VUKDescription("Moves the target objects under a new parent, optionally moving them back when stopped.")]
public class SetParentAction : VUKAction
{
    public VUKTarget target = new();
    public VUKTarget parent = new();
    [NonSerializedField] public List<GameObject?>? originalParents;
    [NonSerializedField] public List<GameObject>? originalTargets;
    public bool revertOnStop;

    public override bool IsContinuous => revertOnStop;

    public override bool IsInstant => !revertOnStop;

    public override List<ValidationResult> Validate()
    {
        var results = base.Validate();
        results.AddRange(ValidateField("target"));
        results.AddRange(ValidateField("parent"));
        if (target is not null && target.type == VUKTargetType.None)
            results.Add(ValidationResult.Warning(this, "target", "No targets are specified, nothing will happen."));
        if (parent is not null && parent.type == VUKTargetType.None)
            results.Add(ValidationResult.Error(this, "targets", "A parent target is required."));
        return results;
    }

    public override Deferred Run(VUKContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        if (IsRunning) return runDeferred!;
        var run = base.Run(context);
        var parents = new List<GameObject?>();
        var moved = new List<GameObject>();
        // Fresh records even when nothing is moved, so that a stop never reverts an earlier run.
        originalParents = parents;
        originalTargets = moved;
        if (parent?.First(context) is null)
        {
            // Left running on purpose: whoever runs it learns of the problem from the log, not from a stop.
            EngineLog.Error("Parent target is null.", this);
            return run;
        }
        target?.WithTargets(context, obj =>
        {
            moved.Add(obj);
            parents.Add(obj.Transform.Parent?.GameObject);
            var newParent = parent.First(context);
            if (newParent is not null) obj.Transform.SetParent(newParent.Transform, worldPositionStays: true);
        });
        if (!revertOnStop) Stop();
        return run;
    }

    public override bool Stop()
    {
        if (!IsRunning) return false;
        if (revertOnStop && originalTargets is not null && originalParents is not null)
        {
            for (var i = 0; i < originalTargets.Count; i++)
            {
                var obj = originalTargets[i];
                if (!obj.Exists()) continue;
                if (!obj.ActiveInHierarchy)
                {
                    EngineLog.Warning(obj.Name + " is inactive, unable to revert back to original parent.");
                    continue;
                }
                var before = originalParents[i];
                // A parent destroyed since cannot take the object back; it stays where it is.
                if (before is not null && !before.Exists()) continue;
                obj.Transform.SetParent(before?.Transform, worldPositionStays: true);
            }
        }
        return base.Stop();
    }
}
