namespace Korvane.Engine.UI;

/// <summary>A font-free metric: every character is half the font size wide, a line is the font size high.</summary>
public sealed class MonospaceTextMeasurer : ITextMeasurer
{
    public float MeasureWidth(string text, int fontSize, FontStyle style) => text.Length * fontSize * 0.5f;

    public float MeasureWidth(ReadOnlySpan<char> text, int fontSize, FontStyle style) => text.Length * fontSize * 0.5f;

    public float LineHeight(int fontSize, FontStyle style) => fontSize;
}
