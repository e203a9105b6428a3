using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Korvane.Player.Audio;

/// <summary>
/// On a machine without a sound card the Linux sound library prints dozens of its own error lines while
/// the window library looks for a device; the player says "Sound is off" once instead. This gives the
/// sound library an error handler that prints nothing. Where the library is not installed, there is nothing to silence.
/// </summary>
internal static unsafe class SoundLibraryNoise
{
    private static IntPtr library;

    public static void Silence()
    {
        if (!OperatingSystem.IsLinux() || library != IntPtr.Zero) return;
        if (!NativeLibrary.TryLoad("libasound.so.2", out library)) return;
        if (!NativeLibrary.TryGetExport(library, "snd_lib_error_set_handler", out var setHandler)) return;
        // The handler is declared with variadic arguments; ignoring every argument is safe with any of them.
        ((delegate* unmanaged[Cdecl]<IntPtr, int>)setHandler)((IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, int, IntPtr, int, IntPtr, void>)&Ignore);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Ignore(IntPtr file, int line, IntPtr function, int error, IntPtr format) { }
}
