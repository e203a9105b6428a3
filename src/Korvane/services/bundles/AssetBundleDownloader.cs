using Korvane.Engine;
using Korvane.VUK;

namespace Korvane.Bundles;

/// <summary>How the asset-bundle service obtains a bundle file: from a local folder or from the web.</summary>
public abstract class AssetBundleDownloader : ConfigurationAsset
{
    /// <summary>A deferred of the loaded <see cref="AssetBundle"/>; it fails, naming the file, when there is none to load.</summary>
    public abstract Deferred AcquireBundle(string file, uint crc);

    /// <summary>The deployment setting of that name, or <paramref name="fallback"/> without a project.</summary>
    protected static string Setting(string name, string fallback) => Project.Current?.Deployment.Text(name, fallback) ?? fallback;
}
