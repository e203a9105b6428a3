using Korvane.Engine;
using Korvane.VUK.Values;

namespace Korvane.VUK;

/// <summary>
/// Sets the game's time scale at once, or ramps it from the scale it found to <see cref="value"/> over
/// <see cref="duration"/> seconds, once or in legs that loop or ping-pong. The ramp advances by the fixed
/// physics step every frame, so it moves at the same pace whatever the time scale, 0 included. Every write
/// goes through <see cref="VUKTime.timeScale"/>, which clamps at 0 and announces "TimeScaleChanged".
/// </summary>
[VUKCategory("Time")]
[VUKDescription("Sets or animates the game's time scale.")]
public class SetTimeScaleAction : VUKAction
{
    public FloatValue value = new();
    public FloatValue duration = new();
    public LoopMode mode;
    public bool revertOnStop;

    /// <summary>Legs before the action stops; 0 or less runs until stopped.</summary>
    public IntegerValue loopCount = new(0);

    [NonSerializedField] public LoopMode cachedMode;
    [NonSerializedField] public bool isMovingForward;
    [NonSerializedField] public int cachedTotalLoops;
    [NonSerializedField] public int elapsedLoops;
    [NonSerializedField] public float elapsed;
    [NonSerializedField] public float cachedOriginalTimescale;
    [NonSerializedField] public float cachedTimescale;
    [NonSerializedField] public float cachedDuration;

    private bool ramping;

    public override List<ValidationResult> Validate()
    {
        var results = base.Validate();
        results.AddRange(ValidateField("value"));
        if (value is not null && !value.IsReference && value.value < 0f)
            results.Add(ValidationResult.Warning(this, "value", "Value must be greater than or equal to 0.0"));
        return results;
    }

    public override bool IsContinuous => revertOnStop;

    public override bool IsInstant =>
        !revertOnStop && !(mode != LoopMode.None && duration is not null && (duration.IsReference || duration.value != 0f));

    public override Deferred Run(VUKContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        if (IsRunning) return runDeferred!;
        var run = base.Run(context);
        cachedOriginalTimescale = VUKTime.timeScale;
        cachedTimescale = value is null ? 0f : value.GetValue(context);
        cachedDuration = duration is null ? 0f : duration.GetValue(context);
        elapsedLoops = 0;
        elapsed = 0f;
        isMovingForward = true;
        cachedTotalLoops = loopCount is null ? 0 : loopCount.GetValue(context);
        cachedMode = mode;
        // A duration that is not a number has no ramp to run: it is set at once like a duration of 0.
        ramping = cachedMode != LoopMode.None && cachedDuration > 0f;
        if (!ramping)
        {
            VUKTime.timeScale = cachedTimescale;
            if (!revertOnStop) Stop();
        }
        return run;
    }

    protected override void Update()
    {
        if (!IsRunning || !ramping) return;
        elapsed += Time.FixedDeltaTime;
        var fraction = elapsed / cachedDuration;
        VUKTime.timeScale = isMovingForward
            ? MathUtil.Lerp(cachedOriginalTimescale, cachedTimescale, fraction)
            : MathUtil.Lerp(cachedTimescale, cachedOriginalTimescale, fraction);
        if (elapsed < cachedDuration) return;
        // The mode as it is now decides how the leg ends.
        if (LoopLegs.EndLeg(mode, ref elapsed, ref isMovingForward, cachedTotalLoops, ref elapsedLoops)) Stop();
    }

    public override bool Stop()
    {
        if (!IsRunning) return false;
        ramping = false;
        if (revertOnStop) VUKTime.timeScale = cachedOriginalTimescale;
        return base.Stop();
    }
}
