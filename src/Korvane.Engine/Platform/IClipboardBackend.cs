namespace Korvane.Engine;

/// <summary>The system clipboard; the player installs one, otherwise the engine keeps the text in memory.</summary>
public interface IClipboardBackend
{
    string GetText();

    void SetText(string text);
}
