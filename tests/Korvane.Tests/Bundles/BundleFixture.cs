using System.IO.Compression;
using Korvane.Bundles;
using Korvane.Engine;
using Korvane.Tests.Networking;
using Korvane.VUK;

namespace Korvane.Tests.Bundles;

/// <summary>
/// A fresh world with its own cache and bundle folders, a real HTTP server on 127.0.0.1, and helpers that
/// build bundles (zip archives with a manifest) and start a host with an asset-bundle service.
/// </summary>
public abstract class BundleFixture : IDisposable
{
    protected BundleFixture()
    {
        EngineLoop.Reset();
        Sandbox = Path.Combine(Path.GetTempPath(), "korvane-bundles-" + Guid.NewGuid().ToString("N"));
        LocalFolder = Path.Combine(Sandbox, "local");
        Directory.CreateDirectory(LocalFolder);
        Application.TemporaryCachePath = Path.Combine(Sandbox, "cache");
        Application.PersistentDataPath = Path.Combine(Sandbox, "data");
        Server = new LocalHttpServer();
    }

    protected string Sandbox { get; }

    /// <summary>Where the local downloader of <see cref="StartLocal"/> reads bundles.</summary>
    protected string LocalFolder { get; }

    protected LocalHttpServer Server { get; }

    public virtual void Dispose()
    {
        Server.Dispose();
        EngineLoop.Reset();
        Application.TemporaryCachePath = null!;
        Application.PersistentDataPath = null!;
        try
        {
            Directory.Delete(Sandbox, recursive: true);
        }
        catch (IOException)
        {
        }
        GC.SuppressFinalize(this);
    }

    /// <summary>A zip bundle named <paramref name="name"/> holding the given files (path → text), with its manifest.</summary>
    public static byte[] Bundle(string name, IReadOnlyDictionary<string, string> files, string[]? scenes = null)
    {
        using var zip = new MemoryStream();
        using (var archive = new ZipArchive(zip, ZipArchiveMode.Create, leaveOpen: true))
        {
            void Entry(string path, string text)
            {
                using var writer = new StreamWriter(archive.CreateEntry(path).Open());
                writer.Write(text);
            }
            var assets = files.Keys.Where(k => !k.StartsWith("scenes/", StringComparison.Ordinal)).Select(k => "\"" + Path.ChangeExtension(k, null) + "\"");
            var sceneList = scenes is null ? "" : ", \"scenes\": [" + string.Join(", ", scenes.Select(s => "\"" + s + "\"")) + "]";
            Entry("manifest.json", "{ \"name\": \"" + name + "\", \"assets\": [" + string.Join(", ", assets) + "]" + sceneList + " }");
            foreach (var (path, text) in files) Entry(path, text);
        }
        return zip.ToArray();
    }

    /// <summary>A bundle with one red material named "config/Red".</summary>
    public static byte[] RedBundle(string name) =>
        Bundle(name, new Dictionary<string, string> { ["config/Red.json"] = """{ "type": "Material", "color": "#FF0000" }""" });

    /// <summary>A downloader whose downloads stay pending until the test settles them.</summary>
    public sealed class PendingDownloader : AssetBundleDownloader
    {
        public readonly List<(string file, uint crc, Deferred download)> asked = new();

        public override Deferred AcquireBundle(string file, uint crc)
        {
            var download = new Deferred();
            asked.Add((file, crc, download));
            return download;
        }
    }

    protected static AssetBundleService Start(AssetBundleDownloader downloader)
    {
        var root = new GameObject("Conductor");
        root.SetActive(false);
        var child = new GameObject("Bundles");
        child.Transform.SetParent(root.Transform, false);
        var service = child.AddComponent<AssetBundleService>();
        service.bundleDownloader = downloader;
        root.AddComponent<Conductor>();
        root.SetActive(true);
        return service;
    }

    protected AssetBundleService StartWeb()
    {
        var web = ConfigurationAsset.CreateInstance<WebAssetBundleDownloader>();
        web.baseURL = Server.BaseUrl + "/bundles";
        return Start(web);
    }

    protected AssetBundleService StartLocal()
    {
        var local = ConfigurationAsset.CreateInstance<LocalAssetBundleDownloader>();
        local.basePath = LocalFolder;
        return Start(local);
    }

    /// <summary>Steps frames until the deferred settles (the server answers on other threads); its result or error.</summary>
    protected static object? Settle(Deferred deferred)
    {
        var deadline = DateTime.UtcNow.AddSeconds(20);
        while (!deferred.called && DateTime.UtcNow < deadline)
        {
            EngineLoop.Step(1f / 60f);
            Thread.Sleep(2);
        }
        Assert.True(deferred.called, "the deferred never settled");
        return deferred.result;
    }

    protected static Exception Failure(Deferred deferred)
    {
        var result = Settle(deferred);
        // Handled here, so the failure is not reported as unhandled later.
        deferred.AddErrback((_, _) => null);
        return Assert.IsAssignableFrom<Exception>(result);
    }
}
