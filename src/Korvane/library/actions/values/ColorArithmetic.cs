/*
 * Computes the colour that ModifyColorValueAction stores. That action asks UsesPercentage whether
 * a percentage has to be read, then calls Apply, which works on the channels directly, blends
 * toward black or white, or hands over to InvertHue. InvertHue goes through ToHsv and FromHsv,
 * which share a hue scale where 1 is the full circle. No state is kept between calls.
 */
using Korvane.Engine;

namespace Korvane.VUK;

/// <summary>The colour operations of the colour-modifying action; channels are not clamped unless stated.</summary>
internal static class ColorArithmetic
{
    public static bool UsesPercentage(ColorOperator operation) =>
        operation is ColorOperator.Darken or ColorOperator.Lighten or ColorOperator.Transparent or ColorOperator.Opaque;

    /// <summary>
    /// Add to Average give alpha 1 whatever alpha came in, while Transparent and Opaque change
    /// alpha alone. An operation outside the enum returns the source unchanged.
    /// </summary>
    public static Color Apply(ColorOperator operation, Color s, Color m, float p) => operation switch
    {
        ColorOperator.Add => new Color(s.R + m.R, s.G + m.G, s.B + m.B, 1f),
        ColorOperator.Subtract => new Color(s.R - m.R, s.G - m.G, s.B - m.B, 1f),
        ColorOperator.Multiply => new Color(s.R * m.R, s.G * m.G, s.B * m.B, 1f),
        ColorOperator.Divide => new Color(s.R / m.R, s.G / m.G, s.B / m.B, 1f),
        ColorOperator.Average => new Color((s.R + m.R) * 0.5f, (s.G + m.G) * 0.5f, (s.B + m.B) * 0.5f, 1f),
        ColorOperator.Invert => InvertHue(s),
        ColorOperator.Darken => Color.Lerp(s, new Color(0f, 0f, 0f, 1f), Fraction(p)),
        ColorOperator.Lighten => Color.Lerp(s, new Color(1f, 1f, 1f, 1f), Fraction(p)),
        ColorOperator.Transparent => new Color(s.R, s.G, s.B, s.A + p / 100f),
        // The percentage divides 100 here, not the other way round: a small percentage adds much opacity.
        ColorOperator.Opaque => new Color(s.R, s.G, s.B, s.A + 100f / p),
        _ => s,
    };

    // A percentage that is not a number moves nothing.
    private static float Fraction(float p) => float.IsNaN(p) ? 0f : p / 100f;

    /// <summary>The opposite hue at the same saturation and value, opaque.</summary>
    public static Color InvertHue(Color c)
    {
        ToHsv(c, out var h, out var s, out var v);
        // Half a turn, wrapped below 1: orange (1, 0.5, 0) has hue 0.083, which becomes 0.583 and
        // converts back to (0, 0.5, 1).
        h = (h + 0.5f) % 1f;
        return FromHsv(h, s, v);
    }

    public static void ToHsv(Color c, out float h, out float s, out float v)
    {
        var max = MathF.Max(c.R, MathF.Max(c.G, c.B));
        var min = MathF.Min(c.R, MathF.Min(c.G, c.B));
        var delta = max - min;
        v = max;
        s = max > 0f ? delta / max : 0f;
        // Greys have no hue, and leaving here also avoids dividing by a delta of 0 below.
        if (delta <= 0f)
        {
            h = 0f;
            return;
        }
        float sixths;
        if (max == c.R) sixths = (c.G - c.B) / delta;
        else if (max == c.G) sixths = 2f + (c.B - c.R) / delta;
        else sixths = 4f + (c.R - c.G) / delta;
        h = sixths / 6f;
        // Reds that lean to blue come out negative: (1, 0, 0.5) gives -0.083, stored as 0.917.
        if (h < 0f) h += 1f;
    }

    public static Color FromHsv(float h, float s, float v)
    {
        if (s <= 0f) return new Color(v, v, v, 1f);
        var sixths = h * 6f;
        var sector = (int)MathF.Floor(sixths);
        var f = sixths - sector;
        var p = v * (1f - s);
        var q = v * (1f - s * f);
        var t = v * (1f - s * (1f - f));
        // The double remainder maps hues outside 0 to 1 onto a sector too, so -1 becomes 5.
        return (((sector % 6) + 6) % 6) switch
        {
            0 => new Color(v, t, p, 1f),
            1 => new Color(q, v, p, 1f),
            2 => new Color(p, v, t, 1f),
            3 => new Color(p, q, v, 1f),
            4 => new Color(t, p, v, 1f),
            _ => new Color(v, p, q, 1f),
        };
    }
}
