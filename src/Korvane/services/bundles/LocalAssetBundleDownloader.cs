using Korvane.Engine;
using Korvane.VUK;

namespace Korvane.Bundles;

/// <summary>
/// Loads bundle files from a local folder at once: <see cref="basePath"/>, else the deployment setting
/// "bundleBasePath", else the folder of files shipped with the game; a relative folder is taken from the
/// project's folder. The checksum is not used.
/// </summary>
public class LocalAssetBundleDownloader : AssetBundleDownloader
{
    public const string BasePathSetting = "bundleBasePath";

    public string basePath = "";

    /// <summary>The folder bundles are read from, as a full path.</summary>
    public string Folder
    {
        get
        {
            var folder = !string.IsNullOrEmpty(basePath) ? basePath : Setting(BasePathSetting, "");
            if (string.IsNullOrEmpty(folder)) return Application.ShippedFilesPath;
            return Path.IsPathRooted(folder) ? folder : Path.Combine(Project.Current?.RootPath ?? Directory.GetCurrentDirectory(), folder);
        }
    }

    public override Deferred AcquireBundle(string file, uint crc)
    {
        string path;
        try
        {
            path = BundleNames.PathUnder(Folder, file);
        }
        catch (ArgumentException ex)
        {
            return Deferred.Fail(ex);
        }
        var bundle = AssetBundle.LoadFromFile(path);
        // Nothing loaded is a failure, not a bundle of none: the service must not record it, and may retry.
        return bundle is null
            ? Deferred.Fail(new IOException("Cannot load the asset bundle '" + file + "' from '" + path + "'."))
            : Deferred.Succeed(bundle);
    }
}
