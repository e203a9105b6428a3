using System.Buffers;
using Korvane.Engine;
using Korvane.VUK.Values;

namespace Korvane.VUK;

/// <summary>
/// Animates the colour of one kind of component on its targets along a gradient, once, looping or back and
/// forth; with <see cref="revertOnStop"/> the colours found at the start come back when it stops.
/// </summary>
public abstract class SetColorAction<T> : VUKAction where T : EngineObject
{
    public VUKTarget target = new();
    public FloatValue duration = new();
    public Gradient gradient = new();
    public AnimationCurve curve = AnimationCurve.Linear(0f, 0f, 1f, 1f);
    public LoopMode mode = LoopMode.None;
    public bool revertOnStop;
    public IntegerValue loopCount = new(0);

    /// <summary>Each coloured component with its colour when the run began; a component is met once.</summary>
    [NonSerializedField] public OrderedDictionary<T, Color>? originalComponents;
    [NonSerializedField] public LoopMode cachedMode;
    [NonSerializedField] public bool isMovingForward;
    [NonSerializedField] public int cachedTotalLoops;
    [NonSerializedField] public int elapsedLoops;
    [NonSerializedField] public float cachedDuration;
    [NonSerializedField] public float elapsed;

    public override bool IsContinuous => revertOnStop;

    public override bool IsInstant => !revertOnStop;

    public override List<ValidationResult> Validate()
    {
        var results = base.Validate();
        results.AddRange(ValidateField("target"));
        results.AddRange(ValidateField("duration"));
        results.AddRange(ValidateField("loopCount"));
        if (target is not null && target.type == VUKTargetType.None)
            results.Add(ValidationResult.Warning(this, "target", "No target is specified, so this will do nothing."));
        return results;
    }

    public override Deferred Run(VUKContext context)
    {
        if (IsRunning) return runDeferred!;
        var run = base.Run(context);
        elapsed = 0f;
        elapsedLoops = 0;
        isMovingForward = true;
        originalComponents = new OrderedDictionary<T, Color>(ReferenceEqualityComparer.Instance);
        cachedTotalLoops = loopCount is null ? 0 : loopCount.GetValue(context);
        cachedDuration = duration is null ? 0f : duration.GetValue(context);
        cachedMode = mode;
        target?.WithTargets(context, ExtractColorFromComponent);
        if (Animates) return run;

        var end = ColorAt(1f);
        WriteAll(end);
        if (!revertOnStop) Stop();
        return run;
    }

    public override bool Stop()
    {
        if (IsRunning && revertOnStop)
        {
            if (originalComponents is not null)
                foreach (var entry in originalComponents)
                    if (entry.Key.Exists()) SetColorToComponent(entry.Key, entry.Value);
            isMovingForward = false;
            originalComponents = null;
        }
        return base.Stop();
    }

    protected override void Update()
    {
        // The instant path (no positive duration, or no loop mode) holds its end colour and never animates:
        // dividing by a zero duration would write infinities or NaN.
        if (!IsRunning || !Animates) return;
        elapsed += Time.DeltaTime;
        var position = isMovingForward ? elapsed / cachedDuration : (cachedDuration - elapsed) / cachedDuration;
        var colour = ColorAt(curve is null ? position : curve.Evaluate(position));
        WriteAll(colour);
        if (elapsed < cachedDuration) return;
        if (LoopLegs.EndLeg(cachedMode, ref elapsed, ref isMovingForward, cachedTotalLoops, ref elapsedLoops)) Stop();
    }

    /// <summary>Records the component of kind T on one target object with its current colour, if it has one.</summary>
    protected abstract void ExtractColorFromComponent(GameObject target);

    /// <summary>Writes a colour to one component.</summary>
    protected abstract void SetColorToComponent(T component, Color color);

    /// <summary>Adds a component to the record unless it is already there (the same object twice among the targets).</summary>
    protected void Record(T component, Color color) => originalComponents?.TryAdd(component, color);

    private bool Animates => cachedDuration > 0f && cachedMode != LoopMode.None;

    private Color ColorAt(float position) => (gradient ?? DefaultGradient).Evaluate(position);

    private static readonly Gradient DefaultGradient = new();

    private void WriteAll(Color colour)
    {
        var record = originalComponents;
        if (record is null) return;
        // A stop from inside a write would drop the record; walk a copy of the keys (rented: this runs every frame).
        var count = record.Count;
        var keys = ArrayPool<T>.Shared.Rent(count);
        try
        {
            record.Keys.CopyTo(keys, 0);
            for (var i = 0; i < count; i++)
                if (keys[i].Exists()) SetColorToComponent(keys[i], colour);
        }
        finally
        {
            Array.Clear(keys, 0, count);
            ArrayPool<T>.Shared.Return(keys);
        }
    }
}
