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
        Span<float> ea = stackalloc float[] { halfA.X, halfA.Y, halfA.Z };
        Span<float> eb = stackalloc float[] { halfB.X, halfB.Y, halfB.Z };
        Span<JVector> axesA = stackalloc JVector[] { Column(a, 0), Column(a, 1), Column(a, 2) };
        Span<JVector> axesB = stackalloc JVector[] { Column(b, 0), Column(b, 1), Column(b, 2) };
        Span<float> r = stackalloc float[9];
        Span<float> absR = stackalloc float[9];
        for (var i = 0; i < 3; i++)
            for (var j = 0; j < 3; j++)
            {
                r[i * 3 + j] = JVector.Dot(axesA[i], axesB[j]);
                absR[i * 3 + j] = MathF.Abs(r[i * 3 + j]) + ParallelSlack;
            }
        var d = centerB - centerA;
        Span<float> t = stackalloc float[] { JVector.Dot(d, axesA[0]), JVector.Dot(d, axesA[1]), JVector.Dot(d, axesA[2]) };

        for (var i = 0; i < 3; i++)
        {
            var rb = eb[0] * absR[i * 3] + eb[1] * absR[i * 3 + 1] + eb[2] * absR[i * 3 + 2];
            if (MathF.Abs(t[i]) > ea[i] + rb) return false;
        }
        for (var j = 0; j < 3; j++)
        {
            var ra = ea[0] * absR[j] + ea[1] * absR[3 + j] + ea[2] * absR[6 + j];
            if (MathF.Abs(t[0] * r[j] + t[1] * r[3 + j] + t[2] * r[6 + j]) > ra + eb[j]) return false;
        }
        for (var i = 0; i < 3; i++)
        {
            int i1 = (i + 1) % 3, i2 = (i + 2) % 3;
            for (var j = 0; j < 3; j++)
            {
                int j1 = (j + 1) % 3, j2 = (j + 2) % 3;
                var ra = ea[i1] * absR[i2 * 3 + j] + ea[i2] * absR[i1 * 3 + j];
                var rb = eb[j1] * absR[i * 3 + j2] + eb[j2] * absR[i * 3 + j1];
                var dist = t[i2] * r[i1 * 3 + j] - t[i1] * r[i2 * 3 + j];
                if (MathF.Abs(dist) > ra + rb) return false;
            }
        }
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
