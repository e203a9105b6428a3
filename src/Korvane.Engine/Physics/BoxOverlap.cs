using Jitter2.LinearMath;

namespace Korvane.Engine;

/// <summary>
/// Closed-form overlap of oriented boxes (separating axes: three faces of each, nine edge pairs) and of a box
/// and a sphere (the nearest point of the box). Rotations are matrices whose columns are the boxes' axes.
/// Touching counts as overlapping.
/// </summary>
internal static class BoxOverlap
{
    // Added to the absolute rotation terms so nearly parallel edges, whose cross product is almost zero,
    // never make a separating axis out of rounding.
    private const float ParallelSlack = 1e-6f;

    public static bool BoxBox(in JVector centerA, in JMatrix a, in JVector halfA, in JVector centerB, in JMatrix b, in JVector halfB)
    {
        // Spelled out in scalars: this runs for every candidate pair of every trigger, every step.
        float a0 = halfA.X, a1 = halfA.Y, a2 = halfA.Z;
        float b0 = halfB.X, b1 = halfB.Y, b2 = halfB.Z;
        var ax = Column(a, 0);
        var ay = Column(a, 1);
        var az = Column(a, 2);
        var bx = Column(b, 0);
        var by = Column(b, 1);
        var bz = Column(b, 2);
        float r00 = JVector.Dot(ax, bx), r01 = JVector.Dot(ax, by), r02 = JVector.Dot(ax, bz);
        float r10 = JVector.Dot(ay, bx), r11 = JVector.Dot(ay, by), r12 = JVector.Dot(ay, bz);
        float r20 = JVector.Dot(az, bx), r21 = JVector.Dot(az, by), r22 = JVector.Dot(az, bz);
        float q00 = MathF.Abs(r00) + ParallelSlack, q01 = MathF.Abs(r01) + ParallelSlack, q02 = MathF.Abs(r02) + ParallelSlack;
        float q10 = MathF.Abs(r10) + ParallelSlack, q11 = MathF.Abs(r11) + ParallelSlack, q12 = MathF.Abs(r12) + ParallelSlack;
        float q20 = MathF.Abs(r20) + ParallelSlack, q21 = MathF.Abs(r21) + ParallelSlack, q22 = MathF.Abs(r22) + ParallelSlack;
        var d = centerB - centerA;
        float t0 = JVector.Dot(d, ax), t1 = JVector.Dot(d, ay), t2 = JVector.Dot(d, az);

        // A's faces.
        if (MathF.Abs(t0) > a0 + b0 * q00 + b1 * q01 + b2 * q02) return false;
        if (MathF.Abs(t1) > a1 + b0 * q10 + b1 * q11 + b2 * q12) return false;
        if (MathF.Abs(t2) > a2 + b0 * q20 + b1 * q21 + b2 * q22) return false;
        // B's faces.
        if (MathF.Abs(t0 * r00 + t1 * r10 + t2 * r20) > a0 * q00 + a1 * q10 + a2 * q20 + b0) return false;
        if (MathF.Abs(t0 * r01 + t1 * r11 + t2 * r21) > a0 * q01 + a1 * q11 + a2 * q21 + b1) return false;
        if (MathF.Abs(t0 * r02 + t1 * r12 + t2 * r22) > a0 * q02 + a1 * q12 + a2 * q22 + b2) return false;
        // Edge pairs: A's axis i crossed with B's axis j.
        if (MathF.Abs(t2 * r10 - t1 * r20) > a1 * q20 + a2 * q10 + b1 * q02 + b2 * q01) return false;
        if (MathF.Abs(t2 * r11 - t1 * r21) > a1 * q21 + a2 * q11 + b0 * q02 + b2 * q00) return false;
        if (MathF.Abs(t2 * r12 - t1 * r22) > a1 * q22 + a2 * q12 + b0 * q01 + b1 * q00) return false;
        if (MathF.Abs(t0 * r20 - t2 * r00) > a0 * q20 + a2 * q00 + b1 * q12 + b2 * q11) return false;
        if (MathF.Abs(t0 * r21 - t2 * r01) > a0 * q21 + a2 * q01 + b0 * q12 + b2 * q10) return false;
        if (MathF.Abs(t0 * r22 - t2 * r02) > a0 * q22 + a2 * q02 + b0 * q11 + b1 * q10) return false;
        if (MathF.Abs(t1 * r00 - t0 * r10) > a0 * q10 + a1 * q00 + b1 * q22 + b2 * q21) return false;
        if (MathF.Abs(t1 * r01 - t0 * r11) > a0 * q11 + a1 * q01 + b0 * q22 + b2 * q20) return false;
        if (MathF.Abs(t1 * r02 - t0 * r12) > a0 * q12 + a1 * q02 + b0 * q21 + b1 * q20) return false;
        return true;
    }

    public static bool BoxSphere(in JVector centerBox, in JMatrix box, in JVector half, in JVector centerSphere, float radius)
    {
        var d = centerSphere - centerBox;
        var x = JVector.Dot(d, Column(box, 0));
        var y = JVector.Dot(d, Column(box, 1));
        var z = JVector.Dot(d, Column(box, 2));
        var dx = MathF.Max(MathF.Abs(x) - half.X, 0f);
        var dy = MathF.Max(MathF.Abs(y) - half.Y, 0f);
        var dz = MathF.Max(MathF.Abs(z) - half.Z, 0f);
        return dx * dx + dy * dy + dz * dz <= radius * radius;
    }

    private static JVector Column(in JMatrix m, int i) => i switch
    {
        0 => new JVector(m.M11, m.M21, m.M31),
        1 => new JVector(m.M12, m.M22, m.M32),
        _ => new JVector(m.M13, m.M23, m.M33),
    };
}
