/*
 * Checks how AssetBundleService shares, records, reports and forgets bundle downloads, and how the
 * web and local downloaders behind it succeed or fail. A request goes through DownloadBundle to
 * the configured downloader, and its outcome comes back in a Deferred that Settle or Failure
 * drives to completion by stepping frames. Web tests use the fixture's HTTP server and count its
 * hits to prove whether a request was sent. Tests that need a download to stay open use
 * PendingDownloader and settle it by hand. A response must be registered with the server before
 * the request that should receive it.
 */
using Korvane.Bundles;
using Korvane.Engine;
using Korvane.VUK;

namespace Korvane.Tests.Bundles;

public sealed class AssetBundleServiceTests : BundleFixture
{
    [Fact]
    public void Two_requests_in_one_frame_share_one_download_and_both_receive_the_bundle()
    {
        Server.Serve("/bundles/props", RedBundle("props"));
        var service = StartWeb();

        var first = service.DownloadBundle("props", 0);
        var second = service.DownloadBundle("props", 0);
        // The count is per bundle and not per requester, so two open requests for props count as
        // one download.
        Assert.Equal(1, service.TotalDownloadingBundles);

        var bundle = Assert.IsType<AssetBundle>(Settle(first));
        Assert.Same(bundle, Settle(second));
        Assert.Equal(1, Server.Hits("/bundles/props"));
        Assert.True(service.HaveBundle("props"));
        Assert.Same(bundle, service.GetBundle("props"));
        Assert.Equal(0, service.TotalDownloadingBundles);
        Assert.NotNull(bundle.LoadAsset<Material>("config/Red"));
    }

    /// <summary>
    /// Nothing is served at first, so the server answers 404. Both requesters must get the same
    /// exception instance, and the service must then be back in its idle state with progress 1.
    /// </summary>
    [Fact]
    public void A_failure_reaches_every_requester_leaves_no_trace_and_the_next_request_downloads_anew()
    {
        var service = StartWeb();

        var first = service.DownloadBundle("props", 0);
        var second = service.DownloadBundle("props", 0);
        var error = Failure(first);
        Assert.Same(error, Failure(second));
        Assert.Contains(Server.BaseUrl + "/bundles/props", error.Message);
        Assert.Contains("404", error.Message);
        Assert.False(service.HaveBundle("props"));
        Assert.Equal(0, service.TotalDownloadingBundles);
        Assert.Equal(1f, service.TotalProgress);

        Server.Serve("/bundles/props", RedBundle("props"));
        Assert.IsType<AssetBundle>(Settle(service.DownloadBundle("props", 0)));
        // Two hits for three requests: the first two shared the failed download, and the third
        // sent its own because a failure is not remembered.
        Assert.Equal(2, Server.Hits("/bundles/props"));
    }

    [Theory]
    [InlineData("wrong checksum", "checksum")]
    [InlineData("not a bundle", "not an asset bundle")]
    public void A_body_that_fails_its_checksum_or_is_no_bundle_fails_the_download_and_nothing_is_recorded(string how, string cause)
    {
        var body = how == "not a bundle" ? "<html>sorry</html>"u8.ToArray() : RedBundle("props");
        Server.Serve("/bundles/props", body);
        var service = StartWeb();
        // Adding 1 to the real checksum guarantees a mismatch. The other case passes 0, with which
        // the body is not rejected for its checksum, so the failure comes from reading it as a
        // bundle.
        var crc = how == "wrong checksum" ? Crc32.Compute(body) + 1 : 0u;

        var error = Failure(service.DownloadBundle("props", crc));

        Assert.Contains(Server.BaseUrl + "/bundles/props", error.Message);
        Assert.Contains(cause, error.Message);
        Assert.False(service.HaveBundle("props"));
        // A rejected body must not stay in the cache folder either, where a later request might
        // find it.
        Assert.False(File.Exists(Path.Combine(Application.TemporaryCachePath, WebAssetBundleDownloader.CacheFolder, "props")));
    }

    [Fact]
    public void The_right_checksum_passes_and_progress_is_reported_until_the_download_ends()
    {
        var body = RedBundle("props");
        var gate = Server.ServeInPieces("/bundles/props", body, 2);
        var service = StartWeb();
        var reports = new List<float>();
        service.Subscribe(AssetBundleService.ProgressChangedEvent, e => reports.Add((float)e.data!));

        var download = service.DownloadBundle("props", Crc32.Compute(body));
        // One frame runs while the pieces are still held at the gate, so the download is seen
        // under way before the rest of the body is let through.
        EngineLoop.Step(1f / 60f);
        gate.Release(2);

        Assert.IsType<AssetBundle>(Settle(download));
        Assert.NotEmpty(reports);
        Assert.All(reports, r => Assert.InRange(r, 0f, 1f));
        Assert.Equal(1f, service.TotalProgress);
    }

    [Fact]
    public void Total_progress_is_one_when_idle_and_the_mean_of_the_reports_with_unreported_downloads_at_zero()
    {
        var downloader = ConfigurationAsset.CreateInstance<PendingDownloader>();
        var service = Start(downloader);
        Assert.Equal(1f, service.TotalProgress);
        var heard = new List<object?>();
        service.Subscribe(AssetBundleService.ProgressChangedEvent, e => heard.Add(e.data));

        service.DownloadBundle("a", 7);
        service.DownloadBundle("b", 0);
        service.UpdateProgress("a", 0.5f);

        // The mean covers both open downloads: a reported 0.5 and b has reported nothing, so (0.5
        // + 0) / 2 = 0.25. The listener heard one value, which shows that starting a download does
        // not raise the event by itself.
        Assert.Equal(0.25f, service.TotalProgress);
        Assert.Equal(new object?[] { 0.25f }, heard);
        Assert.Equal(("a", 7u), (downloader.asked[0].file, downloader.asked[0].crc));

        var bundle = AssetBundle.LoadFromFile(WriteLocal("a", RedBundle("a")))!;
        // Settling the downloader's Deferred makes the service record the bundle and drop a from
        // the mean. Only b is left, still without a report, so the total falls from 0.25 to 0.
        downloader.asked[0].download.Callback(bundle);
        Assert.Equal(0f, service.TotalProgress);
        // A loaded bundle is handed out directly: the downloader has still been asked just twice,
        // for a and for b.
        Assert.Same(bundle, Settle(service.DownloadBundle("a", 0)));
        Assert.Equal(2, downloader.asked.Count);
    }

    [Fact]
    public void Unloading_answers_whether_the_bundle_was_loaded_and_unloading_all_spares_downloads_under_way()
    {
        var downloader = ConfigurationAsset.CreateInstance<PendingDownloader>();
        var service = Start(downloader);
        // An unknown name is an ordinary false for UnloadBundle but an exception for GetBundle, so
        // callers of GetBundle need to check HaveBundle first.
        Assert.False(service.UnloadBundle("ghost", false));
        Assert.Throws<KeyNotFoundException>(() => service.GetBundle("ghost"));

        service.DownloadBundle("a", 0);
        service.DownloadBundle("b", 0);
        var a = AssetBundle.LoadFromFile(WriteLocal("a", RedBundle("a")))!;
        downloader.asked[0].download.Callback(a);
        // At this point a is loaded and b is still pending. Unloading all must unload a and leave
        // b in the count of open downloads.
        service.UnloadAllBundles(false);

        Assert.True(a.IsUnloaded);
        Assert.False(service.HaveBundle("a"));
        Assert.Equal(1, service.TotalDownloadingBundles);
    }

    /// <summary>
    /// The cases include parent segments, a rooted path, a doubled slash, a dot segment, a
    /// backslash, a drive prefix and a NUL character. The refusal arrives as a failed Deferred and
    /// not as a thrown exception, so callers handle it like any other failed download.
    /// </summary>
    [Theory]
    [InlineData("..")]
    [InlineData("../props")]
    [InlineData("/etc/props")]
    [InlineData("packs//props")]
    [InlineData("packs/./props")]
    [InlineData("packs\\props")]
    [InlineData("C:props")]
    [InlineData("")]
    [InlineData("pro\0ps")]
    public void Names_that_could_leave_the_folder_are_refused_before_any_request(string name)
    {
        var service = StartWeb();

        var error = Failure(service.DownloadBundle(name, 0));

        Assert.IsType<ArgumentException>(error);
        Assert.Equal(0, Server.TotalHits);
        Assert.Equal(0, service.TotalDownloadingBundles);
        // The bundle cache folder may exist but must then be empty. The existence test comes first
        // because enumerating a missing directory throws.
        Assert.False(Directory.Exists(Path.Combine(Sandbox, "cache", "bundles")) && Directory.EnumerateFileSystemEntries(Path.Combine(Sandbox, "cache", "bundles")).Any());
    }

    /// <summary>
    /// The slash in a name separates folders both in the address and on disk. A space becomes %20
    /// in the address only, and the cached file keeps the plain space.
    /// </summary>
    [Fact]
    public void Nested_names_keep_their_folders_and_spaces_are_escaped_in_the_address()
    {
        Server.Serve("/bundles/packs/props", RedBundle("props"));
        Server.Serve("/bundles/my%20props", RedBundle("mine"));
        var service = StartWeb();

        Assert.IsType<AssetBundle>(Settle(service.DownloadBundle("packs/props", 0)));
        Assert.IsType<AssetBundle>(Settle(service.DownloadBundle("my props", 0)));

        Assert.True(File.Exists(Path.Combine(Sandbox, "cache", "bundles", "packs", "props")));
        Assert.True(File.Exists(Path.Combine(Sandbox, "cache", "bundles", "my props")));
        Assert.Equal(1, Server.Hits("/bundles/my%20props"));
    }

    [Fact]
    public void A_local_bundle_is_loaded_before_the_request_returns_and_an_unreadable_one_fails_and_may_be_asked_again()
    {
        WriteLocal("props", RedBundle("props"));
        File.WriteAllText(Path.Combine(LocalFolder, "broken"), "not a zip");
        var service = StartLocal();

        var props = service.DownloadBundle("props", 12345);
        // No frame has been stepped yet, so the local load must finish inside the call. The
        // checksum 12345 is arbitrary and does not stop the bundle from loading.
        Assert.True(props.called);
        Assert.True(service.HaveBundle("props"));

        using (var log = EngineLog.Capture())
        {
            var error = Failure(service.DownloadBundle("broken", 0));
            Assert.Contains(Path.Combine(LocalFolder, "broken"), error.Message);
        }
        Assert.False(service.HaveBundle("broken"));
        // Replacing the file with a valid bundle and asking again shows that the failed attempt
        // left nothing behind that blocks a retry.
        WriteLocal("broken", RedBundle("broken"));
        Assert.IsType<AssetBundle>(Settle(service.DownloadBundle("broken", 0)));
    }

    [Fact]
    public void The_local_folder_falls_back_to_the_deployment_setting_then_to_the_shipped_files()
    {
        var local = ConfigurationAsset.CreateInstance<LocalAssetBundleDownloader>();
        // With no basePath and no host the folder is the one for shipped files, while a basePath
        // takes precedence. Only the end of the path is compared, which leaves open where a
        // relative basePath is rooted.
        Assert.Equal(Application.ShippedFilesPath, local.Folder);
        local.basePath = "own";
        Assert.EndsWith("own", local.Folder);
    }

    [Fact]
    public void Without_a_host_or_a_service_the_web_download_fails_with_its_message()
    {
        var web = ConfigurationAsset.CreateInstance<WebAssetBundleDownloader>();
        web.baseURL = Server.BaseUrl;
        // AcquireBundle is called on the downloader directly, without a service in between. The
        // conductor is looked for first and the service second, and both failures come before any
        // request is sent.
        Assert.Equal("A conductor is required to download bundles!", Failure(web.AcquireBundle("props", 0)).Message);

        var root = new GameObject("Conductor");
        root.AddComponent<Conductor>();
        Assert.Equal("An AssetBundleService is required to download bundles!", Failure(web.AcquireBundle("props", 0)).Message);
        Assert.Equal(0, Server.TotalHits);
    }

    /// <summary>
    /// Writes straight into the folder that the fixture created, replacing a file of the same name.
    /// Subfolders are not created, so the name has to be a plain file name.
    /// </summary>
    private string WriteLocal(string name, byte[] bundle)
    {
        var path = Path.Combine(LocalFolder, name);
        File.WriteAllBytes(path, bundle);
        return path;
    }
}
