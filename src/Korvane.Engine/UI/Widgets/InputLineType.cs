namespace Korvane.Engine.UI;

public enum InputLineType
{
    /// <summary>Return ends the edit.</summary>
    SingleLine = 0,
    /// <summary>Text wraps; return ends the edit.</summary>
    MultiLineSubmit = 1,
    /// <summary>Return starts a new line; the edit ends by leaving the field.</summary>
    MultiLineNewline = 2,
}
