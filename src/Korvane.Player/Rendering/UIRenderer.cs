/*
 * Paints the UI commands in list order, so later ones cover earlier ones. Draw rebuilds the list,
 * sets a command's clip as the scissor area, and passes the command to DrawQuad, DrawPie or
 * DrawText. Coordinates stay in the UI's bottom-left system until ToWindow or an equivalent flip
 * converts them with the current window height. Fonts and textures come from caches owned
 * elsewhere, so there is nothing to dispose here.
 */
using System.Numerics;
using Korvane.Engine.UI;
using Raylib_cs;
using UIRect = Korvane.Engine.Rect;

namespace Korvane.Player.Rendering;

/// <summary>
/// Draws the UI draw list over the scene. The list is in pixels from the bottom left; the window
/// measures from the top left, so every rectangle is flipped on the way.
/// </summary>
internal sealed class UIRenderer(FontCache fonts, GpuResources gpu)
{
    private readonly List<UIDrawCommand> commands = new();

    public void Draw()
    {
        UIRenderList.Build(commands);
        var height = Raylib.GetScreenHeight();
        foreach (var command in commands)
        {
            var clipped = command.Clip is { } clip;
            if (clipped)
            {
                var c = command.Clip!.Value;
                // The scissor area is given by its top edge: a clip at y 100 with height 50 in a
                // 600 pixel window starts at 450.
                Raylib.BeginScissorMode((int)c.X, (int)(height - (c.Y + c.Height)), (int)MathF.Ceiling(c.Width), (int)MathF.Ceiling(c.Height));
            }
            switch (command.Kind)
            {
                case UIDrawKind.Rect:
                case UIDrawKind.Image:
                    DrawQuad(command, height);
                    break;
                case UIDrawKind.Text:
                    DrawText(command, height);
                    break;
            }
            if (clipped) Raylib.EndScissorMode();
        }
    }

    private static Rectangle ToWindow(UIRect r, int height) => new(r.X, height - (r.Y + r.Height), r.Width, r.Height);

    private void DrawQuad(UIDrawCommand command, int height)
    {
        var b = command.Bounds;
        // Radial fills ignore FillRect and take their own path.
        if (command.IsRadial)
        {
            DrawPie(command, height);
            return;
        }
        var fill = command.FillRect;
        // FillRect holds fractions of the bounds: a fill width of 0.25 on a 200 pixel quad shows
        // its left 50 pixels when fill.X is 0. The texture area below is cut by the same
        // fractions, so a partly filled image is cropped, not squeezed.
        var shown = new UIRect(b.X + fill.X * b.Width, b.Y + fill.Y * b.Height, fill.Width * b.Width, fill.Height * b.Height);
        if (shown.Width <= 0f || shown.Height <= 0f) return;
        var color = SceneRenderer.ToColor(command.Color);
        if (command.Texture is null)
        {
            Raylib.DrawRectangleRec(ToWindow(shown, height), color);
            return;
        }
        // The part of the texture under the shown part of the quad; textures are uploaded top row first.
        var texture = gpu.Texture(command.Texture);
        var uv = command.UVRect;
        var u0 = uv.X + fill.X * uv.Width;
        var v0 = uv.Y + fill.Y * uv.Height;
        var uw = fill.Width * uv.Width;
        var vh = fill.Height * uv.Height;
        // v counts from the bottom but rows from the top: v0 = 0 and vh = 0.25 on a 64 pixel high
        // texture select the 16 rows starting at row 48.
        var source = new Rectangle(u0 * texture.Width, (1f - v0 - vh) * texture.Height, uw * texture.Width, vh * texture.Height);
        Raylib.DrawTexturePro(texture, source, ToWindow(shown, height), Vector2.Zero, 0f, color);
    }

    /// <summary>A radial fill: the slice of a disc around the fill's centre, cut to the quad.</summary>
    private void DrawPie(UIDrawCommand command, int height)
    {
        var b = command.Bounds;
        if (command.RadialFill <= 0f || b.Width <= 0f || b.Height <= 0f) return;
        var center = new Vector2(b.X + command.RadialCenter.X * b.Width, b.Y + command.RadialCenter.Y * b.Height);
        // Reaching to the farthest corner makes the disc cover the whole quad, and the scissor
        // area trims the rest. For a 100 by 100 quad filled from its middle the radius is about
        // 70.7.
        var radius = 0f;
        foreach (var corner in command.Corners) radius = MathF.Max(radius, Vector2.Distance(corner, center));
        // Setting a scissor area replaces the one before it, so the command's clip has to be
        // worked into this one.
        var cut = command.Clip is { } clip ? b.Intersect(clip) : b;
        if (cut.Width <= 0f || cut.Height <= 0f) return;
        Raylib.BeginScissorMode((int)cut.X, (int)(height - (cut.Y + cut.Height)), (int)MathF.Ceiling(cut.Width), (int)MathF.Ceiling(cut.Height));
        // The window turns clockwise for growing angles, with y down.
        var start = -command.RadialStartDegrees;
        // Start 90 and sweep 90 become -90 and -180, the slice from straight up to the left; a
        // positive sweep thus runs anticlockwise on screen.
        var end = -(command.RadialStartDegrees + command.RadialSweepDegrees);
        Raylib.DrawCircleSector(new Vector2(center.X, height - center.Y), radius, start, end, 72, SceneRenderer.ToColor(command.Color));
        Raylib.EndScissorMode();
        // Ending the pie's scissor area also ended the command's clip, so it is set again for Draw
        // to close.
        if (command.Clip is { } outer)
            Raylib.BeginScissorMode((int)outer.X, (int)(height - (outer.Y + outer.Height)), (int)MathF.Ceiling(outer.Width), (int)MathF.Ceiling(outer.Height));
    }

    private void DrawText(UIDrawCommand command, int height)
    {
        var size = Math.Max(1, command.FontSize);
        var font = fonts.Get(size);
        var color = SceneRenderer.ToColor(command.Color);
        var box = ToWindow(command.Bounds, height);
        // Without laid-out lines the raw text is drawn as a single line.
        var lines = command.Lines.Count > 0 ? command.Lines : [command.Text];
        // The fallback matches WindowTextMeasurer.LineHeight, so measured and drawn heights agree:
        // size 20 gives 24, with 2 pixels of padding above the glyphs.
        var lineHeight = command.LineHeight > 0f ? command.LineHeight : size * WindowTextMeasurer.LineSpacing;
        var total = lineHeight * lines.Count;
        // Alignment values run row by row through a three by three grid: 4 is column 1, row 1, the
        // centre, and 7 is the middle of the bottom row.
        var column = (int)command.Alignment % 3;
        var row = (int)command.Alignment / 3;
        var top = row switch
        {
            0 => box.Y,
            1 => box.Y + (box.Height - total) / 2f,
            _ => box.Y + box.Height - total,
        };
        // Glyphs sit a little below the top of their line box.
        var baselinePad = (lineHeight - size) / 2f;
        for (var i = 0; i < lines.Count; i++)
        {
            var line = lines[i];
            // Zero letter spacing has to match both DrawTextEx below and WindowTextMeasurer, or
            // aligned text would drift from its layout.
            var width = line.Length == 0 ? 0f : Raylib.MeasureTextEx(font, line, size, 0f).X;
            var x = column switch
            {
                0 => box.X,
                1 => box.X + (box.Width - width) / 2f,
                _ => box.X + box.Width - width,
            };
            var y = top + i * lineHeight + baselinePad;
            // Selection indices count within one line, so text of several lines gets no highlight.
            // It is drawn before the text to lie beneath the glyphs.
            if (command.SelectionEnd > command.SelectionStart && lines.Count == 1)
            {
                var from = Math.Clamp(command.SelectionStart, 0, line.Length);
                // Clamping from the start index upwards keeps the highlight's width from going
                // negative.
                var to = Math.Clamp(command.SelectionEnd, from, line.Length);
                var left = from == 0 ? 0f : Raylib.MeasureTextEx(font, line[..from], size, 0f).X;
                var right = Raylib.MeasureTextEx(font, line[..to], size, 0f).X;
                Raylib.DrawRectangleRec(new Rectangle(x + left, y, right - left, size), new Raylib_cs.Color(80, 140, 230, 110));
            }
            // Whole pixel positions keep the filtered glyphs from blurring.
            if (line.Length > 0) Raylib.DrawTextEx(font, line, new Vector2(MathF.Round(x), MathF.Round(y)), size, 0f, color);
            // A negative caret means none is shown. The caret's line is worked out again for each
            // line, and only the matching one draws it.
            if (command.Caret >= 0 && i == CaretLine(lines, command.Caret, out var column0))
            {
                var before = column0 <= 0 ? 0f : Raylib.MeasureTextEx(font, line[..Math.Min(column0, line.Length)], size, 0f).X;
                Raylib.DrawRectangleRec(new Rectangle(x + before, y, 1.5f, size), color);
            }
        }
    }

    /// <summary>The line holding the caret and its column, counting the characters of the lines in order.</summary>
    private static int CaretLine(IReadOnlyList<string> lines, int caret, out int column)
    {
        var remaining = caret;
        for (var i = 0; i < lines.Count; i++)
        {
            // At a boundary the caret stays on the earlier line: with "abc" and "de", caret 3 is
            // the end of the first line and caret 4 is column 1 of the second.
            if (remaining <= lines[i].Length)
            {
                column = remaining;
                return i;
            }
            remaining -= lines[i].Length;
        }
        // A caret past the last character lands at the end of the last line; with no lines both
        // results are 0.
        column = lines.Count == 0 ? 0 : lines[^1].Length;
        return Math.Max(0, lines.Count - 1);
    }
}
