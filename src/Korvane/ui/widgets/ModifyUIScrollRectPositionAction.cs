using System.Collections;
using System.Numerics;
using Korvane.Engine;
using Korvane.Engine.UI;
using Korvane.VUK.Values;

namespace Korvane.VUK;

/// <summary>
/// Scrolls the targets' scroll views every frame while it runs, by a step that grows along
/// <see cref="scrollRamp"/>: up or right with a positive speed, down or left with a negative one. With
/// <see cref="revertOnStop"/> each scroll view returns, when it stops, to where it was before the first run
/// that touched it.
/// </summary>
[VUKCategory("UI")]
[VUKDescription("Scrolls the target objects' scroll views while it runs.")]
public class ModifyUIScrollRectPositionAction : VUKAction
{
    public VUKTarget target = new();
    public BoolValue scrollHorizontal = new();
    public BoolValue scrollVertical = new(true);
    public FloatValue scrollSpeed = new(0.1f);
    public AnimationCurve scrollRamp = AnimationCurve.Linear(0f, 0f, 1f, 1f);
    public bool revertOnStop;

    /// <summary>Kept for the component's life: the position before the first run that touched each scroll view.</summary>
    [NonSerializedField] public OrderedDictionary<ScrollRect, Vector2> originalScrollValues = new(ReferenceEqualityComparer.Instance);

    public override bool IsContinuous => true;

    public override List<ValidationResult> Validate()
    {
        var results = base.Validate();
        foreach (var field in new[] { "target", "scrollHorizontal", "scrollVertical", "scrollSpeed" }) results.AddRange(ValidateField(field));
        if (target is not null && target.type == VUKTargetType.None)
            results.Add(ValidationResult.Warning(this, "target", "No target is specified, so nothing will happen."));
        if (scrollHorizontal is { IsReference: false, value: false } && scrollVertical is { IsReference: false, value: false })
        {
            const string message = "Scrolling for both directions is disabled, so nothing will happen.";
            results.Add(ValidationResult.Warning(this, "scrollHorizontal", message));
            results.Add(ValidationResult.Warning(this, "scrollVertical", message));
        }
        return results;
    }

    public override Deferred Run(VUKContext context)
    {
        if (IsRunning) return runDeferred!;
        var run = base.Run(context);
        target?.WithTargets(context, obj =>
        {
            if (obj.GetComponent<ScrollRect>() is not { } view) return;
            originalScrollValues.TryAdd(view, view.NormalizedPosition);
            StartCoroutine(Scroll(view, context));
        });
        return run;
    }

    private IEnumerator Scroll(ScrollRect view, VUKContext context)
    {
        var speed = scrollSpeed?.GetValue(context) ?? 0f;
        var t = 0f;
        while (IsRunning && view.Exists())
        {
            t += Time.DeltaTime * Math.Abs(speed);
            var step = scrollRamp?.Evaluate(t) ?? t;
            if (!(speed > 0f)) step = -step;
            var position = view.NormalizedPosition;
            if (scrollHorizontal is not null && scrollHorizontal.GetValue(context)) position.X += step;
            if (scrollVertical is not null && scrollVertical.GetValue(context)) position.Y += step;
            view.NormalizedPosition = position;
            yield return null;
        }
    }

    public override bool Stop()
    {
        if (!IsRunning) return false;
        if (revertOnStop)
            foreach (var (view, position) in originalScrollValues)
                if (view.Exists()) view.NormalizedPosition = position;
        return base.Stop();
    }
}
