using System.Numerics;

namespace Korvane.Engine;

/// <summary>An axis-aligned rectangle: position of its minimum corner and its size (y up).</summary>
public struct Rect : IEquatable<Rect>
{
    public float X;
    public float Y;
    public float Width;
    public float Height;

    public Rect(float x, float y, float width, float height)
    {
        X = x;
        Y = y;
        Width = width;
        Height = height;
    }

    public Rect(Vector2 position, Vector2 size) : this(position.X, position.Y, size.X, size.Y) { }

    public static Rect Zero => default;

    public static Rect MinMax(Vector2 min, Vector2 max) => new(min, max - min);

    public Vector2 Position
    {
        readonly get => new(X, Y);
        set { X = value.X; Y = value.Y; }
    }

    public Vector2 Size
    {
        readonly get => new(Width, Height);
        set { Width = value.X; Height = value.Y; }
    }

    public readonly Vector2 Min => new(Math.Min(X, X + Width), Math.Min(Y, Y + Height));

    public readonly Vector2 Max => new(Math.Max(X, X + Width), Math.Max(Y, Y + Height));

    public readonly Vector2 Center => new(X + Width * 0.5f, Y + Height * 0.5f);

    public readonly float XMin => Min.X;
    public readonly float YMin => Min.Y;
    public readonly float XMax => Max.X;
    public readonly float YMax => Max.Y;

    /// <summary>Edges included, so two rectangles that touch both contain the shared edge.</summary>
    public readonly bool Contains(Vector2 point)
    {
        var min = Min;
        var max = Max;
        return point.X >= min.X && point.X <= max.X && point.Y >= min.Y && point.Y <= max.Y;
    }

    public readonly bool Overlaps(Rect other)
    {
        var a0 = Min; var a1 = Max; var b0 = other.Min; var b1 = other.Max;
        return a0.X < b1.X && b0.X < a1.X && a0.Y < b1.Y && b0.Y < a1.Y;
    }

    /// <summary>The overlap of two rectangles; zero-sized (at the nearest edge) when they do not overlap.</summary>
    public readonly Rect Intersect(Rect other)
    {
        var min = Vector2.Max(Min, other.Min);
        var max = Vector2.Max(min, Vector2.Min(Max, other.Max));
        return MinMax(min, max);
    }

    /// <summary>The point at normalised coordinates (0,0 = minimum corner, 1,1 = maximum corner).</summary>
    public readonly Vector2 PointAt(Vector2 normalized) => Min + (Max - Min) * normalized;

    /// <summary>Normalised coordinates of a point, 0 on an axis of zero size.</summary>
    public readonly Vector2 NormalizedOf(Vector2 point)
    {
        var min = Min;
        var size = Max - min;
        return new Vector2(size.X == 0f ? 0f : (point.X - min.X) / size.X, size.Y == 0f ? 0f : (point.Y - min.Y) / size.Y);
    }

    public readonly bool Equals(Rect other) => X == other.X && Y == other.Y && Width == other.Width && Height == other.Height;
    public override readonly bool Equals(object? obj) => obj is Rect other && Equals(other);
    public override readonly int GetHashCode() => HashCode.Combine(X, Y, Width, Height);
    public static bool operator ==(Rect a, Rect b) => a.Equals(b);
    public static bool operator !=(Rect a, Rect b) => !a.Equals(b);

    public override readonly string ToString() => $"(x:{X:0.##}, y:{Y:0.##}, width:{Width:0.##}, height:{Height:0.##})";
}
