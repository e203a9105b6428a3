using System.Numerics;

namespace Korvane.Engine;

/// <summary>
/// The engine's random generator (xorshift128), with a settable seed and a readable, restorable state.
/// An integer draw includes the lower bound and excludes the upper; a float draw includes both.
/// Main thread only.
/// </summary>
public static class EngineRandom
{
    private static uint s0, s1, s2, s3;

    static EngineRandom() => InitState(Environment.TickCount);

    public static void InitState(int seed)
    {
        // Spread the seed over the four words the way a linear congruential step would.
        s0 = (uint)seed;
        s1 = s0 * 1812433253u + 1u;
        s2 = s1 * 1812433253u + 1u;
        s3 = s2 * 1812433253u + 1u;
        if ((s0 | s1 | s2 | s3) == 0) s3 = 1;
    }

    public static RandomState State
    {
        get => new(s0, s1, s2, s3);
        set
        {
            (s0, s1, s2, s3) = (value.S0, value.S1, value.S2, value.S3);
            if ((s0 | s1 | s2 | s3) == 0) s3 = 1;
        }
    }

    public static uint NextUInt()
    {
        var t = s0 ^ (s0 << 11);
        s0 = s1;
        s1 = s2;
        s2 = s3;
        s3 = s3 ^ (s3 >> 19) ^ t ^ (t >> 8);
        return s3;
    }

    /// <summary>A draw in [0, 1], both ends included.</summary>
    public static float Value => (NextUInt() & 0x7FFFFF) / (float)0x7FFFFF;

    /// <summary>An integer in [min, max); min when the range is empty. With max below min, a value in (max, min].</summary>
    public static int Range(int min, int max)
    {
        var span = (long)max - min;
        if (span == 0) return min;
        if (span > 0) return (int)(min + (long)(NextUInt() % (ulong)span));
        return (int)(min - (long)(NextUInt() % (ulong)(-span)));
    }

    /// <summary>A float in [min, max], both ends included.</summary>
    public static float Range(float min, float max) => min + (max - min) * Value;

    public static Vector3 InsideUnitSphere
    {
        get
        {
            while (true)
            {
                var p = new Vector3(Range(-1f, 1f), Range(-1f, 1f), Range(-1f, 1f));
                if (p.LengthSquared() <= 1f) return p;
            }
        }
    }

    public static Vector3 OnUnitSphere
    {
        get
        {
            while (true)
            {
                var p = InsideUnitSphere;
                var length = p.Length();
                if (length > 1e-4f) return p / length;
            }
        }
    }

    public static Vector2 InsideUnitCircle
    {
        get
        {
            while (true)
            {
                var p = new Vector2(Range(-1f, 1f), Range(-1f, 1f));
                if (p.LengthSquared() <= 1f) return p;
            }
        }
    }

    public static global::System.Numerics.Quaternion Rotation =>
        global::System.Numerics.Quaternion.Normalize(new global::System.Numerics.Quaternion(Range(-1f, 1f), Range(-1f, 1f), Range(-1f, 1f), Range(-1f, 1f) + 1e-6f));
}
