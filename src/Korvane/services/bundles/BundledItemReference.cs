using Korvane.Engine;
using Korvane.VUK;

namespace Korvane.Bundles;

/// <summary>One asset inside an asset bundle: the bundle's file name, the asset's name and the checksum of the download.</summary>
[Serializable]
public class BundledItemReference
{
    public string assetBundleName = "";
    public string assetName = "";
    public uint crc;

    public BundledItemReference()
    {
    }

    public BundledItemReference(string assetBundleName, string assetName, uint crc = 0)
    {
        this.assetBundleName = assetBundleName;
        this.assetName = assetName;
        this.crc = crc;
    }

    /// <summary>The bundle, through the asset-bundle service.</summary>
    public Deferred DownloadBundle()
    {
        var host = Conductor.instance;
        if (host is null) return Deferred.Fail(new InvalidOperationException("A conductor is required!"));
        var service = host.GetLocalServiceByInterface<IAssetBundleService>();
        if (service is null) return Deferred.Fail(new InvalidOperationException("An AssetBundleService is required!"));
        return service.DownloadBundle(assetBundleName, crc);
    }

    /// <summary>The asset, once its bundle is there; fails, naming the bundle and the asset, when the bundle lacks it.</summary>
    public Deferred DownloadAndLoad<T>() where T : class
    {
        var result = new Deferred();
        var download = DownloadBundle();
        download.AddCallback((loaded, _) =>
        {
            var asset = loaded is AssetBundle bundle ? bundle.LoadAsset(assetName, AssetType<T>()) as T : null;
            if (asset is null) result.Errback(new InvalidDataException("The asset bundle '" + assetBundleName + "' has no " + typeof(T).Name + " named '" + assetName + "'."));
            else result.Callback(asset);
            return loaded;
        });
        download.AddErrback((error, _) =>
        {
            result.Errback(error);
            return null;
        });
        return result;
    }

    /// <summary>The asset from its loaded bundle now; none (with a message) without a host, a service or the bundle.</summary>
    public T? Load<T>() where T : class
    {
        var host = Conductor.instance;
        if (host is null)
        {
            EngineLog.Error("A conductor is required!");
            return null;
        }
        var service = host.GetLocalServiceByInterface<IAssetBundleService>();
        if (service is null)
        {
            EngineLog.Error("An AssetBundleService is required!");
            return null;
        }
        if (!service.HaveBundle(assetBundleName))
        {
            EngineLog.Warning("Bundle " + assetBundleName + " not downloaded.");
            return null;
        }
        return service.GetBundle(assetBundleName).LoadAsset(assetName, AssetType<T>()) as T;
    }

    // Components come out of a bundle as the component of a template; interfaces and plain types as a whole object.
    private static Type AssetType<T>() => typeof(EngineObject).IsAssignableFrom(typeof(T)) ? typeof(T) : typeof(EngineObject);
}
