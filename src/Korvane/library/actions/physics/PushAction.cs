using System.Collections;
using System.Numerics;
using Korvane.Engine;
using Korvane.VUK.Values;

namespace Korvane.VUK;

/// <summary>
/// Pushes each target's body once when run, with the vector read then; when <see cref="continuous"/> it
/// pushes again after every physics step until stopped. The first push happens inside <c>Run</c>, so a
/// target on a switched-off object, where no task can start, is still pushed once. An object with both
/// kinds of body is pushed as 3D.
/// </summary>
public abstract class PushAction : VUKAction
{
    public VUKTarget target = new();
    public ForceMode forceMode = ForceMode.Force;
    public ForceMode2D forceMode2D = ForceMode2D.Force;
    public bool continuous;

    /// <summary>The vector to push with.</summary>
    protected abstract Vector3Value? Amount { get; }

    /// <summary>The tasks this run started.</summary>
    protected abstract List<Coroutine> Tasks { get; set; }

    protected abstract void Push(Rigidbody body, Vector3 amount);

    protected abstract void Push(Rigidbody2D body, Vector3 amount);

    public override bool IsContinuous => continuous;

    public override bool IsInstant => !continuous;

    public override Deferred Run(VUKContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        if (IsRunning) return runDeferred!;
        var run = base.Run(context);
        var tasks = new List<Coroutine>();
        Tasks = tasks;
        target?.WithTargets(context, obj =>
        {
            IEnumerator? again = null;
            if (obj.GetComponent<Rigidbody>() is { } body)
            {
                var amount = TransformSteps.Read(Amount, context);
                Push(body, amount);
                again = KeepPushing(() => { if (!body.IsDestroyed) Push(body, amount); });
            }
            else if (obj.GetComponent<Rigidbody2D>() is { } body2D)
            {
                var amount = TransformSteps.Read(Amount, context);
                Push(body2D, amount);
                again = KeepPushing(() => { if (!body2D.IsDestroyed) Push(body2D, amount); });
            }
            if (again is null || !continuous || !GameObject.ActiveInHierarchy) return;
            if (StartCoroutine(again) is { } task) tasks.Add(task);
        });
        if (!continuous) Stop();
        return run;
    }

    private IEnumerator KeepPushing(Action push)
    {
        while (true)
        {
            yield return new WaitForFixedUpdate();
            if (!continuous) yield break;
            push();
        }
    }

    public override bool Stop()
    {
        if (!IsRunning) return false;
        foreach (var task in Tasks) StopCoroutine(task);
        return base.Stop();
    }

    /// <summary>The checks the pushing actions share: a target, and a vector that is not zero.</summary>
    protected void AddPushWarnings(List<ValidationResult> results, string amountField, string what)
    {
        if (target is not null && target.type == VUKTargetType.None)
            results.Add(ValidationResult.Warning(this, "target", "No target is specified, so nothing will happen."));
        if (TransformSteps.IsLiteral(Amount) && Amount!.value.Length() == 0f)
            results.Add(ValidationResult.Warning(this, amountField, "No " + what + " is specified, so nothing will happen."));
    }
}
