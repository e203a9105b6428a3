/*
 * Checks that an asset bundle loads the same way from a folder and from a zip archive, and that it
 * serves only files its manifest lists and its own tree contains. Folder and Zip turn a dictionary
 * of relative paths and texts into a bundle on disk, whose path goes to AssetBundle.LoadFromFile.
 * Refusals are expected as a null result plus a logged error, not an exception, so the tests
 * capture the engine log around the failing calls. The files live below a temporary root that
 * Dispose deletes.
 */
using System.IO.Compression;
using System.Text;
using Korvane.Engine.Tests.Scenes;

namespace Korvane.Engine.Tests.Assets;

public sealed class AssetBundleTests : IDisposable
{
    /// <summary>
    /// The GUID gives each test instance its own directory, so tests that reuse a bundle name such
    /// as "props" do not meet on disk.
    /// </summary>
    private readonly string root = Path.Combine(Path.GetTempPath(), "korvane-bundle-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// The manifest lists Crate without and Shop with its extension, and Shop refers to Crate. The
    /// file secret.json is present but not listed. The dictionary is shared by the tests, so those
    /// that need other content copy it first.
    /// </summary>
    private static readonly Dictionary<string, string> props = new()
    {
        ["manifest.json"] = """{ "name": "props", "assets": ["templates/Crate", "config/Shop.json"] }""",
        ["templates/Crate.json"] = """{ "name": "Crate", "components": [ { "type": "TestMarker", "value": 4 } ] }""",
        ["config/Shop.json"] = """{ "type": "TestSettings", "level": 8, "prefab": { "asset": "templates/Crate" } }""",
        ["secret.json"] = """{ "type": "TestSettings" }""",
    };

    public AssetBundleTests()
    {
        EngineLoop.Reset();
        Directory.CreateDirectory(root);
    }

    /// <summary>
    /// xUnit calls this after a failed test as well, so the temporary directory does not stay
    /// behind.
    /// </summary>
    public void Dispose()
    {
        EngineLoop.Reset();
        Directory.Delete(root, recursive: true);
    }

    /// <summary>
    /// Adds to the directory if it already exists: files of the same name are overwritten, others
    /// stay.
    /// </summary>
    private string Folder(string name, Dictionary<string, string> files)
    {
        var dir = Path.Combine(root, name);
        foreach (var (path, text) in files)
        {
            var full = Path.Combine(dir, path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            File.WriteAllText(full, text);
        }
        return dir;
    }

    /// <summary>
    /// Entry names are stored as given, so a name with "../" reaches the archive unchanged. The
    /// archive is disposed when the method returns, which completes the file before the caller
    /// opens it.
    /// </summary>
    private string Zip(string name, Dictionary<string, string> files)
    {
        var file = Path.Combine(root, name);
        using var archive = ZipFile.Open(file, ZipArchiveMode.Create);
        foreach (var (path, text) in files)
        {
            // Disposed at the end of each pass, because an archive in Create mode allows only one
            // open entry at a time.
            using var stream = archive.CreateEntry(path).Open();
            stream.Write(Encoding.UTF8.GetBytes(text));
        }
        return file;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void LoadsAssetsByNameFromAFolderOrAnArchive(bool zipped)
    {
        var path = zipped ? Zip("props.zip", props) : Folder("props", props);
        using var log = EngineLog.Capture();
        var bundle = AssetBundle.LoadFromFile(path)!;

        Assert.Equal("props", bundle.Name);
        Assert.Equal(new[] { "templates/Crate", "config/Shop.json" }, bundle.GetAllAssetNames());
        var crate = bundle.LoadAsset<GameObject>("templates/Crate")!;
        Assert.True(crate.IsTemplate);
        Assert.Equal(4, crate.GetComponent<TestMarker>()!.value);
        // A short name is enough to find the asset, and asking for a component type returns that
        // component of the template.
        Assert.Same(crate.GetComponent<TestMarker>(), bundle.LoadAsset("Crate", typeof(TestMarker)));
        var shop = bundle.LoadAsset<TestSettings>("config/Shop")!;
        Assert.Equal(8, shop.level);
        // The reference inside Shop resolves to the object already loaded by name, not to a second
        // copy.
        Assert.Same(crate, shop.prefab);
        Assert.Empty(log.Errors);

        // The file exists but is not in the manifest. The next load names a listed asset of the
        // wrong type; each of the two logs one error.
        Assert.Null(bundle.LoadAsset<TestSettings>("secret"));
        Assert.Null(bundle.LoadAsset<TestSettings>("templates/Crate"));
        Assert.Equal(2, log.Errors.Count());

        // Destroys the loaded objects too and ends loading through this bundle, yet the same path
        // can be opened again.
        bundle.Unload(unloadAllLoadedObjects: true);
        Assert.False(crate.Exists());
        Assert.False(shop.Exists());
        Assert.Null(bundle.LoadAsset<GameObject>("templates/Crate"));
        Assert.NotNull(AssetBundle.LoadFromFile(path));
    }

    [Theory]
    [InlineData("../outside")]
    [InlineData("templates/../../outside")]
    [InlineData("/etc/passwd")]
    [InlineData("C:/Windows/win.ini")]
    [InlineData("..\\outside")]
    public void NamesNeverLeaveTheBundle(string name)
    {
        // A real file placed where "../outside" leads from the bundle folder, so a null result
        // cannot be explained by a missing file.
        File.WriteAllText(Path.Combine(root, "outside.json"), """{ "type": "TestSettings" }""");
        var bundle = AssetBundle.LoadFromFile(Folder("props", props))!;
        using var log = EngineLog.Capture();

        Assert.Null(bundle.LoadAsset<TestSettings>(name));
        Assert.Single(log.Errors);

        // Json.Serialize adds the quotes and escapes the backslash, so the manifest stays valid
        // JSON and it is the name itself that gets refused. One bad name rejects the whole bundle,
        // and the error gives its place in the list.
        var manifest = new Dictionary<string, string>(props) { ["manifest.json"] = "{ \"assets\": [" + Json.Serialize(name) + "] }" };
        Assert.Null(AssetBundle.LoadFromFile(Folder("crafted", manifest)));
        Assert.Contains(log.Errors, e => e.Message.Contains("$.assets[0]"));
    }

    [Fact]
    public void ArchiveEntriesThatClimbOutAreIgnored()
    {
        var files = new Dictionary<string, string>(props)
        {
            ["../evil.json"] = """{ "type": "TestSettings", "level": 666 }""",
            ["manifest.json"] = """{ "assets": ["templates/Crate"] }""",
        };
        // The bundle still opens, since the manifest does not list the climbing entry.
        var bundle = AssetBundle.LoadFromFile(Zip("slip.zip", files))!;
        using var log = EngineLog.Capture();
        Assert.Null(bundle.LoadAsset<TestSettings>("../evil"));
        Assert.Null(bundle.LoadAsset<TestSettings>("evil"));
        // Unpacked relative to the root, "../evil.json" would land in the root's parent, so that
        // is where the check looks.
        Assert.False(File.Exists(Path.Combine(Path.GetDirectoryName(root)!, "evil.json")));
    }

    [Theory]
    [InlineData(null, "no such folder or file")]
    [InlineData("{ \"assets\": 3 }", "$.assets: expected the list")]
    [InlineData("{ \"assets\": [\"missing\"] }", "no file for 'missing'")]
    [InlineData("{ \"assets\": [ ", "malformed file")]
    public void BrokenBundlesAreErrors(string? manifest, string message)
    {
        // A null manifest stands for a path that was never created; otherwise the folder holds
        // nothing but the manifest.
        var path = manifest is null
            ? Path.Combine(root, "absent")
            : Folder("broken", new Dictionary<string, string> { ["manifest.json"] = manifest });
        using var log = EngineLog.Capture();
        Assert.Null(AssetBundle.LoadFromFile(path));
        Assert.Contains(message, Assert.Single(log.Errors).Message);
    }

    [Fact]
    public void AFileThatIsNoArchiveIsAnError()
    {
        var file = Path.Combine(root, "junk.bundle");
        File.WriteAllText(file, "not a zip");
        using var log = EngineLog.Capture();
        Assert.Null(AssetBundle.LoadFromFile(file));
        Assert.Contains("not a folder or a zip archive", Assert.Single(log.Errors).Message);
    }

    [Theory]
    [InlineData("props\0")]
    [InlineData("\0")]
    [InlineData("a\0/../props")]
    public void A_path_with_a_NUL_is_an_error_not_an_exception(string path)
    {
        // Makes a valid bundle at the place two of the paths would reach if the NUL were ignored:
        // "props\0" cut at the NUL, and "a\0/../props" once its dots are resolved.
        Folder("props", props);
        using var log = EngineLog.Capture();

        Assert.Null(AssetBundle.LoadFromFile(Path.Combine(root, path)));

        Assert.Contains("NUL", Assert.Single(log.Errors).Message);
    }

    [Theory]
    [InlineData("file")]
    [InlineData("folder")]
    public void A_link_inside_a_folder_bundle_to_anything_outside_it_is_no_asset_of_the_bundle(string linked)
    {
        // Creating symbolic links on Windows may need extra rights, so there the test passes
        // without checking anything.
        if (OperatingSystem.IsWindows()) return;
        var outside = Folder("outside", new Dictionary<string, string> { ["config/Secret.json"] = """{ "type": "TestSettings", "level": 99 }""" });
        var bundleFiles = new Dictionary<string, string>(props) { ["manifest.json"] = """{ "name": "props", "assets": ["templates/Crate"] }""" };
        // Also creates the config folder, through Shop.json, which the file link below needs as
        // its parent.
        var folder = Folder("props", bundleFiles);
        if (linked == "file")
            File.CreateSymbolicLink(Path.Combine(folder, "config", "Secret.json"), Path.Combine(outside, "config", "Secret.json"));
        else
            Directory.CreateSymbolicLink(Path.Combine(folder, "linked"), Path.Combine(outside, "config"));
        var name = linked == "file" ? "config/Secret" : "linked/Secret";

        var bundle = AssetBundle.LoadFromFile(folder)!;
        using var log = EngineLog.Capture();

        Assert.NotNull(bundle.LoadAsset<GameObject>("templates/Crate"));
        // Listing the link in the manifest refuses the whole bundle, as a name that climbs out does.
        File.WriteAllText(Path.Combine(folder, "manifest.json"), "{ \"name\": \"props2\", \"assets\": [\"" + name + "\"] }");
        bundle.Unload(unloadAllLoadedObjects: true);
        // Clears the earlier entries so that the single error below belongs to the second load,
        // where the linked file counts as missing.
        log.Clear();
        Assert.Null(AssetBundle.LoadFromFile(folder));
        Assert.Contains("the bundle has no file for", Assert.Single(log.Errors).Message);
    }
}
