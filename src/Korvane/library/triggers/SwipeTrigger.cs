using System.Numerics;
using Korvane.Engine;
using Korvane.VUK.Values;

namespace Korvane.VUK;

/// <summary>
/// Fires ON with the start context's targets when the primary pointer button is released after a quick drag
/// in one direction: the press lasted less than the maximum duration and, at the last frame it was held, the
/// pointer lay at least the minimum distance along the direction from where it went down. It never fires OFF.
/// </summary>
[VUKCategory("VUK/Input")]
[VUKDescription("Fires when the pointer is swiped quickly in a direction.")]
public class SwipeTrigger : VUKTrigger
{
    public SwipeDirectionValue direction = new();

    /// <summary>Seconds of scaled game time that a swipe may last, exclusive.</summary>
    public FloatValue maximumDuration = new(0.5f);

    /// <summary>Screen pixels that the pointer must travel along the direction, inclusive.</summary>
    public FloatValue minimumDistance = new(50f);

    [NonSerializedField] public bool started;
    [NonSerializedField] public bool success;
    [NonSerializedField] public Vector3 startPos;
    [NonSerializedField] public float elapsed;

    /// <summary>The target list of the start context, the same list object: the new targets of every fire.</summary>
    [NonSerializedField] public List<GameObject>? originalTargets;

    [NonSerializedField] public SwipeDirection cachedDirection;
    [NonSerializedField] public float cachedMaximumDuration;
    [NonSerializedField] public float cachedMinimumDistance;

    public override VUKTriggerType TriggerType => VUKTriggerType.FiresOnOnly;

    /// <summary>The screen direction of <see cref="cachedDirection"/>; zero for a value that names none.</summary>
    public Vector3 directionVector => DirectionOf(cachedDirection);

    public static Vector3 DirectionOf(SwipeDirection swipe) => swipe switch
    {
        SwipeDirection.Up => new Vector3(0, 1, 0),
        SwipeDirection.Down => new Vector3(0, -1, 0),
        SwipeDirection.Left => new Vector3(-1, 0, 0),
        SwipeDirection.Right => new Vector3(1, 0, 0),
        _ => Vector3.Zero,
    };

    public override List<ValidationResult> Validate()
    {
        var results = base.Validate();
        results.AddRange(ValidateField("direction"));
        results.AddRange(ValidateField("maximumDuration"));
        results.AddRange(ValidateField("minimumDistance"));
        // Not-a-number compares false both ways and makes a swipe that can never succeed, like a value <= 0.
        if (maximumDuration is { IsReference: false } && !(maximumDuration.value > 0f))
            results.Add(ValidationResult.Warning(this, "maximumDuration", "The duration of a swipe must be greater than 0. Nothing will happen."));
        if (minimumDistance is { IsReference: false } && !(minimumDistance.value > 0f))
            results.Add(ValidationResult.Warning(this, "minimumDistance", "The distance of a swipe must be greater than 0. Nothing will happen."));
        return results;
    }

    public override Deferred StartListening(VUKContext context, TriggerCallback? callback)
    {
        if (IsListening) return listenDeferred!;
        cachedDirection = direction?.GetValue(context) ?? SwipeDirection.Up;
        cachedMaximumDuration = maximumDuration?.GetValue(context) ?? 0f;
        cachedMinimumDistance = minimumDistance?.GetValue(context) ?? 0f;
        originalTargets = context.targets;
        started = false;
        success = false;
        return base.StartListening(context, callback);
    }

    protected override void Update()
    {
        if (IsListening) Measure();
    }

    /// <summary>One frame of measuring; the press and release frames add no time.</summary>
    public void Measure()
    {
        var held = Input.GetMouseButton(0);
        if (!started)
        {
            if (!held) return;
            started = true;
            success = false;
            startPos = Input.MousePosition;
            elapsed = 0f;
            return;
        }
        if (held)
        {
            elapsed += Time.DeltaTime;
            var along = (Input.MousePosition - startPos) * directionVector;
            var travel = cachedDirection is SwipeDirection.Up or SwipeDirection.Down ? along.Y : along.X;
            success = cachedMinimumDistance <= travel;
            return;
        }
        started = false;
        if (success && elapsed < cachedMaximumDuration) Fire(true, originalTargets);
    }
}
