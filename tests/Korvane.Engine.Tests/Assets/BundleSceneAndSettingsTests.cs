/*
 * Checks how asset bundles hand scenes to the scene manager, and how an opened project's
 * deployment settings are read. The bundle tests write a real folder of JSON files under the temp
 * directory, load it with AssetBundle, then ask SceneManager for its scenes by name. The settings
 * tests put extra keys into a TestProject before opening it and read them back through Deployment.
 * Failures are checked by capturing the engine log, so each capture has to start before the call
 * that is expected to log.
 */
using Korvane.Engine.Tests.Scenes;

namespace Korvane.Engine.Tests.Assets;

public sealed class BundleSceneAndSettingsTests : IDisposable
{
    private readonly TestProject project = new("Main");
    private readonly string bundleFolder = Path.Combine(Path.GetTempPath(), "korvane-bundle-scenes-" + Guid.NewGuid().ToString("N"));

    public BundleSceneAndSettingsTests() => EngineLoop.Reset();

    /// <summary>
    /// Resetting the engine first drops the loop state before the files behind it are deleted. The
    /// bundle folder is checked for existence because the settings tests never create it.
    /// </summary>
    public void Dispose()
    {
        EngineLoop.Reset();
        project.Dispose();
        if (Directory.Exists(bundleFolder)) Directory.Delete(bundleFolder, recursive: true);
    }

    /// <summary>
    /// Writes a manifest with two scenes and loads it. The scene files must be on disk before
    /// LoadFromFile runs, since a manifest that lists a missing scene is refused.
    /// </summary>
    private AssetBundle Yard()
    {
        Directory.CreateDirectory(Path.Combine(bundleFolder, "scenes"));
        File.WriteAllText(Path.Combine(bundleFolder, "manifest.json"), """{ "name": "yard", "assets": [], "scenes": ["scenes/Yard.json", "scenes/Barn.json"] }""");
        File.WriteAllText(Path.Combine(bundleFolder, "scenes/Yard.json"), """{ "objects": [ { "name": "Well" } ] }""");
        File.WriteAllText(Path.Combine(bundleFolder, "scenes/Barn.json"), """{ "objects": [ { "name": "Hay" } ] }""");
        return AssetBundle.LoadFromFile(bundleFolder)!;
    }

    [Fact]
    public void ABundleListsItsScenesAndOneLoadsByNameWithActivationHeldAtNinetyPercent()
    {
        project.Scene("Main", """{ "objects": [ { "name": "Start" } ] }""").Open();
        SceneManager.LoadScene("Main");
        var bundle = Yard();
        Assert.Equal(new[] { "scenes/Yard.json", "scenes/Barn.json" }, bundle.GetAllScenePaths());

        // Additive mode keeps Main loaded, which is why both Well and Start are found at the end.
        // While activation is held, progress stays at 0.9 however many frames run, and the scene
        // does not count as loaded; one frame after release completes it.
        var load = SceneManager.LoadSceneAsync("Yard", LoadSceneMode.Additive)!;
        load.AllowSceneActivation = false;
        EngineLoop.RunFrames(5);
        Assert.Equal(0.9f, load.Progress);
        Assert.False(load.IsDone);
        Assert.False(SceneManager.IsLoaded("Yard"));

        load.AllowSceneActivation = true;
        EngineLoop.RunFrames(1);
        Assert.True(load.IsDone);
        Assert.True(SceneManager.IsLoaded("Yard"));
        Assert.NotNull(GameObject.Find("Well"));
        Assert.NotNull(GameObject.Find("Start"));
    }

    [Fact]
    public void AnUnknownSceneStartsNothingAndSaysWhyAndAnUnloadedBundlesScenesAreGone()
    {
        project.Scene("Main", """{ "objects": [] }""").Open();
        var bundle = Yard();
        using var log = EngineLog.Capture();

        Assert.Null(SceneManager.LoadSceneAsync("Orchard"));
        bundle.Unload(false);
        Assert.Null(SceneManager.LoadSceneAsync("Yard"));

        // The first message mentions bundles because one was loaded at the time; after Unload the
        // wording shrinks to the build list alone.
        Assert.Equal(new[]
        {
            "Cannot load the scene 'Orchard': it is not in the project's build list or in a loaded asset bundle.",
            "Cannot load the scene 'Yard': it is not in the project's build list.",
        }, log.Errors.Select(e => e.Message));
        Assert.Empty(bundle.GetAllScenePaths());
    }

    /// <summary>
    /// The cases are a string in place of a list, a path climbing out of the bundle, and a
    /// well-formed path with no file behind it. The last two share one message.
    /// </summary>
    [Theory]
    [InlineData("""{ "name": "x", "assets": [], "scenes": "Yard" }""", "$.scenes: expected the list")]
    [InlineData("""{ "name": "x", "assets": [], "scenes": ["../Yard.json"] }""", "$.scenes[0]: expected the path of a scene file")]
    [InlineData("""{ "name": "x", "assets": [], "scenes": ["scenes/Missing.json"] }""", "$.scenes[0]: expected the path of a scene file")]
    public void AManifestWithBadScenesIsRefused(string manifest, string message)
    {
        Directory.CreateDirectory(bundleFolder);
        File.WriteAllText(Path.Combine(bundleFolder, "manifest.json"), manifest);
        using var log = EngineLog.Capture();

        Assert.Null(AssetBundle.LoadFromFile(bundleFolder));
        Assert.Contains(message, Assert.Single(log.Errors).Message);
    }

    [Fact]
    public void DeploymentSettingsReadWithTheirDefaultsAndAMistypedEntryWarnsOnceNamingItsPath()
    {
        // The text starts with a comma because it is spliced in after existing project keys, and
        // it must be set before Open.
        project.ExtraProjectKeys = """, "settings": { "bundleBasePath": "bundles", "bundleBaseURL": 42, "defaultHost": "play.example" }""";
        var settings = project.Scene("Main", """{ "objects": [] }""").Open().Deployment;
        using var log = EngineLog.Capture();

        Assert.Equal("bundles", settings.Text("bundleBasePath", ""));
        Assert.Equal("play.example", settings.Text("defaultHost", "localhost"));
        // Read twice on purpose: the number 42 is no text, so both reads fall back, yet only one
        // warning may appear.
        Assert.Equal("https://fallback", settings.Text("bundleBaseURL", "https://fallback"));
        Assert.Equal("https://fallback", settings.Text("bundleBaseURL", "https://fallback"));
        // An absent key falls back silently, unlike defaultHost, which is present but is text and
        // so warns.
        Assert.Equal(7, settings.Integer("absent", 7));
        Assert.Equal(3, settings.Integer("defaultHost", 3));

        // Each message is cut from "project.json" onward, so anything logged ahead of the file
        // name is not compared.
        Assert.Equal(new[]
        {
            "project.json: $.settings.bundleBaseURL: expected text; the default is used",
            "project.json: $.settings.defaultHost: expected a whole number; the default is used",
        }, log.Warnings.Select(w => w.Message[w.Message.IndexOf("project.json", StringComparison.Ordinal)..]));
    }

    [Fact]
    public void WithoutASettingsSectionEveryReadGivesItsDefaultAndTheShippedFolderIsInTheProject()
    {
        var opened = project.Scene("Main", """{ "objects": [] }""").Open();
        using var log = EngineLog.Capture();

        Assert.Equal("", opened.Deployment.Text("bundleBasePath", ""));
        Assert.False(opened.Deployment.Has("bundleBaseURL"));
        Assert.Equal(Path.Combine(project.Root, "shipped"), Application.ShippedFilesPath);
        Assert.Empty(log.Warnings);
    }
}
