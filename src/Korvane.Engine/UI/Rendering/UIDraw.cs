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

    public static UIDrawCommand Text(Text t, string shown, IReadOnlyList<string> lines, Rect? clip, int caret, int selectionStart = 0, int selectionEnd = 0)
    {
        var rt = t.RectTransform;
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
