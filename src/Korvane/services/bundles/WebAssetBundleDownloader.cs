using System.Collections;
using Korvane.Engine;
using Korvane.VUK;

namespace Korvane.Bundles;

/// <summary>
/// Downloads bundle files from <see cref="baseURL"/> (else the deployment setting "bundleBaseURL") into the
/// cache folder, reporting progress to the asset-bundle service each frame, then loads them. An error
/// status, a checksum that does not match (when one is given) or a body that is not a bundle fails the
/// download with the address and the cause.
/// </summary>
public class WebAssetBundleDownloader : AssetBundleDownloader
{
    public const string BaseUrlSetting = "bundleBaseURL";

    /// <summary>Where downloaded bundles are kept, under the cache folder.</summary>
    public const string CacheFolder = "bundles";

    public string baseURL = "";

    public string BaseUrl => !string.IsNullOrEmpty(baseURL) ? baseURL : Setting(BaseUrlSetting, "");

    public override Deferred AcquireBundle(string file, uint crc)
    {
        var host = Conductor.instance;
        if (host is null) return Deferred.Fail(new InvalidOperationException("A conductor is required to download bundles!"));
        var service = host.GetLocalServiceByInterface<IAssetBundleService>();
        if (service is null) return Deferred.Fail(new InvalidOperationException("An AssetBundleService is required to download bundles!"));
        string url, destination;
        try
        {
            url = BundleNames.UrlUnder(BaseUrl, file);
            destination = BundleNames.PathUnder(Path.Combine(Application.TemporaryCachePath, CacheFolder), file);
        }
        catch (ArgumentException ex)
        {
            return Deferred.Fail(ex);
        }
        var result = new Deferred();
        host.StartCoroutine(Download(service, file, url, destination, crc, result));
        return result;
    }

    private static IEnumerator Download(IAssetBundleService service, string file, string url, string destination, uint crc, Deferred result)
    {
        var download = FileDownload.Start(url, destination, crc);
        while (!download.IsDone)
        {
            yield return new WaitForEndOfFrame();
            service.UpdateProgress(file, download.Progress);
        }
        if (!download.Succeeded)
        {
            result.Errback(new IOException(download.Error));
            yield break;
        }
        var bundle = AssetBundle.LoadFromFile(destination);
        if (bundle is not null)
        {
            result.Callback(bundle);
            yield break;
        }
        // What arrived is kept nowhere: a failed download leaves no trace.
        Discard(destination);
        result.Errback(new IOException("Cannot download '" + url + "': what arrived is not an asset bundle."));
    }

    private static void Discard(string file)
    {
        try
        {
            File.Delete(file);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            EngineLog.Warning("Could not remove '" + file + "', which is not an asset bundle: " + ex.Message);
        }
    }
}
