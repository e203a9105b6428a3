namespace Korvane.Engine;

/// <summary>
/// Application services: playing state, quit, folders, platform. The environment variable
/// KORVANE_DATA_DIR moves the persistent data and cache folders (tests point it at a temporary folder).
/// </summary>
public static partial class Application
{
    public const string DataDirVariable = "KORVANE_DATA_DIR";

    private static string? persistentDataPathOverride;
    private static string? temporaryCachePathOverride;

    /// <summary>True while the engine steps a project, tests included.</summary>
    public static bool IsPlaying { get; internal set; } = true;

    public static bool QuitRequested { get; private set; }

    public static string ProductName { get; set; } = "Korvane";

    public static string CompanyName { get; set; } = "Korvane";

    public static string Version { get; set; } = "1.0";

    public static RuntimePlatform Platform =>
        OperatingSystem.IsWindows() ? RuntimePlatform.WindowsPlayer
        : OperatingSystem.IsMacOS() ? RuntimePlatform.OSXPlayer
        : RuntimePlatform.LinuxPlayer;

    public static DeviceType DeviceType => DeviceType.Desktop;

    public static bool IsMobilePlatform => Platform is RuntimePlatform.Android or RuntimePlatform.IPhonePlayer;

    public static bool IsEditor => false;

    /// <summary>Asks the loop to run the quit sequence at the end of the current frame (at once outside a frame).</summary>
    public static void Quit()
    {
        QuitRequested = true;
        if (!EngineLoop.InFrame) EngineLoop.Quit();
    }

    /// <summary>
    /// The folder of files shipped with the game as they are: the current project's "shipped" folder, or
    /// beside the program when no project is open. It may not exist.
    /// </summary>
    public static string ShippedFilesPath => Project.Current?.ShippedFilesPath ?? Path.Combine(AppContext.BaseDirectory, Project.ShippedFolder);

    /// <summary>The folder for saved game data; created on first use.</summary>
    public static string PersistentDataPath
    {
        get
        {
            var path = persistentDataPathOverride ?? Path.Combine(DataRoot(), "persistent");
            Directory.CreateDirectory(path);
            return path;
        }
        set => persistentDataPathOverride = value;
    }

    /// <summary>The folder for temporary files (screenshots to share, downloads); created on first use.</summary>
    public static string TemporaryCachePath
    {
        get
        {
            var path = temporaryCachePathOverride ?? Path.Combine(DataRoot(), "cache");
            Directory.CreateDirectory(path);
            return path;
        }
        set => temporaryCachePathOverride = value;
    }

    private static string DataRoot()
    {
        var fromEnvironment = Environment.GetEnvironmentVariable(DataDirVariable);
        if (!string.IsNullOrWhiteSpace(fromEnvironment)) return fromEnvironment;
        var baseDir = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData);
        if (string.IsNullOrEmpty(baseDir)) baseDir = Path.GetTempPath();
        return Path.Combine(baseDir, SafeFolderName(CompanyName), SafeFolderName(ProductName));
    }

    private static string SafeFolderName(string name)
    {
        var invalid = Path.GetInvalidFileNameChars();
        var cleaned = new string(name.Select(ch => invalid.Contains(ch) || ch == '.' ? '_' : ch).ToArray()).Trim();
        return cleaned.Length == 0 ? "Korvane" : cleaned;
    }

    internal static void ResetState()
    {
        IsPlaying = true;
        QuitRequested = false;
        ResetServices();
    }

    static partial void ResetServices();
}
