using System.Collections;
using Korvane.Engine;
using Korvane.VUK;

namespace Korvane.VUK.Values;

/// <summary>
/// A running count of game seconds. Running, it reads its operations applied to the elapsed seconds, plus
/// <see cref="startValue"/>; stopped, the operations applied to the seconds it had counted when stopped
/// (to <see cref="startValue"/> after a reset, to 0 before the first start). Nothing ticks it: each read
/// computes from the frame's game time. While running it can announce its reading every
/// <see cref="updateFrequency"/> seconds, and stop itself <see cref="endValue"/> seconds after it starts.
/// Its save entry holds only its name.
/// </summary>
public class TimerValue : VUKCustomValueComponent<float>
{
    public FloatValue startValue = new();

    /// <summary>Above 0: the timer stops by itself this many seconds after each start.</summary>
    public FloatValue endValue = new();

    /// <summary>Start counting when the object starts.</summary>
    public bool startImmediately;

    /// <summary>Above 0: the running timer announces its reading every this many seconds.</summary>
    public FloatValue updateFrequency = new();

    /// <summary>Applied, in order, to the counted seconds.</summary>
    public List<FloatOperation> operations = new();

    /// <summary>The game time the count runs from.</summary>
    [NonSerializedField] public float startTime;

    /// <summary>The seconds a stopped timer's reading is computed from.</summary>
    [NonSerializedField] public float lastValue;

    [NonSerializedField] public bool timing;

    // An operation whose modifier reads this timer would otherwise recurse without end.
    private bool reading;

    private static float Now => Time.ElapsedTime;

    protected override void Start()
    {
        if (startImmediately) StartTiming(new VUKContext(GameObject));
    }

    public override float GetValue(VUKContext context)
    {
        if (reading)
        {
            EngineLog.Warning("The operations of " + GameObject.Name + " lead back to it; this read skips them.", GameObject);
            return timing ? Now - startTime : lastValue;
        }
        reading = true;
        try
        {
            if (!timing) return FloatOperation.ApplyMultiple(context, lastValue, operations);
            var elapsed = FloatOperation.ApplyMultiple(context, Now - startTime, operations);
            return elapsed + StartValue(context);
        }
        finally
        {
            reading = false;
        }
    }

    /// <summary>Moves the count so that a running timer would read <paramref name="val"/>; announces nothing.</summary>
    public override void SetValue(VUKContext context, float val)
    {
        var w = FloatOperation.RemoveMultiple(context, val, operations);
        startTime = Now - (w - StartValue(context));
    }

    /// <summary>Counts from now. Tasks of an earlier start go on: each start adds its own.</summary>
    public void StartTiming(VUKContext context)
    {
        startTime = Now;
        timing = true;
        if (ReadOrZero(updateFrequency, context) > 0f) StartCoroutine(Announcing(context));
        if (ReadOrZero(endValue, context) > 0f) StartCoroutine(StoppingAfter(context, ReadOrZero(endValue, context)));
    }

    /// <summary>Fixes the counted seconds and announces their reading on the holder. A timer that is not running is left as it is.</summary>
    public void StopTiming(VUKContext context)
    {
        if (!timing) return;
        timing = false;
        lastValue = Now - startTime;
        var holder = LiveHolder;
        if (holder is not null) holder.FireEvent(nameSpaceName ?? "", Applied(context, lastValue));
    }

    /// <summary>A stopped timer reads from <see cref="startValue"/> again; a running one is unaffected until it stops.</summary>
    public void Reset(VUKContext context) => lastValue = StartValue(context);

    private IEnumerator Announcing(VUKContext context)
    {
        while (timing)
        {
            yield return new WaitForSeconds(ReadOrZero(updateFrequency, context));
            if (!timing) yield break;
            var announced = Applied(context, Now - startTime);
            var holder = LiveHolder;
            if (holder is not null) holder.FireEvent(nameSpaceName ?? "", announced);
            else if (!string.IsNullOrEmpty(nameSpaceName)) VUKEventManager.FireGlobalEvent(context.owner, nameSpaceName, announced);
        }
    }

    private IEnumerator StoppingAfter(VUKContext context, float seconds)
    {
        var startedAt = startTime;
        yield return new WaitForSeconds(seconds);
        // A later start or a write moved the count: this stop belongs to a count that is gone.
        if (timing && startTime == startedAt) StopTiming(context);
    }

    private float Applied(VUKContext context, float seconds)
    {
        var wasReading = reading;
        reading = true;
        try
        {
            return FloatOperation.ApplyMultiple(context, seconds, operations);
        }
        finally
        {
            reading = wasReading;
        }
    }

    private float StartValue(VUKContext context) => ReadOrZero(startValue, context);

    private static float ReadOrZero(FloatValue? slot, VUKContext context) => slot is null ? 0f : slot.GetValue(context);
}
