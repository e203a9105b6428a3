using System.Runtime.InteropServices;

namespace Korvane.Player.Window;

/// <summary>
/// Opening a window without a display crashes the native library outright, so the player makes sure
/// one can be reached first (it opens and closes a connection to the X server that DISPLAY names) and
/// refuses with a message instead.
/// </summary>
public static class DisplayProbe
{
    private const string Advice = "Run with --headless, or under xvfb-run.";

    public static bool HasDisplay(out string reason)
    {
        reason = "";
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()) return true;
        return CanConnect(Environment.GetEnvironmentVariable("DISPLAY"), out reason);
    }

    /// <summary>Whether an X server answers at <paramref name="display"/>; the window library speaks X only.</summary>
    public static bool CanConnect(string? display, out string reason)
    {
        reason = "";
        if (string.IsNullOrEmpty(display))
        {
            reason = "No display found (DISPLAY is not set). " + Advice;
            return false;
        }
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11))
        {
            reason = "No display library found (libX11.so.6 is not installed), so no window can open at " + display + ". " + Advice;
            return false;
        }
        try
        {
            if (!NativeLibrary.TryGetExport(x11, "XOpenDisplay", out var open) || !NativeLibrary.TryGetExport(x11, "XCloseDisplay", out var close))
            {
                reason = "The display library (libX11.so.6) cannot open displays. " + Advice;
                return false;
            }
            var connection = Open(open, display);
            if (connection == IntPtr.Zero)
            {
                reason = "No display found at " + display + " (no X server answers there). " + Advice;
                return false;
            }
            Close(close, connection);
            return true;
        }
        finally
        {
            NativeLibrary.Free(x11);
        }
    }

    private static unsafe IntPtr Open(IntPtr open, string display)
    {
        var name = Marshal.StringToCoTaskMemUTF8(display);
        try
        {
            return ((delegate* unmanaged[Cdecl]<IntPtr, IntPtr>)open)(name);
        }
        finally
        {
            Marshal.FreeCoTaskMem(name);
        }
    }

    private static unsafe void Close(IntPtr close, IntPtr connection) => ((delegate* unmanaged[Cdecl]<IntPtr, int>)close)(connection);
}
