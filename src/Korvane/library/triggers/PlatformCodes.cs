using Korvane.Engine;

namespace Korvane.VUK;

/// <summary>
/// The stable numeric codes of run-time platforms that authored conditions store, and the device class of each.
/// Codes are stored rather than the engine's enumeration so that scenes keep their meaning if that enumeration grows.
/// </summary>
public static class PlatformCodes
{
    public const int OSXEditor = 0;
    public const int OSXPlayer = 1;
    public const int WindowsPlayer = 2;
    public const int WindowsEditor = 7;
    public const int IPhonePlayer = 8;
    public const int Android = 11;
    public const int LinuxPlayer = 13;
    public const int LinuxEditor = 16;
    public const int WebGLPlayer = 17;
    public const int WSAPlayerX86 = 18;
    public const int WSAPlayerX64 = 19;
    public const int WSAPlayerARM = 20;
    public const int Tizen = 23;
    public const int PSVita = 24;
    public const int PS4 = 25;
    public const int PSM = 26;
    public const int XboxOne = 27;
    public const int WiiU = 30;
    public const int TvOS = 31;
    public const int Switch = 32;

    private static readonly int[] Mobile = { IPhonePlayer, Android, Tizen, TvOS };
    private static readonly int[] Desktop = { OSXEditor, OSXPlayer, WindowsPlayer, WindowsEditor, LinuxPlayer, LinuxEditor, WSAPlayerX86, WSAPlayerX64, WSAPlayerARM };
    private static readonly int[] Console = { PSVita, PS4, PSM, XboxOne, WiiU, Switch };
    private static readonly int[] Browser = { WebGLPlayer };

    /// <summary>The code of the platform the game runs on.</summary>
    public static int Current => Of(Application.Platform);

    public static int Of(RuntimePlatform platform) => platform switch
    {
        RuntimePlatform.OSXEditor => OSXEditor,
        RuntimePlatform.OSXPlayer => OSXPlayer,
        RuntimePlatform.WindowsPlayer => WindowsPlayer,
        RuntimePlatform.WindowsEditor => WindowsEditor,
        RuntimePlatform.IPhonePlayer => IPhonePlayer,
        RuntimePlatform.Android => Android,
        RuntimePlatform.LinuxPlayer => LinuxPlayer,
        RuntimePlatform.LinuxEditor => LinuxEditor,
        RuntimePlatform.WebGLPlayer => WebGLPlayer,
        _ => -1,
    };

    /// <summary>Whether the code belongs to the class; no code belongs to a class outside the four.</summary>
    public static bool BelongsTo(int code, DeviceType deviceType) => deviceType switch
    {
        DeviceType.Mobile => Array.IndexOf(Mobile, code) >= 0,
        DeviceType.Desktop => Array.IndexOf(Desktop, code) >= 0,
        DeviceType.Console => Array.IndexOf(Console, code) >= 0,
        DeviceType.Browser => Array.IndexOf(Browser, code) >= 0,
        _ => false,
    };
}
