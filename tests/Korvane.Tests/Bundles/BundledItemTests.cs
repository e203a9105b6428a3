/*
 * Checks what is built on top of the bundle service: references to items inside bundles, the
 * actions that load and unload bundles or open their scenes, and stored lists whose entries live
 * in bundles. Bundles are written to the local folder or served over HTTP, then requested through
 * a service started by the fixture. The source matters for timing: a local bundle is ready before
 * the request returns, while a web bundle needs frames to be stepped. Messages are checked through
 * a captured log, which has to be opened before the code that writes to it.
 */
using Korvane.Bundles;
using Korvane.Engine;
using Korvane.Storage;
using Korvane.Tests.Storage;
using Korvane.VUK;
using Korvane.VUK.Values;

namespace Korvane.Tests.Bundles;

/// <summary>Bundled item references, the bundle actions, and list entries that come from bundles.</summary>
public sealed class BundledItemTests : BundleFixture
{
    /// <summary>
    /// Asset names follow the folder: the template is requested by its bare name gem, while the
    /// material keeps its folder and is requested as config/Red.
    /// </summary>
    private static readonly Dictionary<string, string> Treasure = new()
    {
        ["templates/gem.json"] = """{ "name": "gem", "components": [ { "type": "StoredThing" } ] }""",
        ["config/Red.json"] = """{ "type": "Material", "color": "#FF0000" }""",
    };

    /// <summary>"treasure" from the local folder, every other bundle from the web.</summary>
    public sealed class MixedDownloader : AssetBundleDownloader
    {
        public AssetBundleDownloader? local;
        public AssetBundleDownloader? web;

        /// <summary>
        /// Both downloaders must be assigned before a request, since the chosen one is used without
        /// a null check. The Deferred is passed on unchanged, so a local bundle still settles at
        /// once and a web one later.
        /// </summary>
        public override Deferred AcquireBundle(string file, uint crc) => (file == "treasure" ? local : web)!.AcquireBundle(file, crc);
    }

    private void Local(string name, byte[] bundle) => File.WriteAllBytes(Path.Combine(LocalFolder, name), bundle);

    /// <summary>
    /// Puts the action on a child of a new Runner object and leaves its fields unset, so each test
    /// fills in the values its action needs before calling Run.
    /// </summary>
    private static T Action<T>() where T : VUKAction
    {
        var runner = new GameObject("Runner");
        var child = new GameObject(typeof(T).Name);
        child.Transform.SetParent(runner.Transform, false);
        return child.AddComponent<T>();
    }

    [Fact]
    public void A_reference_loads_its_asset_and_one_the_bundle_lacks_fails_naming_both()
    {
        Local("treasure", Bundle("treasure", Treasure));
        StartLocal();

        var red = new BundledItemReference("treasure", "config/Red");
        Assert.Equal(Color.Red, Assert.IsType<Material>(Settle(red.DownloadAndLoad<Material>())).Color);
        // Load does not download anything. It works here because the line above has already
        // brought the bundle into the service.
        Assert.Equal(Color.Red, red.Load<Material>()!.Color);
        Assert.NotNull(new BundledItemReference("treasure", "gem").Load<StoredThing>());

        using var log = EngineLog.Capture();
        var error = Failure(new BundledItemReference("treasure", "crown").DownloadAndLoad<Material>());
        Assert.Contains("'treasure'", error.Message);
        Assert.Contains("'crown'", error.Message);
    }

    [Fact]
    public void Without_a_host_a_service_or_the_bundle_a_reference_says_so()
    {
        var reference = new BundledItemReference("treasure", "gem");
        using var log = EngineLog.Capture();

        Assert.Equal("A conductor is required!", Failure(reference.DownloadBundle()).Message);
        Assert.Null(reference.Load<StoredThing>());
        var root = new GameObject("Conductor");
        root.AddComponent<Conductor>();
        Assert.Equal("An AssetBundleService is required!", Failure(reference.DownloadBundle()).Message);
        Assert.Null(reference.Load<StoredThing>());
        // The reset removes the conductor without a service, so the one created by StartLocal is
        // the one found. What is missing now is just the bundle.
        EngineLoop.Reset();
        StartLocal();
        Assert.Null(reference.Load<StoredThing>());

        // A missing host or service is logged as an error, while a bundle that was not downloaded
        // is only a warning. Load returns null in all three situations.
        Assert.Equal(new[] { "A conductor is required!", "An AssetBundleService is required!" }, log.Errors.Select(e => e.Message));
        Assert.Equal(new[] { "Bundle treasure not downloaded." }, log.Warnings.Select(e => e.Message));
    }

    [Fact]
    public void List_entries_from_a_local_bundle_keep_their_place_and_those_from_the_web_follow_in_completion_order()
    {
        Local("treasure", Bundle("treasure", Treasure));
        Server.Serve("/bundles/loot", Bundle("loot", new Dictionary<string, string>
        {
            ["templates/coin.json"] = """{ "name": "coin", "components": [ { "type": "StoredThing" } ] }""",
        }));
        var web = ConfigurationAsset.CreateInstance<WebAssetBundleDownloader>();
        web.baseURL = Server.BaseUrl + "/bundles";
        var local = ConfigurationAsset.CreateInstance<LocalAssetBundleDownloader>();
        local.basePath = LocalFolder;
        var mixed = ConfigurationAsset.CreateInstance<MixedDownloader>();
        (mixed.local, mixed.web) = (local, web);
        Start(mixed);
        var storage = new GameObject("Storage").AddComponent<LocalStorageService>();
        var folder = Path.Combine(Sandbox, "data", "things");
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, "StoredThing.kvs"),
            """{ "a": { "name": "a" }, "coin": { "name": "coin", "assetBundleName": "loot" }, "gem": { "name": "gem", "assetBundleName": "treasure" }, "z": { "name": "z" } }""");

        var load = storage.LoadList<StoredThing>(["things"]);
        // The load is still open because coin waits for the web bundle, although the other three
        // entries can be resolved at once.
        Assert.False(load.called);
        var items = Assert.IsType<List<StoredThing>>(Settle(load));

        // The file lists a, coin, gem, z. The local gem is ready in time to keep its place, while
        // coin arrives after the rest and is appended, giving a, gem, z, coin. Code that depends
        // on the stored order cannot rely on it for web bundles.
        Assert.Equal(new[] { "a", "gem", "z", "coin" }, items.Select(i => i.GameObject.Name));
        Assert.All(items, i => Assert.NotNull(i.loaded));
        Assert.Equal("loot", items[3].loaded!["assetBundleName"]);
    }

    [Fact]
    public void A_list_entry_whose_bundle_lacks_it_fails_the_whole_load_naming_the_bundle_and_the_asset()
    {
        Local("treasure", Bundle("treasure", Treasure));
        StartLocal();
        var storage = new GameObject("Storage").AddComponent<LocalStorageService>();
        var folder = Path.Combine(Sandbox, "data", "things");
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, "StoredThing.kvs"), """{ "a": { "name": "a" }, "crown": { "name": "crown", "assetBundleName": "treasure" } }""");
        using var log = EngineLog.Capture();

        var error = Failure(storage.LoadList<StoredThing>(["things"]));

        Assert.Contains("'treasure'", error.Message);
        Assert.Contains("'crown'", error.Message);
        EngineLoop.Step();
        // The entry a is valid and stands before the failing one, yet no object for it may remain
        // once a frame has passed: a failed list load leaves no partial result in the world.
        Assert.Null(GameObject.Find("a"));
    }

    [Fact]
    public void Loading_a_bundle_waits_for_it_and_unloading_it_forgets_it()
    {
        Server.Serve("/bundles/props", RedBundle("props"));
        var service = StartWeb();
        var load = Action<LoadAssetBundleAction>();
        load.bundle = new AssetBundleNameValue("props");
        load.crc = new IntegerValue(unchecked((int)Crc32.Compute(RedBundle("props"))));

        var run = load.Run(new VUKContext());
        // The action's Deferred stays open until the web bundle has arrived, so whatever is
        // chained after it can use the bundle.
        Assert.False(run.called);
        Settle(run);
        Assert.True(service.HaveBundle("props"));

        var unload = Action<UnloadAssetBundlesAction>();
        unload.bundle = new AssetBundleNameValue("props");
        unload.Run(new VUKContext());
        // No frame is stepped after Run, so the unload has to take effect within the call.
        Assert.False(service.HaveBundle("props"));
    }

    [Fact]
    public void A_checksum_with_the_top_bit_set_passes_as_its_bits()
    {
        var downloader = ConfigurationAsset.CreateInstance<PendingDownloader>();
        Start(downloader);
        var load = Action<LoadAssetBundleAction>();
        load.bundle = new AssetBundleNameValue("props");
        // IntegerValue holds a signed int while checksums are unsigned. All 32 bits of -1 are set,
        // so the downloader must be asked for 0xFFFFFFFF; a checked conversion would throw for
        // each checksum above int.MaxValue.
        load.crc = new IntegerValue(-1);

        load.Run(new VUKContext());

        Assert.Equal(0xFFFFFFFFu, downloader.asked.Single().crc);
    }

    [Fact]
    public void The_actions_warn_without_a_host_or_a_service_and_end()
    {
        using var log = EngineLog.Capture();
        var load = Action<LoadAssetBundleAction>();
        // Without a host the action warns and its Deferred is already settled, so a sequence of
        // actions goes on instead of waiting forever. The second action gets past the host check
        // and stops at the missing service.
        Assert.True(load.Run(new VUKContext()).called);
        new GameObject("Conductor").AddComponent<Conductor>();
        Assert.True(Action<UnloadAllAssetBundlesAction>().Run(new VUKContext()).called);

        Assert.Equal(new[] { "A conductor is required to download bundles!", "An AssetBundleService is required to download bundles!" },
            log.Warnings.Select(w => w.Message));
    }

    /// <summary>
    /// Scene numbers count from zero in manifest order. Yard is listed first and Barn second, so
    /// "1" opens Barn, while text that is not a number is taken as a scene name.
    /// </summary>
    [Theory]
    [InlineData("1", "Barn")]
    [InlineData("Yard", "Yard")]
    public void A_bundle_scene_loads_by_its_number_in_the_bundle_or_by_name_with_progress(string nameOrIndex, string loaded)
    {
        Local("farm", Bundle("farm", new Dictionary<string, string>
        {
            ["scenes/Yard.json"] = """{ "objects": [ { "name": "Well" } ] }""",
            ["scenes/Barn.json"] = """{ "objects": [ { "name": "Hay" } ] }""",
        }, ["scenes/Yard.json", "scenes/Barn.json"]));
        var service = StartLocal();
        Settle(service.DownloadBundle("farm", 0));
        var holder = new GameObject("Progress").AddComponent<ValueHolder>();
        holder["progress"] = new FloatValue(0f);
        var action = Action<LoadSceneFromAssetBundle>();
        action.bundle = new AssetBundleNameValue("farm");
        action.sceneNameOrIndex = new StringValue(nameOrIndex);
        action.mode = LoadSceneMode.Additive;
        action.allowActivation = new BoolValue(false);
        action.loadProgress = new ValueReference(VUKTargetType.Named) { referenceName = "progress" };
        action.loadProgress.target.named = "Progress";

        action.Run(new VUKContext());
        EngineLoop.RunFrames(5);
        // With activation withheld the load stops at 0.9 and the scene does not count as loaded.
        // The value is written through the reference into the holder on the object named Progress.
        Assert.Equal(0.9f, ((FloatValue)holder["progress"]!).value);
        Assert.False(SceneManager.IsLoaded(loaded));
        // The value object is changed after Run has started, so the action has to read it again
        // while it waits. A copy taken at the start would hold the scene back for good.
        action.allowActivation.value = true;
        EngineLoop.RunFrames(3);

        Assert.True(SceneManager.IsLoaded(loaded));
        Assert.False(action.IsRunning);
    }

    /// <summary>
    /// The bundle lists one scene, whose number is 0, so both "2" and "Orchard" miss.
    /// </summary>
    [Theory]
    [InlineData("2")]
    [InlineData("Orchard")]
    public void A_scene_the_bundle_does_not_list_is_an_error_and_a_bundle_not_loaded_ends_silently(string nameOrIndex)
    {
        Local("farm", Bundle("farm", new Dictionary<string, string> { ["scenes/Yard.json"] = """{ "objects": [] }""" }, ["scenes/Yard.json"]));
        var service = StartLocal();
        using var log = EngineLog.Capture();
        var action = Action<LoadSceneFromAssetBundle>();
        action.bundle = new AssetBundleNameValue("farm");
        action.sceneNameOrIndex = new StringValue(nameOrIndex);

        // The first run comes before the download: a bundle that is not loaded ends the action
        // without an error. The same action is run again once the bundle is there, and only then
        // is the missing scene reported.
        Assert.True(action.Run(new VUKContext()).called);
        Assert.Empty(log.Errors);

        Settle(service.DownloadBundle("farm", 0));
        Assert.True(action.Run(new VUKContext()).called);
        Assert.Equal("Could not load scene: '" + nameOrIndex + "'. Check the Validation to make sure the scene name or index is valid.",
            Assert.Single(log.Errors).Message);
    }
}
