/*
 * Turns elements' rectangles into the geometry a draw command carries. An image takes Corners,
 * BoundsOf and UVOf from here and assembles its own command, while Text returns a finished one.
 * World x and y are used as screen pixels and z is dropped. No state is kept, so a result depends
 * only on the element's transform and the arguments at the time of the call.
 */
using System.Numerics;

namespace Korvane.Engine.UI;

/// <summary>Builds draw commands from elements.</summary>
internal static class UIDraw
{
    public static Vector2[] Corners(RectTransform rt)
    {
        var c = rt.GetWorldCorners();
        return [new Vector2(c[0].X, c[0].Y), new Vector2(c[1].X, c[1].Y), new Vector2(c[2].X, c[2].Y), new Vector2(c[3].X, c[3].Y)];
    }

    /// <summary>The corners of a rectangle given in the element's local space.</summary>
    public static Vector2[] Corners(RectTransform rt, Rect local)
    {
        var m = rt.Transform.LocalToWorldMatrix;
        Vector2 P(float x, float y)
        {
            var p = Vector3.Transform(new Vector3(x, y, 0f), m);
            return new Vector2(p.X, p.Y);
        }
        // The order is bottom left, top left, top right, bottom right, as UIDrawCommand.Corners
        // expects. A local rectangle at (-50, -10) sized 100 by 20 sends (-50, -10), (-50, 10),
        // (50, 10) and (50, -10) through the matrix.
        return [P(local.X, local.Y), P(local.X, local.Y + local.Height), P(local.X + local.Width, local.Y + local.Height), P(local.X + local.Width, local.Y)];
    }

    /// <summary>
    /// Grows an upright box from the first corner, so the array must hold at least one. A turned
    /// quad gets a box larger than itself.
    /// </summary>
    public static Rect BoundsOf(Vector2[] corners)
    {
        var min = corners[0];
        var max = corners[0];
        foreach (var c in corners)
        {
            min = Vector2.Min(min, c);
            max = Vector2.Max(max, c);
        }
        return Rect.MinMax(min, max);
    }

    /// <summary>A sprite's rectangle in normalised texture coordinates (origin bottom left).</summary>
    public static Rect UVOf(Sprite sprite)
    {
        var t = sprite.Texture;
        if (t is null || t.Width <= 0 || t.Height <= 0) return new Rect(0f, 0f, 1f, 1f);
        // A 32 pixel wide sprite at x 64 of a 256 pixel texture gives x 0.25 and width 0.125.
        return new Rect(sprite.RectPosition.X / t.Width, sprite.RectPosition.Y / t.Height, sprite.RectSize.X / t.Width, sprite.RectSize.Y / t.Height);
    }

    public static UIDrawCommand Text(Text t, string shown, IReadOnlyList<string> lines, Rect? clip, int caret, int selectionStart = 0, int selectionEnd = 0)
    {
        var rt = t.RectTransform;
        // Only the vertical scale sizes the text: font size 14 at scale 1.5 becomes 21.
        var scale = rt.Transform.LossyScale.Y;
        return new UIDrawCommand
        {
            Kind = UIDrawKind.Text,
            Source = t.GameObject,
            Corners = Corners(rt),
            Bounds = rt.WorldRect,
            Color = t.DrawColor,
            Clip = clip,
            Text = shown,
            Lines = lines,
            // Font size and line height in pixels: the canvas scale applies.
            FontSize = (int)MathF.Round(t.FontSize * scale),
            LineHeight = t.LineHeight * scale,
            Alignment = t.Alignment,
            FontStyle = t.FontStyle,
            Caret = caret,
            SelectionStart = selectionStart,
            SelectionEnd = selectionEnd,
        };
    }
}
