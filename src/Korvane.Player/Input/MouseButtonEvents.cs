using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Korvane.Player.Platform;
using Raylib_cs;

namespace Korvane.Player.Input;

/// <summary>
/// Hears the window's mouse button presses as they happen. The window library keeps only the button
/// state at each poll, so a click pressed and released between two polls would be lost; this puts the
/// player's own button callback in front of the library's (which still gets every event) and tells a
/// <see cref="TapLatch"/> of each press. Where the callback cannot be installed, clicks are read by
/// polling alone.
/// </summary>
internal static unsafe class MouseButtonEvents
{
    private const int ActionPress = 1;

    private static delegate* unmanaged[Cdecl]<IntPtr, IntPtr, IntPtr> setCallback;
    private static IntPtr window;
    private static IntPtr previous;
    private static TapLatch? latch;

    public static bool Installed => window != IntPtr.Zero;

    /// <summary>Starts telling <paramref name="target"/> of presses; call after the window is open. False when it cannot.</summary>
    public static bool Install(TapLatch target)
    {
        Uninstall();
        if (!NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out var library)) return false;
        var symbols = ElfSymbols.Resolve(library, "InitWindow", "glfwGetCurrentContext", "glfwSetMouseButtonCallback");
        if (symbols is null) return false;
        var current = ((delegate* unmanaged[Cdecl]<IntPtr>)symbols["glfwGetCurrentContext"])();
        if (current == IntPtr.Zero) return false;
        setCallback = (delegate* unmanaged[Cdecl]<IntPtr, IntPtr, IntPtr>)symbols["glfwSetMouseButtonCallback"];
        latch = target;
        window = current;
        previous = setCallback(window, (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void>)&OnButton);
        return true;
    }

    /// <summary>Gives the window back its own callback alone; call before the window closes.</summary>
    public static void Uninstall()
    {
        if (window != IntPtr.Zero) setCallback(window, previous);
        window = IntPtr.Zero;
        previous = IntPtr.Zero;
        latch = null;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnButton(IntPtr from, int button, int action, int mods)
    {
        if (previous != IntPtr.Zero)
            ((delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void>)previous)(from, button, action, mods);
        if (action == ActionPress) latch?.Pressed(button);
    }
}
