using Korvane.Engine;
using Korvane.VUK;

namespace Korvane.Bundles;

/// <summary>What the bundle actions share: finding the service, with the warnings when there is none.</summary>
internal static class BundleActions
{
    public const string NoConductor = "A conductor is required to download bundles!";
    public const string NoService = "An AssetBundleService is required to download bundles!";

    public static IAssetBundleService? Service(VUKComponent action)
    {
        var host = Conductor.instance;
        if (host is null)
        {
            EngineLog.Warning(NoConductor, action);
            return null;
        }
        var service = host.GetLocalServiceByInterface<IAssetBundleService>();
        if (service is null) EngineLog.Warning(NoService, action);
        return service;
    }
}
