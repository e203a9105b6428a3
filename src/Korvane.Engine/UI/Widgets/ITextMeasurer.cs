namespace Korvane.Engine.UI;

/// <summary>
/// Font metrics for laying out text. Headless runs use <see cref="MonospaceTextMeasurer"/>; the player
/// sets <see cref="Text.Measurer"/> to its real font's metrics, so wrapping and preferred sizes match what is drawn.
/// </summary>
public interface ITextMeasurer
{
    /// <summary>Width of one line of text.</summary>
    float MeasureWidth(string text, int fontSize, FontStyle style);

    /// <summary>Width of one line given as part of a longer text; measurers that can should do so without copying it.</summary>
    float MeasureWidth(ReadOnlySpan<char> text, int fontSize, FontStyle style) => MeasureWidth(text.ToString(), fontSize, style);

    /// <summary>Distance from one line to the next at line spacing 1.</summary>
    float LineHeight(int fontSize, FontStyle style);
}
