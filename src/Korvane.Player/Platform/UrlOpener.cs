using System.Diagnostics;

namespace Korvane.Player.Platform;

/// <summary>
/// Opens web and mail addresses with the desktop's opener. Only those schemes pass: handing the
/// opener a file path or a custom scheme could start an arbitrary program. The address goes as one
/// argument, never through a shell.
/// </summary>
public static class UrlOpener
{
    private static readonly string[] allowedSchemes = ["http", "https", "mailto"];

    public static bool IsAllowed(string url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var uri) && allowedSchemes.Contains(uri.Scheme, StringComparer.OrdinalIgnoreCase);

    public static void Open(string url)
    {
        if (!IsAllowed(url))
            throw new InvalidOperationException("only http, https and mailto addresses are opened");
        var start = OperatingSystem.IsWindows() ? new ProcessStartInfo("explorer.exe")
            : OperatingSystem.IsMacOS() ? new ProcessStartInfo("open")
            : new ProcessStartInfo("xdg-open");
        start.ArgumentList.Add(url);
        start.UseShellExecute = false;
        start.RedirectStandardOutput = true;
        start.RedirectStandardError = true;
        using var process = Process.Start(start);
    }
}
