namespace Korvane.Player.Window;

/// <summary>
/// Opening a window without a display crashes the native library outright, so the player looks for
/// one first and refuses with a message instead.
/// </summary>
public static class DisplayProbe
{
    public static bool HasDisplay(out string reason)
    {
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS())
        {
            reason = "";
            return true;
        }
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        var wayland = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
        if (string.IsNullOrEmpty(display) && string.IsNullOrEmpty(wayland))
        {
            reason = "No display found (DISPLAY is not set). Run with --headless, or under xvfb-run.";
            return false;
        }
        reason = "";
        return true;
    }
}
