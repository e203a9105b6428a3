namespace Korvane.Engine;

/// <summary>
/// The current project's assets by path (such as "templates/Coin" or "textures/brick.png"): templates
/// come back inert and cached, configuration assets and data objects once per file.
/// </summary>
public static class AssetDatabase
{
    /// <summary>Loads an asset of the current project; logs an error and returns null when it cannot.</summary>
    public static EngineObject? Load(string path, Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        var project = Project.Current;
        if (project is null)
        {
            EngineLog.Error("Cannot load the asset '" + path + "': no project is loaded.");
            return null;
        }
        return project.LoadAsset(path, type);
    }

    public static T? Load<T>(string path) where T : EngineObject => (T?)Load(path, typeof(T));

    /// <summary>The path of an asset loaded from the current project (what <see cref="Load"/> takes back), else null.</summary>
    public static string? GetAssetPath(EngineObject asset)
    {
        ArgumentNullException.ThrowIfNull(asset);
        return Project.Current?.Assets.PathOf(asset);
    }

    /// <summary>True when the current project has a file for the path.</summary>
    public static bool Exists(string path) => Project.Current?.Assets.Exists(path) ?? false;

    /// <summary>Every file under the current project's assets folder, as asset paths.</summary>
    public static string[] GetAllAssetPaths() => Project.Current?.Assets.AllFiles().ToArray() ?? Array.Empty<string>();
}
