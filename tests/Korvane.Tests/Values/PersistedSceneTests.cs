/*
 * Plays one small project twice through the headless player over a shared data folder and checks
 * which global values carry over. The constructor writes the project to a temporary folder, and
 * Play runs it once and returns the exit code and both text outputs. Inside the scene,
 * LaunchCounter adds what it read to the static Seen list and then raises two counters. The test
 * compares Seen with the expected launches and then reads the save file itself.
 */
using Korvane.Engine;
using Korvane.Player;
using Korvane.VUK;
using Korvane.VUK.Values;

namespace Korvane.Tests.Values;

/// <summary>A scene file played headless, twice over the same data folder, keeps a persisted global value.</summary>
public sealed class PersistedSceneTests : IDisposable
{
    private readonly string root = Path.Combine(Path.GetTempPath(), "korvane-persisted-" + Guid.NewGuid().ToString("N"));
    private readonly string data;

    public PersistedSceneTests()
    {
        EngineLoop.Reset();
        data = Path.Combine(root, "data");
        Directory.CreateDirectory(Path.Combine(root, "project", "scenes"));
        File.WriteAllText(Path.Combine(root, "project", "project.json"), """{ "title": "Persisted", "scenes": ["Main"] }""");
        // The value "record" holds no number of its own but refers to the global "best", so
        // reading it must give 1.5. "scratch" is the control: it lacks the persist flag and must
        // start from 0 in both runs.
        File.WriteAllText(Path.Combine(root, "project", "scenes", "Main.json"), """
            { "objects": [
                { "name": "Conductor", "components": [
                    { "type": "ValueHolder", "storageLevel": "Global", "storageKey": "game" },
                    { "type": "Conductor" } ],
                  "children": [
                    { "name": "Storage", "components": [ { "type": "LocalStorageService" } ] },
                    { "name": "launches", "components": [ { "type": "IntegerValueComponent", "persist": true } ] },
                    { "name": "best", "components": [ { "type": "FloatValueComponent", "persist": true, "value": 1.5 } ] },
                    { "name": "scratch", "components": [ { "type": "IntegerValueComponent" } ] },
                    { "name": "record", "components": [ { "type": "FloatValueReferenceComponent", "persist": true,
                      "value": { "isGlobal": true, "referenceName": "best" } } ] } ] },
                { "name": "Counter", "components": [ { "type": "PersistedSceneTests.LaunchCounter" } ] }
            ] }
            """);
    }

    public void Dispose()
    {
        EngineLoop.Reset();
        // The path is static and would outlast this test, so it is cleared before the folder it
        // points into is deleted.
        Application.PersistentDataPath = null!;
        Directory.Delete(root, recursive: true);
    }

    /// <summary>Once the host has loaded the globals, counts this launch in them (and bumps a value that is not kept).</summary>
    public sealed class LaunchCounter : Behaviour
    {
        /// <summary>
        /// Static because the player creates the component from the scene file, which leaves the
        /// test no instance to ask.
        /// </summary>
        public static readonly List<(int launches, int scratch, float record)> Seen = new();

        protected override void Start()
        {
            Conductor.instance!.CallOnInitialized(_ =>
            {
                var context = new VUKContext(GameObject);
                var launches = new IntegerValue { referenceTarget = new VUKTarget(VUKTargetType.Global), referenceName = "launches" };
                var scratch = new IntegerValue { referenceTarget = new VUKTarget(VUKTargetType.Global), referenceName = "scratch" };
                var record = new FloatValue { referenceTarget = new VUKTarget(VUKTargetType.Global), referenceName = "record" };
                // The tuple is taken before the increments, so the first run records 0 launches
                // and the second records 1.
                Seen.Add((launches.GetValue(context), scratch.GetValue(context), record.GetValue(context)));
                launches.SetValue(context, launches.GetValue(context) + 1);
                scratch.SetValue(context, scratch.GetValue(context) + 1);
            });
        }
    }

    private (int exit, string output, string errors) Play()
    {
        EngineLoop.Reset();
        // Both runs get the same folder, which is how the second finds what the first saved.
        Application.PersistentDataPath = data;
        using var output = new StringWriter();
        using var errors = new StringWriter();
        // Fewer frames than the half second a save waits: the last change is written when the game quits.
        var exit = HeadlessRunner.Run(PlayerOptions.Parse(["--headless", "--frames", "5", Path.Combine(root, "project")]), output, errors);
        return (exit, output.ToString(), errors.ToString());
    }

    [Fact]
    public void ThePersistedGlobalCounterGrowsAcrossRuns()
    {
        // The list is static and would otherwise keep entries from an earlier use.
        LaunchCounter.Seen.Clear();

        var first = Play();
        var second = Play();

        Assert.Equal((0, ""), (first.exit, first.errors));
        Assert.Equal((0, ""), (second.exit, second.errors));
        Assert.Equal(new[] { (0, 0, 1.5f), (1, 0, 1.5f) }, LaunchCounter.Seen);
        var saved = Json.ParseObject(File.ReadAllText(Path.Combine(data, "game", "ValueHolder.kvs")));
        var values = (Dictionary<string, object?>)saved["values"]!;
        // "scratch" must be missing, and the kept names must follow their order in the scene.
        Assert.Equal(new[] { "launches", "best", "record" }, values.Keys);
        // A persisted reference is saved as its name alone, without the 1.5 it resolves to.
        Assert.Equal(new Dictionary<string, object?> { ["name"] = "record" }, values["record"]);
        // Seen only shows the count before each increment, so the 2 here proves that the second
        // run's own change was written too.
        Assert.Equal(2, ((Dictionary<string, object?>)values["launches"]!)["value"]);
    }
}
