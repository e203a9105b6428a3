namespace Korvane.Engine;

/// <summary>
/// A curve through keyframes, evaluated as cubic Hermite segments between neighbouring keys.
/// Outside the keys the wrap modes decide: hold the end value, loop, or ping-pong.
/// </summary>
public sealed class AnimationCurve
{
    [SerializeField] private List<Keyframe> keys = new();
    [SerializeField] private WrapMode preWrapMode = WrapMode.ClampForever;
    [SerializeField] private WrapMode postWrapMode = WrapMode.ClampForever;

    public AnimationCurve()
    {
    }

    public AnimationCurve(params Keyframe[] keys)
    {
        foreach (var k in keys) AddKey(k);
    }

    /// <summary>A copy of the keys in time order; assigning replaces them all.</summary>
    public Keyframe[] Keys
    {
        get
        {
            SortIfNeeded();
            return keys.ToArray();
        }
        set
        {
            keys = new List<Keyframe>(value ?? Array.Empty<Keyframe>());
            SortIfNeeded();
        }
    }

    public int Length => keys.Count;

    public Keyframe this[int index] => Keys[index];

    public WrapMode PreWrapMode { get => preWrapMode; set => preWrapMode = value; }

    public WrapMode PostWrapMode { get => postWrapMode; set => postWrapMode = value; }

    public static AnimationCurve Linear(float timeStart, float valueStart, float timeEnd, float valueEnd)
    {
        if (timeStart == timeEnd) return new AnimationCurve(new Keyframe(timeStart, valueStart));
        var slope = (valueEnd - valueStart) / (timeEnd - timeStart);
        return new AnimationCurve(new Keyframe(timeStart, valueStart, 0f, slope), new Keyframe(timeEnd, valueEnd, slope, 0f));
    }

    public static AnimationCurve Constant(float timeStart, float timeEnd, float value) =>
        new(new Keyframe(timeStart, value), new Keyframe(timeEnd, value));

    /// <summary>Flat tangents at both ends: slow in, slow out.</summary>
    public static AnimationCurve EaseInOut(float timeStart, float valueStart, float timeEnd, float valueEnd) =>
        timeStart == timeEnd
            ? new AnimationCurve(new Keyframe(timeStart, valueStart))
            : new AnimationCurve(new Keyframe(timeStart, valueStart), new Keyframe(timeEnd, valueEnd));

    /// <summary>Adds a key; returns its index, or -1 when a key already sits at that time.</summary>
    public int AddKey(float time, float value) => AddKey(new Keyframe(time, value));

    public int AddKey(Keyframe key)
    {
        if (float.IsNaN(key.Time)) return -1;
        SortIfNeeded();
        var index = 0;
        while (index < keys.Count && keys[index].Time < key.Time) index++;
        if (index < keys.Count && keys[index].Time == key.Time) return -1;
        keys.Insert(index, key);
        return index;
    }

    /// <summary>Replaces the key at <paramref name="index"/>; returns its new index (-1 when another key holds that time).</summary>
    public int MoveKey(int index, Keyframe key)
    {
        SortIfNeeded();
        if (index < 0 || index >= keys.Count) throw new ArgumentOutOfRangeException(nameof(index));
        var old = keys[index];
        keys.RemoveAt(index);
        var added = AddKey(key);
        if (added < 0) keys.Insert(index, old);
        return added;
    }

    public void RemoveKey(int index)
    {
        SortIfNeeded();
        if (index < 0 || index >= keys.Count) throw new ArgumentOutOfRangeException(nameof(index));
        keys.RemoveAt(index);
    }

    public float Evaluate(float time)
    {
        SortIfNeeded();
        var count = keys.Count;
        if (count == 0) return 0f;
        if (count == 1 || float.IsNaN(time)) return keys[0].Value;

        var first = keys[0].Time;
        var last = keys[count - 1].Time;
        var span = last - first;
        if (time < first) time = Wrap(time, first, span, preWrapMode);
        else if (time > last) time = Wrap(time, first, span, postWrapMode);

        if (time <= first) return keys[0].Value;
        if (time >= last) return keys[count - 1].Value;

        // Binary search for the segment holding the time.
        int lo = 0, hi = count - 1;
        while (hi - lo > 1)
        {
            var mid = (lo + hi) >> 1;
            if (keys[mid].Time <= time) lo = mid;
            else hi = mid;
        }
        return Hermite(keys[lo], keys[hi], time);
    }

    private static float Wrap(float time, float first, float span, WrapMode mode)
    {
        if (span <= 0f) return first;
        switch (mode)
        {
            case WrapMode.Loop:
            {
                var t = (time - first) % span;
                if (t < 0f) t += span;
                return first + t;
            }
            case WrapMode.PingPong:
            {
                var t = (time - first) % (2f * span);
                if (t < 0f) t += 2f * span;
                return first + (t > span ? 2f * span - t : t);
            }
            default:
                return time; // clamped by the caller
        }
    }

    private static float Hermite(Keyframe a, Keyframe b, float time)
    {
        var dt = b.Time - a.Time;
        if (dt <= 0f) return a.Value;
        // An infinite tangent makes a step, as in authoring tools.
        if (float.IsInfinity(a.OutTangent) || float.IsInfinity(b.InTangent)) return a.Value;
        var t = (time - a.Time) / dt;
        var t2 = t * t;
        var t3 = t2 * t;
        var h00 = 2f * t3 - 3f * t2 + 1f;
        var h10 = t3 - 2f * t2 + t;
        var h01 = -2f * t3 + 3f * t2;
        var h11 = t3 - t2;
        return h00 * a.Value + h10 * dt * a.OutTangent + h01 * b.Value + h11 * dt * b.InTangent;
    }

    private void SortIfNeeded()
    {
        // Keys authored in a scene file may arrive unsorted.
        for (var i = 1; i < keys.Count; i++)
        {
            if (keys[i - 1].Time > keys[i].Time)
            {
                keys.Sort((x, y) => x.Time.CompareTo(y.Time));
                return;
            }
        }
    }
}
