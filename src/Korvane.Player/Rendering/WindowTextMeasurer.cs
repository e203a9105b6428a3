using Korvane.Engine.UI;
using Raylib_cs;

namespace Korvane.Player.Rendering;

/// <summary>Lays out UI text with the metrics of the font the window draws it with.</summary>
internal sealed class WindowTextMeasurer(FontCache fonts) : ITextMeasurer
{
    public const float LineSpacing = 1.2f;

    public float MeasureWidth(string text, int fontSize, FontStyle style) =>
        string.IsNullOrEmpty(text) ? 0f : Raylib.MeasureTextEx(fonts.Get(fontSize), text, fontSize, 0f).X;

    public float LineHeight(int fontSize, FontStyle style) => fontSize * LineSpacing;
}
