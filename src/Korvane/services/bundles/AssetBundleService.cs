using Korvane.Engine;
using Korvane.VUK;

namespace Korvane.Bundles;

/// <summary>
/// Obtains asset bundles through its downloader and keeps the loaded ones by file name, for as long as it
/// lives. Everyone who asks for a file under way shares its one download: the service's own bookkeeping
/// runs first, then the requesters in the order they asked. A failed download leaves no trace, so the next
/// request starts anew. Names that could leave the bundle folder are refused before anything is touched.
/// </summary>
[VUKCategory("Bundles")]
[VUKDescription("Downloads and keeps the game's asset bundles.")]
public class AssetBundleService : ServiceBehaviour, IAssetBundleService
{
    public const string ProgressChangedEvent = "ProgressChanged";

    public AssetBundleDownloader? bundleDownloader;

    [NonSerializedField] private Dictionary<string, AssetBundle> bundles = new(StringComparer.Ordinal);
    [NonSerializedField] private Dictionary<string, Deferred> downloadingBundles = new(StringComparer.Ordinal);
    [NonSerializedField] private Dictionary<string, float> downloadProgress = new(StringComparer.Ordinal);

    public virtual int TotalDownloadingBundles => downloadingBundles.Count;

    /// <summary>1 with nothing under way; else the mean of the downloads' last reports (none yet counts 0).</summary>
    public virtual float TotalProgress
    {
        get
        {
            if (downloadingBundles.Count == 0) return 1f;
            var sum = 0f;
            foreach (var file in downloadingBundles.Keys) sum += downloadProgress.GetValueOrDefault(file);
            return sum / downloadingBundles.Count;
        }
    }

    public virtual Deferred DownloadBundle(string filename, uint crc)
    {
        var problem = BundleNames.Problem(filename);
        if (problem is not null) return Deferred.Fail(new ArgumentException(problem, nameof(filename)));
        if (bundles.TryGetValue(filename, out var loaded)) return Deferred.Succeed(loaded);
        if (downloadingBundles.TryGetValue(filename, out var underWay))
        {
            var shared = new Deferred();
            underWay.AddCallback((result, _) =>
            {
                shared.Callback(result);
                return result;
            });
            underWay.AddErrback((error, _) =>
            {
                shared.Errback(error);
                return error;
            });
            return shared;
        }
        if (bundleDownloader is null)
            return Deferred.Fail(new InvalidOperationException("The AssetBundleService has no bundle downloader to fetch '" + filename + "' with."));
        var download = bundleDownloader.AcquireBundle(filename, crc);
        downloadingBundles[filename] = download;
        download.AddCallback((result, _) =>
        {
            Forget(filename);
            if (result is AssetBundle bundle) bundles[filename] = bundle;
            return result;
        });
        download.AddErrback((error, _) =>
        {
            Forget(filename);
            return error;
        });
        return download;
    }

    private void Forget(string filename)
    {
        downloadingBundles.Remove(filename);
        downloadProgress.Remove(filename);
    }

    public virtual bool HaveBundle(string filename) => filename is not null && bundles.ContainsKey(filename);

    public virtual AssetBundle GetBundle(string filename) =>
        bundles.TryGetValue(filename, out var bundle) ? bundle : throw new KeyNotFoundException("The asset bundle '" + filename + "' is not loaded.");

    public virtual bool UnloadBundle(string filename, bool unloadAllLoadedObjects)
    {
        if (filename is null || !bundles.Remove(filename, out var bundle)) return false;
        bundle.Unload(unloadAllLoadedObjects);
        return true;
    }

    /// <summary>Unloads every loaded bundle; downloads under way go on.</summary>
    public virtual void UnloadAllBundles(bool unloadAllLoadedObjects)
    {
        foreach (var bundle in bundles.Values) bundle.Unload(unloadAllLoadedObjects);
        bundles.Clear();
    }

    public virtual void UpdateProgress(string filename, float progress)
    {
        downloadProgress[filename] = progress;
        FireEvent(ProgressChangedEvent, TotalProgress);
    }

    public virtual void Initialize(Conductor conductor)
    {
        bundles = new Dictionary<string, AssetBundle>(StringComparer.Ordinal);
        downloadingBundles = new Dictionary<string, Deferred>(StringComparer.Ordinal);
        downloadProgress = new Dictionary<string, float>(StringComparer.Ordinal);
    }

    public virtual Deferred Stop() => Deferred.Succeed(true);
}
