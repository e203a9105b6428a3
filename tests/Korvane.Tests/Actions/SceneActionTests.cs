/*
 * Tests the actions that load and unload scenes and quit the game, against a small project written
 * to a temporary folder. The constructor resets the engine, writes the project and scene files and
 * then opens the project; Dispose resets again and deletes the folder. Loading takes several
 * frames, so a test runs an action, steps the loop, and then looks at SceneManager, the returned
 * deferred and the log. For the server cases a RecordingMultiplayer receives the scene change, and
 * the validation tests run no action.
 */
using Korvane.Engine;
using Korvane.Tests.Runtime.States;
using Korvane.VUK;
using Korvane.VUK.Values;
using static Korvane.Tests.Actions.ActionFixtures;

namespace Korvane.Tests.Actions;

public sealed class SceneActionTests : IDisposable
{
    /// <summary>
    /// The order is the build order: Menu is 0, Level1 is 1 and Level2 is 2. The numbers and the
    /// "next" and "previous" cases in the tests depend on it.
    /// </summary>
    private static readonly string[] SceneNames = { "Menu", "Level1", "Level2" };
    /// <summary>
    /// The random part gives each test instance its own folder, so tests cannot overwrite one
    /// another's project.
    /// </summary>
    private readonly string root = Path.Combine(Path.GetTempPath(), "korvane-scenes-" + Guid.NewGuid().ToString("N"));

    public SceneActionTests()
    {
        EngineLoop.Reset();
        Directory.CreateDirectory(Path.Combine(root, "scenes"));
        File.WriteAllText(Path.Combine(root, "project.json"),
            "{ \"title\": \"Scenes\", \"scenes\": [" + string.Join(", ", SceneNames.Select(n => "\"" + n + "\"")) + "] }");
        foreach (var name in SceneNames)
            File.WriteAllText(Path.Combine(root, "scenes", name + ".json"), "{ \"objects\": [ { \"name\": \"" + name + "Root\" } ] }");
        // Comes last, because the project file and its scenes have to be on disk before they can
        // be opened.
        Project.Open(root);
    }

    public void Dispose()
    {
        EngineLoop.Reset();
        // A folder that cannot be deleted, perhaps because a file is still in use, must not fail a
        // test that has passed; other kinds of exception still surface.
        try
        {
            Directory.Delete(root, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>An action whose runner survives scene loads, so that its task sees the load to its end.</summary>
    private static T Kept<T>() where T : VUKAction
    {
        var action = Make<T>();
        // Marks the parent, and the action goes along as its child. A Single load would otherwise
        // remove the runner together with the old scene.
        EngineObject.DontDestroyOnLoad(action.Transform.Parent!.GameObject);
        return action;
    }

    /// <summary>
    /// The limit turns an action that never stops into a failed assertion instead of an endless
    /// loop.
    /// </summary>
    private static void StepUntilStopped(VUKAction action, int limit = 20)
    {
        for (var i = 0; i < limit && action.IsRunning; i++) EngineLoop.Step(Frame);
        Assert.False(action.IsRunning);
    }

    /// <summary>
    /// The last two rows fix the precedence: a keyword inside a longer text beats a scene name, so
    /// "my next Level1" goes on to Level2, and "current" beats "next", so "next current" stays on
    /// Level1.
    /// </summary>
    [Theory]
    [InlineData("next", "Level2")]
    [InlineData("previous", "Menu")]
    [InlineData("current", "Level1")]
    [InlineData("Level2", "Level2")]
    [InlineData("0", "Menu")]
    [InlineData("my next Level1", "Level2")]
    [InlineData("next current", "Level1")]
    public void A_name_a_number_or_a_keyword_picks_the_scene_that_replaces_the_loaded_ones(string text, string expected)
    {
        // Level1 is the middle scene, so both "next" and "previous" have somewhere to go.
        SceneManager.LoadScene("Level1");
        var load = Kept<LoadSceneAction>();
        load.sceneNameOrIndex = new StringValue(text);

        var run = load.Run(With());
        StepUntilStopped(load);

        Assert.True(run.called);
        Assert.Equal(expected, SceneManager.ActiveScene.Name);
        // The default mode replaces what was loaded, so the new scene must be the only one left.
        Assert.Equal(new[] { expected }, SceneManager.LoadedScenes.Select(s => s.Name));
    }

    [Fact]
    public void Previous_from_the_first_scene_asks_for_a_scene_by_that_name_and_logs_the_keyword()
    {
        // Menu has index 0 and no scene before it, so the keyword itself is tried as a scene name
        // and turns up in the error.
        SceneManager.LoadScene("Menu");
        var load = Kept<LoadSceneAction>();
        load.sceneNameOrIndex = new StringValue("previous");
        using var log = EngineLog.Capture();

        var run = load.Run(With());
        EngineLoop.Step(Frame);

        // The deferred resolves even though the load failed, so whatever waits on the run is not
        // left hanging.
        Assert.True(run.called);
        Assert.True(log.Contains("Could not load scene: 'previous'. Check the Validation to make sure the scene name or index is valid."));
        Assert.Equal("Menu", SceneManager.ActiveScene.Name);
    }

    [Fact]
    public void A_held_load_reports_progress_and_activates_once_permitted_then_stops_a_frame_after_done()
    {
        SceneManager.LoadScene("Menu");
        var load = Kept<LoadSceneAction>();
        load.sceneNameOrIndex = new StringValue("Level1");
        load.mode = LoadSceneMode.Additive;
        load.allowActivation = new BoolValue(false);
        // A local reference is written to the scope of the context, which is why the context is
        // kept in a variable and read again below.
        load.loadProgress = new ValueReference { isLocal = true, referenceName = "progress" };
        var context = With();

        load.Run(context);
        // Enough frames for the load to come to its hold, where progress stays at 0.9 and the
        // scene does not yet count as loaded.
        Frames(6);

        Assert.True(load.IsRunning);
        Assert.False(SceneManager.IsLoaded("Level1"));
        Assert.Equal(0.9f, (float)context.scope["progress"].GetGenericValue(context)!);

        // Changed while the action is running: the task must read the flag again on later frames,
        // not just once at the start.
        load.allowActivation.value = true;
        EngineLoop.Step(Frame); // the permission is given at this end of frame
        Assert.False(SceneManager.IsLoaded("Level1"));
        EngineLoop.Step(Frame); // activates at the start of this frame; the task sees it done
        Assert.True(SceneManager.IsLoaded("Level1"));
        // The action is still running in the frame that activates the scene and stops one frame
        // later.
        Assert.True(load.IsRunning);
        EngineLoop.Step(Frame);
        Assert.False(load.IsRunning);
        // An additive load leaves the active scene as it was.
        Assert.Equal("Menu", SceneManager.ActiveScene.Name);
    }

    [Fact]
    public void Stopping_a_load_early_resolves_the_run_and_the_load_goes_on()
    {
        SceneManager.LoadScene("Menu");
        var load = Kept<LoadSceneAction>();
        load.sceneNameOrIndex = new StringValue("Level2");
        load.mode = LoadSceneMode.Additive;

        var run = load.Run(With());
        // Stopped before any frame is stepped. This ends the action and resolves its deferred but
        // does not cancel the load, which finishes in the frames below.
        Assert.True(load.Stop());

        Assert.True(run.called);
        Frames(5);
        Assert.True(SceneManager.IsLoaded("Level2"));
        Assert.False(load.IsRunning);
    }

    /// <summary>
    /// Keywords and numbers are turned into scene names before they are sent. "Bonus" is not in the
    /// project's list and is passed on as it stands.
    /// </summary>
    [Theory]
    [InlineData("current", "ChangeScene Level1 Single None")]
    [InlineData("2", "ChangeScene Level2 Single None")]
    [InlineData("Bonus", "ChangeScene Bonus Single None")]
    public void A_server_hands_the_scene_change_to_its_service_and_loads_nothing(string text, string expected)
    {
        SceneManager.LoadScene("Level1");
        var service = StateFixtures.MakeConductor(typeof(RecordingMultiplayer)).GetLocalServiceByInterface<RecordingMultiplayer>()!;
        service.server = true;
        var load = Make<LoadSceneAction>();
        load.sceneNameOrIndex = new StringValue(text);

        load.Run(With());
        // Run alone does not finish the action; it ends during the next step.
        Assert.True(load.IsRunning);
        EngineLoop.Step(Frame);

        Assert.False(load.IsRunning);
        Assert.Equal(new[] { expected }, service.calls);
        // The server's own scene must stay, because the change is left to the service.
        Assert.Equal("Level1", SceneManager.ActiveScene.Name);
    }

    [Fact]
    public void A_server_given_a_number_outside_the_list_sends_no_one_anywhere()
    {
        var service = StateFixtures.MakeConductor(typeof(RecordingMultiplayer)).GetLocalServiceByInterface<RecordingMultiplayer>()!;
        service.server = true;
        var load = Make<LoadSceneAction>();
        // Valid numbers are 0 to 2. With 7 there is no scene name to send, so the service gets no
        // call, the error is logged and the action still stops.
        load.sceneNameOrIndex = new StringValue("7");
        using var log = EngineLog.Capture();

        load.Run(With());
        EngineLoop.Step(Frame);

        Assert.Empty(service.calls);
        Assert.False(load.IsRunning);
        Assert.True(log.Contains("Could not load scene: '7'."));
    }

    /// <summary>
    /// Level2 has index 2, so both rows name the same scene, and Level1 has to survive the unload.
    /// </summary>
    [Theory]
    [InlineData("Level2")]
    [InlineData("2")]
    public void An_additive_scene_is_unloaded_by_name_or_number(string text)
    {
        SceneManager.LoadScene("Level1");
        SceneManager.LoadScene("Level2", LoadSceneMode.Additive);
        var unload = Make<UnloadSceneAction>();
        unload.sceneNameOrIndex = new StringValue(text);
        unload.loadProgress = new ValueReference { isLocal = true, referenceName = "progress" };

        var run = unload.Run(With());
        StepUntilStopped(unload);

        Assert.True(run.called);
        Assert.False(SceneManager.IsLoaded("Level2"));
        Assert.True(SceneManager.IsLoaded("Level1"));
    }

    [Fact]
    public void Current_unloads_the_active_scene_and_an_unknown_name_is_reported_with_the_text()
    {
        SceneManager.LoadScene("Level1");
        SceneManager.LoadScene("Level2", LoadSceneMode.Additive);
        // Needs Kept, because the scene being unloaded is the active one and the runner has to
        // outlive it.
        var unload = Kept<UnloadSceneAction>();
        // The keyword is found inside a longer text. Level1 is still the active scene, since
        // Level2 was added to it.
        unload.sceneNameOrIndex = new StringValue("the current one");

        unload.Run(With());
        StepUntilStopped(unload);
        Assert.False(SceneManager.IsLoaded("Level1"));

        // Capturing starts after the first unload, so the log holds only what the second run of
        // the same action reports.
        using var log = EngineLog.Capture();
        unload.sceneNameOrIndex = new StringValue("Nowhere");
        var run = unload.Run(With());
        EngineLoop.Step(Frame);
        Assert.True(run.called);
        Assert.True(log.Contains("Could not unload scene: 'Nowhere'. Check the Validation to make sure the scene name or index is valid."));
    }

    /// <summary>
    /// Three scenes make 2 the last valid number, so 3 and -1 fall just outside. "next" depends on
    /// the active scene and gets no error.
    /// </summary>
    [Theory]
    [InlineData("2", null)]
    [InlineData("3", "No scene exists at this build index. Check to make sure the scene is added in the Build Settings.")]
    [InlineData("-1", "No scene exists at this build index. Check to make sure the scene is added in the Build Settings.")]
    [InlineData("next", null)]
    public void Loading_checks_a_literal_number_against_the_scene_list(string text, string? expected)
    {
        var load = Make<LoadSceneAction>();
        load.sceneNameOrIndex = new StringValue(text);

        // Only errors are kept, so a warning about the same field would not affect the comparison.
        var errors = load.Validate().Where(r => r.type == ValidationResultType.Error).Select(r => r.message).ToList();

        Assert.Equal(expected is null ? Array.Empty<string>() : new[] { expected }, errors);
    }

    /// <summary>
    /// An unknown name is an error here as well as a number out of range, while the keyword
    /// "current" passes.
    /// </summary>
    [Theory]
    [InlineData("Level2", null)]
    [InlineData("current", null)]
    [InlineData("Nowhere", "No scene exists by this name. Check to make sure the scene is added in the Build Settings.")]
    [InlineData("5", "No scene exists at this build index. Check to make sure the scene is added in the Build Settings.")]
    public void Unloading_checks_a_literal_name_or_number_against_the_scene_list(string text, string? expected)
    {
        var unload = Make<UnloadSceneAction>();
        unload.sceneNameOrIndex = new StringValue(text);

        var errors = unload.Validate().Where(r => r.type == ValidationResultType.Error).Select(r => r.message).ToList();

        Assert.Equal(expected is null ? Array.Empty<string>() : new[] { expected }, errors);
    }

    [Fact]
    public void Authored_fields_left_out_keep_their_defaults_and_enums_read_by_name()
    {
        // Built from text and not from the project's files. Each component leaves most fields out,
        // so the assertions below show which values the reader leaves at their defaults.
        var scene = SceneManager.LoadSceneFromJson("Authored", """
            { "objects": [ { "name": "Actions", "components": [
                { "type": "LoadSceneAction", "mode": "Additive" },
                { "type": "SpawnRowAction", "axis": "Z", "count": { "value": 2 } },
                { "type": "SpawnAction" } ] } ] }
            """, LoadSceneMode.Additive)!;
        var obj = scene.RootObjects[0];

        var load = obj.GetComponent<LoadSceneAction>()!;
        Assert.Equal(LoadSceneMode.Additive, load.mode);
        // allowActivation is absent from the text and must stay true; a default of false would
        // hold each authored load before activation.
        Assert.True(load.allowActivation.value);
        var row = obj.GetComponent<SpawnRowAction>()!;
        Assert.Equal(Axis.Z, row.axis);
        Assert.Equal(2, row.count.value);
        Assert.True(row.spawnOnClients);
        var spawn = obj.GetComponent<SpawnAction>()!;
        Assert.True(spawn.setTransforms.value && spawn.spawnOnClients);
        Assert.Equal(VUKTargetType.None, spawn.parent.type);
        Assert.Equal(VUKTargetType.None, spawn.storeIn.target.type);
    }

    [Fact]
    public void Quitting_runs_the_quit_sequence_and_finishes_at_once()
    {
        var quit = Make<QuitGameAction>();

        var run = quit.Run(With());

        // No frame is stepped here, so both the deferred and the quit flag must be set within Run
        // itself.
        Assert.True(run.called);
        Assert.True(EngineLoop.HasQuit);
    }
}
