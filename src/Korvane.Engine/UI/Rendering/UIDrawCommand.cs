using System.Numerics;

namespace Korvane.Engine.UI;

/// <summary>
/// One thing to draw, in screen pixels with the origin at the bottom left (flip y for a top-left window).
/// <see cref="Corners"/> are the quad's corners (bottom left, top left, top right, bottom right), which
/// differ from <see cref="Bounds"/> only for rotated elements. <see cref="Clip"/>, when set, is the screen
/// rectangle outside which nothing of the command shows (a scroll view's viewport).
/// </summary>
public sealed class UIDrawCommand
{
    public required UIDrawKind Kind { get; init; }

    public required GameObject Source { get; init; }

    public required Vector2[] Corners { get; init; }

    public required Rect Bounds { get; init; }

    /// <summary>Colour with the canvas groups' alpha multiplied in.</summary>
    public required Color Color { get; init; }

    public Rect? Clip { get; init; }

    /// <summary>Image: the sprite, when it has one.</summary>
    public Sprite? Sprite { get; init; }

    /// <summary>Image: the texture to draw (the sprite's, or a raw image's).</summary>
    public Texture2D? Texture { get; init; }

    /// <summary>Image: simple, sliced, tiled or filled; sprites carry no borders, so sliced draws as simple.</summary>
    public ImageType ImageType { get; init; }

    /// <summary>Image: the part of the quad that shows, as fractions of the quad (0..1); the whole quad unless filled.</summary>
    public Rect FillRect { get; init; } = new(0f, 0f, 1f, 1f);

    /// <summary>Image: a radial fill shows only the pie slice <see cref="RadialStartDegrees"/> + <see cref="RadialSweepDegrees"/> around <see cref="RadialCenter"/>.</summary>
    public bool IsRadial { get; init; }

    /// <summary>Image: the fraction of a full turn a radial fill shows; 1 for other images.</summary>
    public float RadialFill { get; init; } = 1f;

    /// <summary>Image: the pie's centre as fractions of the quad (0,0 = bottom left).</summary>
    public Vector2 RadialCenter { get; init; } = new(0.5f, 0.5f);

    /// <summary>Image: the direction where the slice starts, in degrees counter-clockwise from +x (y up).</summary>
    public float RadialStartDegrees { get; init; }

    /// <summary>Image: the slice's angle in degrees; negative sweeps clockwise.</summary>
    public float RadialSweepDegrees { get; init; } = 360f;

    /// <summary>Image: the part of the texture shown, in normalised texture coordinates (origin bottom left).</summary>
    public Rect UVRect { get; init; } = new(0f, 0f, 1f, 1f);

    public string Text { get; init; } = "";

    /// <summary>Text in lines, already wrapped by the current text measurer.</summary>
    public IReadOnlyList<string> Lines { get; init; } = Array.Empty<string>();

    public int FontSize { get; init; }

    public float LineHeight { get; init; }

    public TextAnchor Alignment { get; init; }

    public FontStyle FontStyle { get; init; }

    /// <summary>Text: caret position in characters of <see cref="Text"/>, or −1 for no caret.</summary>
    public int Caret { get; init; } = -1;

    /// <summary>Text: the selected characters [start, end) of <see cref="Text"/>; empty when start equals end.</summary>
    public int SelectionStart { get; init; }

    public int SelectionEnd { get; init; }
}
