/*
 * Passes text between the engine and the desktop clipboard, turning null into an empty string both
 * ways.
 */
using Korvane.Engine;
using Raylib_cs;

namespace Korvane.Player.Platform;

/// <summary>The desktop's clipboard through the window.</summary>
internal sealed class WindowClipboard : IClipboardBackend
{
    public string GetText() => Raylib.GetClipboardText_() ?? "";

    public void SetText(string text) => Raylib.SetClipboardText(text ?? "");
}
