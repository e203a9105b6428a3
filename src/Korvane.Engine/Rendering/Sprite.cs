using System.Numerics;

namespace Korvane.Engine;

/// <summary>
/// A rectangle of a texture drawn as a 2D image. The pivot is the point, in pixels from the rectangle's
/// bottom-left corner, that sits at the object's position; <see cref="PixelsPerUnit"/> maps pixels to world units.
/// </summary>
public sealed class Sprite : EngineObject
{
    private Sprite(Texture2D? texture, Vector2 rectPosition, Vector2 rectSize, Vector2 pivotPixels, float pixelsPerUnit)
    {
        Texture = texture;
        RectPosition = rectPosition;
        RectSize = rectSize;
        Pivot = pivotPixels;
        PixelsPerUnit = pixelsPerUnit;
        Name = texture?.Name ?? "Sprite";
    }

    public Texture2D? Texture { get; }

    /// <summary>Bottom-left corner of the sprite's rectangle in the texture, in pixels.</summary>
    public Vector2 RectPosition { get; }

    /// <summary>Size of the sprite's rectangle, in pixels.</summary>
    public Vector2 RectSize { get; }

    /// <summary>The sprite's rectangle in the texture, in pixels.</summary>
    public Rect Rect => new(RectPosition, RectSize);

    /// <summary>The pivot in pixels from the rectangle's bottom-left corner.</summary>
    public Vector2 Pivot { get; }

    /// <summary>The pivot as a fraction of the rectangle (0.5, 0.5 is the centre).</summary>
    public Vector2 NormalizedPivot => new(RectSize.X == 0f ? 0f : Pivot.X / RectSize.X, RectSize.Y == 0f ? 0f : Pivot.Y / RectSize.Y);

    public float PixelsPerUnit { get; }

    /// <summary>The sprite's extent in world units around the pivot, in the object's own space.</summary>
    public Bounds Bounds
    {
        get
        {
            var size = RectSize / PixelsPerUnit;
            var min = -Pivot / PixelsPerUnit;
            return new Bounds(new Vector3(min + size * 0.5f, 0f), new Vector3(size, 0f));
        }
    }

    /// <summary>
    /// A sprite over a rectangle of <paramref name="texture"/>, with the pivot given as a fraction of the
    /// rectangle. The rectangle must lie inside the texture.
    /// </summary>
    public static Sprite Create(Texture2D texture, Vector2 rectPosition, Vector2 rectSize, Vector2 normalizedPivot, float pixelsPerUnit = 100f)
    {
        ArgumentNullException.ThrowIfNull(texture);
        if (!(pixelsPerUnit > 0f) || float.IsInfinity(pixelsPerUnit))
            throw new ArgumentOutOfRangeException(nameof(pixelsPerUnit), "Pixels per unit must be a positive number, not " + pixelsPerUnit + ".");
        if (rectSize.X <= 0f || rectSize.Y <= 0f || rectPosition.X < 0f || rectPosition.Y < 0f
            || rectPosition.X + rectSize.X > texture.Width || rectPosition.Y + rectSize.Y > texture.Height)
            throw new ArgumentOutOfRangeException(nameof(rectSize),
                "The sprite rectangle " + rectPosition + " size " + rectSize + " is not inside the " + texture.Width + "x" + texture.Height + " texture '" + texture.Name + "'.");
        return new Sprite(texture, rectPosition, rectSize, normalizedPivot * rectSize, pixelsPerUnit);
    }

    public static Sprite Create(Texture2D texture, Rect rect, Vector2 normalizedPivot, float pixelsPerUnit = 100f) =>
        Create(texture, rect.Position, rect.Size, normalizedPivot, pixelsPerUnit);

    /// <summary>A sprite over the whole texture with its pivot in the centre.</summary>
    public static Sprite Create(Texture2D texture, float pixelsPerUnit = 100f) =>
        Create(texture, Vector2.Zero, new Vector2(texture.Width, texture.Height), new Vector2(0.5f), pixelsPerUnit);
}
