using Korvane.Engine;
using Korvane.VUK;

namespace Korvane.Bundles;

/// <summary>
/// Obtains asset bundles and keeps the loaded ones by file name. Callers ask <see cref="HaveBundle"/>
/// before <see cref="GetBundle"/>, and tolerate the service's absence.
/// </summary>
public interface IAssetBundleService : IService
{
    /// <summary>The number of downloads under way.</summary>
    int TotalDownloadingBundles { get; }

    float TotalProgress { get; }

    /// <summary>A deferred of the bundle; one download is shared by everyone who asks for the same file.</summary>
    Deferred DownloadBundle(string filename, uint crc);

    /// <summary>Whether a bundle of that file name is loaded; logs nothing.</summary>
    bool HaveBundle(string filename);

    /// <exception cref="KeyNotFoundException">No bundle of that file name is loaded.</exception>
    AssetBundle GetBundle(string filename);

    bool UnloadBundle(string filename, bool unloadAllLoadedObjects);

    void UnloadAllBundles(bool unloadAllLoadedObjects);

    /// <summary>Called by downloaders as a bundle's download advances.</summary>
    void UpdateProgress(string filename, float progress);
}
