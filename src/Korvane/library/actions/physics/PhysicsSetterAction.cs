using Korvane.Engine;

namespace Korvane.VUK;

/// <summary>
/// Base of the actions that set one property of each target's body or collider: <c>Run</c> records each
/// target's value and writes the new one, and stops at once unless <see cref="revertOnStop"/> is set;
/// then <c>Stop</c> writes the recorded values back in recording order. A second run while running
/// records nothing again; the records stay after a stop until the next run replaces them.
/// </summary>
public abstract class PhysicsSetterAction : VUKAction
{
    public const string NoTarget = "No target is specified, nothing will happen.";

    public VUKTarget target = new();
    public bool revertOnStop;

    public override bool IsContinuous => revertOnStop;

    public override bool IsInstant => !revertOnStop;

    /// <summary>Forgets the last run's records.</summary>
    protected abstract void BeginRecords();

    /// <summary>Records the object's value and writes the new one; an object without the component is skipped.</summary>
    protected abstract void Apply(GameObject obj, VUKContext context);

    /// <summary>Writes every recorded value back, skipping what no longer exists.</summary>
    protected abstract void Restore();

    public override Deferred Run(VUKContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        if (IsRunning) return runDeferred!;
        var run = base.Run(context);
        BeginRecords();
        ApplyAll(context);
        if (!revertOnStop) Stop();
        return run;
    }

    protected virtual void ApplyAll(VUKContext context) => target?.WithTargets(context, obj => Apply(obj, context));

    public override bool Stop()
    {
        if (!IsRunning) return false;
        if (revertOnStop) Restore();
        return base.Stop();
    }

    /// <summary>The base checks, the named fields' own, and a warning when there is no target.</summary>
    protected List<ValidationResult> ValidateSetter(string valueField)
    {
        var results = base.Validate();
        results.AddRange(ValidateField("target"));
        results.AddRange(ValidateField(valueField));
        if (target is not null && target.type == VUKTargetType.None)
            results.Add(ValidationResult.Warning(this, "target", NoTarget));
        return results;
    }

    protected static void NoBody(GameObject obj) =>
        EngineLog.Warning(obj.Name + " does not contain a Rigidbody or Rigidbody2D component.", obj);
}
