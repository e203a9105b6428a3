using System.Numerics;
using Korvane.Engine.UI;
using Raylib_cs;
using UIRect = Korvane.Engine.Rect;

namespace Korvane.Player.Rendering;

/// <summary>
/// Draws the UI draw list over the scene. The list is in pixels from the bottom left; the window
/// measures from the top left, so every rectangle is flipped on the way.
/// </summary>
internal sealed class UIRenderer(FontCache fonts)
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

    private static void DrawQuad(UIDrawCommand command, int height)
    {
        var b = command.Bounds;
        var fill = command.FillRect;
        var shown = new UIRect(b.X + fill.X * b.Width, b.Y + fill.Y * b.Height, fill.Width * b.Width, fill.Height * b.Height);
        if (shown.Width <= 0f || shown.Height <= 0f || command.RadialFill <= 0f) return;
        Raylib.DrawRectangleRec(ToWindow(shown, height), SceneRenderer.ToColor(command.Color));
    }

    private void DrawText(UIDrawCommand command, int height)
    {
        var size = Math.Max(1, command.FontSize);
        var font = fonts.Get(size);
        var color = SceneRenderer.ToColor(command.Color);
        var box = ToWindow(command.Bounds, height);
        var lines = command.Lines.Count > 0 ? command.Lines : [command.Text];
        var lineHeight = command.LineHeight > 0f ? command.LineHeight : size * WindowTextMeasurer.LineSpacing;
        var total = lineHeight * lines.Count;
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
            var width = line.Length == 0 ? 0f : Raylib.MeasureTextEx(font, line, size, 0f).X;
            var x = column switch
            {
                0 => box.X,
                1 => box.X + (box.Width - width) / 2f,
                _ => box.X + box.Width - width,
            };
            var y = top + i * lineHeight + baselinePad;
            if (line.Length > 0) Raylib.DrawTextEx(font, line, new Vector2(MathF.Round(x), MathF.Round(y)), size, 0f, color);
            if (command.Caret >= 0 && i == CaretLine(lines, command.Caret, out var column0) && BlinkOn())
            {
                var before = column0 <= 0 ? 0f : Raylib.MeasureTextEx(font, line[..Math.Min(column0, line.Length)], size, 0f).X;
                Raylib.DrawRectangleRec(new Rectangle(x + before, y, 1.5f, size), color);
            }
        }
    }

    private static bool BlinkOn() => (int)(Raylib.GetTime() * 2) % 2 == 0;

    /// <summary>The line holding the caret and its column, counting the characters of the lines in order.</summary>
    private static int CaretLine(IReadOnlyList<string> lines, int caret, out int column)
    {
        var remaining = caret;
        for (var i = 0; i < lines.Count; i++)
        {
            if (remaining <= lines[i].Length)
            {
                column = remaining;
                return i;
            }
            remaining -= lines[i].Length;
        }
        column = lines.Count == 0 ? 0 : lines[^1].Length;
        return Math.Max(0, lines.Count - 1);
    }
}
