/*
 * Holds the sprite, tint and mirroring of one object and derives from them the local box that the
 * base class turns into world-space bounds.
 */
namespace Korvane.Engine;

/// <summary>Draws a <see cref="Sprite"/> tinted by <see cref="Color"/>, optionally mirrored.</summary>
public sealed class SpriteRenderer : Renderer
{
    [SerializeField] private Sprite? sprite;
    [SerializeField] private Color color = Color.White;
    [SerializeField] private bool flipX;
    [SerializeField] private bool flipY;

    public Sprite? Sprite { get => sprite; set => sprite = value; }

    public Color Color { get => color; set => color = value; }

    public bool FlipX { get => flipX; set => flipX = value; }

    public bool FlipY { get => flipY; set => flipY = value; }

    public override Bounds LocalBounds
    {
        get
        {
            if (sprite is null) return default;
            var b = sprite.Bounds;
            // The pivot is the local origin, so negating the centre mirrors the box: 2 units wide
            // with a left-edge pivot, x goes from 1 to -1.
            var c = b.Center;
            // Mirroring flips the sprite around its pivot.
            if (flipX) c.X = -c.X;
            if (flipY) c.Y = -c.Y;
            return new Bounds(c, b.Size);
        }
    }
}
