/*
 * Runs the player without a window, inside the test process, against a small project written to a
 * temporary folder. The constructor resets the engine and writes a project file that lists the
 * scene Main; each test then writes the scene it needs, or replaces the project file, and calls
 * Run. Exit code, output and error text are the evidence, together with the calls that the probe
 * components record. The engine loop is static, so it is reset both before and after each test.
 */
using Korvane.Engine;
using Korvane.Player;

namespace Korvane.Tests.Player;

public sealed class HeadlessRunnerTests : IDisposable
{
    /// <summary>
    /// The random name keeps each test instance in a folder of its own, so the recursive delete in
    /// Dispose touches nothing else.
    /// </summary>
    private readonly string root = Path.Combine(Path.GetTempPath(), "korvane-player-" + Guid.NewGuid().ToString("N"));
    private readonly StringWriter output = new();
    private readonly StringWriter errors = new();

    public HeadlessRunnerTests()
    {
        EngineLoop.Reset();
        Directory.CreateDirectory(Path.Combine(root, "scenes"));
        Write("project.json", """{ "title": "Fixture", "scenes": ["Main"] }""");
    }

    public void Dispose()
    {
        EngineLoop.Reset();
        Directory.Delete(root, recursive: true);
    }

    /// <summary>
    /// Logs one error, in the update where the counter equals failAtFrame. The test for equality
    /// keeps later frames quiet, which is why the summary can say "1 error".
    /// </summary>
    public sealed class Failing : Behaviour
    {
        public int failAtFrame = 3;
        private int frames;

        protected override void Update()
        {
            if (++frames == failAtFrame) EngineLog.Error("frame " + frames + " went wrong");
        }
    }

    public sealed class QuitProbe : Behaviour
    {
        /// <summary>
        /// Static because the runner creates the components from the scene and the test holds no
        /// reference to them. It outlives a test, so each user clears it first.
        /// </summary>
        public static readonly List<string> Calls = new();
        protected override void OnApplicationQuit() => Calls.Add(Name + ".OnApplicationQuit");
        protected override void OnDestroy() => Calls.Add(Name + ".OnDestroy");
    }

    private void Write(string relative, string text) => File.WriteAllText(Path.Combine(root, relative), text);

    /// <summary>
    /// Goes through the real option parser, so the tests use command lines as typed. Both writers
    /// gather text over repeated calls within one test.
    /// </summary>
    private int Run(params string[] args) => HeadlessRunner.Run(PlayerOptions.Parse(args), output, errors);

    [Fact]
    public void PlaysTheFramesRunsTheQuitSequenceAndExitsZero()
    {
        QuitProbe.Calls.Clear();
        Write("scenes/Main.json", """{ "objects": [ { "name": "A", "components": [ { "type": "HeadlessRunnerTests.QuitProbe" } ] }, { "name": "B", "components": [ { "type": "HeadlessRunnerTests.QuitProbe" } ] } ] }""");

        Assert.Equal(0, Run("--headless", "--frames", "12", root));
        Assert.Contains("Ran 12 frames", output.ToString());
        // The order matters: both objects hear of the quit before either is destroyed, so a quit
        // handler can still reach other objects.
        Assert.Equal(new[] { "A.OnApplicationQuit", "B.OnApplicationQuit", "A.OnDestroy", "B.OnDestroy" }, QuitProbe.Calls);
        Assert.True(EngineLoop.HasQuit);
        Assert.Equal("", errors.ToString());
    }

    [Fact]
    public void BrokenSceneExitsNonZeroNamingFileAndPath()
    {
        // The field is a whole number, so the text "soon" must be reported with its JSON path down
        // to the component's field.
        Write("scenes/Main.json", """{ "objects": [ { "name": "A", "components": [ { "type": "HeadlessRunnerTests.Failing", "failAtFrame": "soon" } ] } ] }""");

        Assert.Equal(HeadlessRunner.ExitBadScene, Run("--headless", root));
        // The error line and the summary read together, on the error stream, and the path opens from here.
        var lines = errors.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(2, lines.Length);
        Assert.StartsWith("[error] " + Project.DisplayPath(Path.Combine(root, "scenes", "Main.json")) + ": $.objects[0].components[0].failAtFrame: expected a whole number", lines[0]);
        Assert.Contains("could not be loaded cleanly (1 error", lines[1]);
    }

    [Fact]
    public void ASceneLoadedWithErrorsStillGoesThroughTheQuitSequence()
    {
        QuitProbe.Calls.Clear();
        // B's unknown tag makes the load fail, but A was already built and must still be told to
        // quit and be destroyed.
        Write("scenes/Main.json", """{ "objects": [ { "name": "A", "components": [ { "type": "HeadlessRunnerTests.QuitProbe" } ] }, { "name": "B", "tag": "NoSuchTag" } ] }""");

        Assert.Equal(HeadlessRunner.ExitBadScene, Run("--headless", root));
        Assert.Equal(new[] { "A.OnApplicationQuit", "A.OnDestroy" }, QuitProbe.Calls);
        Assert.True(EngineLoop.HasQuit);
    }

    [Theory]
    [InlineData("{ \"title\": ", "malformed file")]
    [InlineData("""{ "scenes": ["Missing"] }""", "$.scenes[0]: no scene file 'scenes/Missing.json'")]
    [InlineData("""{ "scenes": ["../outside"] }""", "leaves its root")]
    [InlineData("""{ "scenes": [] }""", "lists no scenes")]
    [InlineData("""{ "title": "\ud800", "scenes": ["Main"] }""", "project.json: malformed file: $.title: ")]
    [InlineData("""{ "title": "A", "scenes": ["Main"], "scenes": [] }""", "project.json: malformed file: $.scenes: ")]
    public void BrokenProjectExitsNonZero(string projectJson, string message)
    {
        // No scene file exists here, so the rows that list Main must fail on the project file
        // itself, before the scene is looked up.
        Write("project.json", projectJson);
        Assert.Equal(HeadlessRunner.ExitBadProject, Run("--headless", root));
        Assert.Contains(message, errors.ToString());
        // One line in total: a broken project is reported once, with no summary or stack trace
        // after it.
        Assert.Single(errors.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
    }

    [Fact]
    public void MissingProjectFolderOrSceneExitsNonZero()
    {
        Assert.Equal(HeadlessRunner.ExitBadProject, Run("--headless", Path.Combine(root, "nowhere")));
        // Main has to load for the next run, so that the unknown name given to --scene is the sole
        // cause of the failure.
        Write("scenes/Main.json", """{ "objects": [] }""");
        Assert.Equal(HeadlessRunner.ExitBadScene, Run("--headless", root, "--scene", "Other"));
        Assert.Contains("The scene 'Other' is not in the build list of 'Fixture'. Its scenes: Main.", errors.ToString());
    }

    [Fact]
    public void ErrorsLoggedWhilePlayingExitNonZero()
    {
        Write("scenes/Main.json", """{ "objects": [ { "name": "A", "components": [ { "type": "HeadlessRunnerTests.Failing" } ] } ] }""");
        // Five frames leave two after the failure at frame 3. The run is judged by the errors
        // logged, not cut short with a different code.
        Assert.Equal(HeadlessRunner.ExitErrorsLogged, Run("--headless", "--frames", "5", root));
        Assert.Contains("[error] frame 3 went wrong", errors.ToString());
        Assert.Contains("1 error was logged while playing.", errors.ToString());
    }

    [Fact]
    public void TheDemoPlaysWithoutErrors()
    {
        // With no folder on the command line the player falls back to the demo project.
        Assert.Equal(0, Run("--headless", "--frames", "120"));
        Assert.Contains("Playing 'Korvane Demo'", output.ToString());
        Assert.Equal("", errors.ToString());
        // Keys the loader ignores are authoring mistakes too: the demo must have none.
        Assert.DoesNotContain("; ignored", output.ToString());
    }

    [Fact]
    public void TheProjectFileStandsForItsFolderAndOtherFilesAreRefused()
    {
        Write("scenes/Main.json", """{ "objects": [] }""");
        Assert.Equal(0, Run("--headless", "--frames", "1", Path.Combine(root, "project.json")));
        // This file exists and holds valid JSON, so it is refused for not being the project file
        // and not for being unreadable.
        Assert.Equal(HeadlessRunner.ExitBadProject, Run("--headless", Path.Combine(root, "scenes", "Main.json")));
        Assert.Contains("is a file: give the project's folder", errors.ToString());
    }

    /// <summary>
    /// Columns count characters, not bytes. In the second row the unexpected quote is character 20,
    /// though ü and ß take two bytes each in UTF-8 and would make it 22 by bytes. The first row
    /// points at the second comma, the third just past the lone brace, where the input ends.
    /// </summary>
    [Theory]
    [InlineData("{\n  \"title\": \"x\",\n  \"scenes\": [ \"Main\" ,, ]\n}", "(line 3, column 23)")]
    [InlineData("{ \"title\": \"Grüße\" \"scenes\": [] }", "(line 1, column 20)")]
    [InlineData("{", "(line 1, column 2)")]
    public void MalformedFilesGiveLineAndColumnFromOne(string projectJson, string position)
    {
        Write("project.json", projectJson);
        Assert.Equal(HeadlessRunner.ExitBadProject, Run("--headless", root));
        Assert.Contains(position, errors.ToString());
        Assert.DoesNotContain("BytePositionInLine", errors.ToString());
    }
}
