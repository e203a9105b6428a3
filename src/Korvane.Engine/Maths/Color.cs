/*
 * Holds a colour as four floats and offers blending, component arithmetic, comparison and
 * conversion to and from hex text. The arithmetic works on the components separately, alpha
 * included, and does not clamp, so results can leave 0..1. Clamping happens only to the blend
 * factor in Lerp and to the components when ToHtml turns them into bytes. Text from ToHtml can be
 * read back by TryParseHtml, but only to the nearest 1/255.
 */
using System.Globalization;

namespace Korvane.Engine;

/// <summary>An RGBA colour with components in 0..1.</summary>
public struct Color : IEquatable<Color>
{
    public float R;
    public float G;
    public float B;
    public float A;

    public Color(float r, float g, float b, float a = 1f)
    {
        R = r;
        G = g;
        B = b;
        A = a;
    }

    public static Color White => new(1f, 1f, 1f);
    public static Color Black => new(0f, 0f, 0f);
    public static Color Clear => new(0f, 0f, 0f, 0f);
    public static Color Red => new(1f, 0f, 0f);
    public static Color Green => new(0f, 1f, 0f);
    public static Color Blue => new(0f, 0f, 1f);
    public static Color Yellow => new(1f, 0.92156863f, 0.015686275f);
    public static Color Cyan => new(0f, 1f, 1f);
    public static Color Magenta => new(1f, 0f, 1f);
    public static Color Gray => new(0.5f, 0.5f, 0.5f);

    /// <summary>
    /// Clamps t first, so the result never runs past a or b: t = 1.5 gives the same as t = 1.
    /// </summary>
    public static Color Lerp(Color a, Color b, float t)
    {
        t = MathUtil.Clamp01(t);
        return new Color(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
    }

    public static Color operator *(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);
    /// <summary>
    /// Scales alpha too, so White * 0.5f is half transparent as well as grey.
    /// </summary>
    public static Color operator *(Color a, float k) => new(a.R * k, a.G * k, a.B * k, a.A * k);
    public static Color operator +(Color a, Color b) => new(a.R + b.R, a.G + b.G, a.B + b.B, a.A + b.A);
    public static Color operator -(Color a, Color b) => new(a.R - b.R, a.G - b.G, a.B - b.B, a.A - b.A);
    public static bool operator ==(Color a, Color b) => a.Equals(b);
    public static bool operator !=(Color a, Color b) => !a.Equals(b);

    /// <summary>
    /// Compares exactly, with no tolerance, and a NaN component makes a colour unequal even to
    /// itself.
    /// </summary>
    public bool Equals(Color other) => R == other.R && G == other.G && B == other.B && A == other.A;
    public override bool Equals(object? obj) => obj is Color other && Equals(other);
    public override int GetHashCode() => HashCode.Combine(R, G, B, A);

    /// <summary>Parses "#RGB", "#RRGGBB" or "#RRGGBBAA" (the '#' is optional).</summary>
    public static bool TryParseHtml(string? text, out Color color)
    {
        // A failed parse leaves white in the out parameter, so callers must check the return
        // value.
        color = White;
        if (string.IsNullOrWhiteSpace(text)) return false;
        var hex = text.Trim().TrimStart('#');
        // Doubles each digit of the short form, so "F80" becomes "FF8800"; the next step then
        // appends FF to make it opaque.
        if (hex.Length == 3) hex = string.Concat(hex.Select(ch => new string(ch, 2)));
        if (hex.Length == 6) hex += "FF";
        if (hex.Length != 8 || !uint.TryParse(hex, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var v)) return false;
        // Red sits in the highest byte and alpha in the lowest; dividing by 255 maps FF to exactly
        // 1.
        color = new Color(((v >> 24) & 0xFF) / 255f, ((v >> 16) & 0xFF) / 255f, ((v >> 8) & 0xFF) / 255f, (v & 0xFF) / 255f);
        return true;
    }

    public string ToHtml()
    {
        // Clamps before scaling so that each component fits two hex digits: 0.5 gives 127.5, which
        // rounds to 128 and prints as 80.
        static int Byte(float f) => (int)MathF.Round(MathUtil.Clamp01(f) * 255f);
        return "#" + Byte(R).ToString("X2") + Byte(G).ToString("X2") + Byte(B).ToString("X2") + Byte(A).ToString("X2");
    }

    public override string ToString() =>
        string.Create(CultureInfo.InvariantCulture, $"RGBA({R:0.000}, {G:0.000}, {B:0.000}, {A:0.000})");
}
