/*
 * Checks how animator controllers are read from JSON: which hook fields the text can fill, which
 * mistakes stop the parse and which are only logged, and how scenes and hooks refer to controller
 * files. Most tests pass a short text to AnimatorController.Parse and inspect the controller, the
 * thrown FormatException or the captured engine log. ConfiguredHook is the hook type those texts
 * name, and its starting values show whether a field was left alone. The log capture has to start
 * before the parse or scene load whose messages a test reads.
 */
using System.Numerics;

namespace Korvane.Engine.Tests.Animation;

/// <summary>
/// The JSON names this class and its fields as strings, so renaming one here means changing the
/// texts too. Starting values such as 1, "unset" and 9 differ from the type defaults, so an
/// untouched field can be told from a cleared one.
/// </summary>
public sealed class ConfiguredHook : StateMachineBehaviour
{
    public enum Mode { Calm, Angry }

    public int count = 1;
    public string text = "unset";
    /// <summary>
    /// Without an initializer this starts as Calm, the enumeration's zero value, which the
    /// bad-field test expects to find again.
    /// </summary>
    public Mode mode;
    public Vector3 offset;
    public List<float> steps = new();
    /// <summary>
    /// Overrides the class's own empty keep. If the reader replaced this object with a new
    /// Settings, keep would come back empty instead of "constructor".
    /// </summary>
    public Settings settings = new() { keep = "constructor" };
    /// <summary>
    /// Private but marked for saving, so the file may fill it: 2.5 in the first test.
    /// </summary>
    [SerializeField] private float hidden = 0f;
    /// <summary>
    /// Private and unmarked, so a key of this name must leave the 5 in place and give a warning.
    /// </summary>
    private float notSaved = 5f;
    /// <summary>
    /// Public, but the attribute takes it out of the saved fields; a key for it is treated like one
    /// for a private field.
    /// </summary>
    [NonSerializedField] public int skipped = 9;

    public float Hidden => hidden;
    public float NotSaved => notSaved;

    public sealed class Settings
    {
        public string keep = "";
        public bool flag;
    }
}

public sealed class AnimatorControllerFileTests
{
    public AnimatorControllerFileTests() => EngineLoop.Reset();

    [Fact]
    public void HookFieldsAreFilledFromTheFile()
    {
        var controller = AnimatorController.Parse("""
            { "layers": [ { "states": [ { "name": "S", "behaviours": [
                { "type": "ConfiguredHook", "count": 4, "mode": "Angry", "offset": [1, 2, 3], "steps": [0.5, 1],
                  "settings": { "flag": true }, "hidden": 2.5 } ] } ] } ] }
            """);
        // Single also fails on a second hook, and IsType demands exactly this class, not a
        // subclass.
        var hook = Assert.IsType<ConfiguredHook>(controller.Behaviours.Single());
        Assert.Equal(4, hook.count);
        Assert.Equal("unset", hook.text); // absent keys keep the constructor's value
        Assert.Equal(ConfiguredHook.Mode.Angry, hook.mode);
        Assert.Equal(new Vector3(1, 2, 3), hook.offset);
        Assert.Equal(new[] { 0.5f, 1f }, hook.steps);
        Assert.True(hook.settings.flag);
        Assert.Equal("constructor", hook.settings.keep); // a nested object is filled in place
        Assert.Equal(2.5f, hook.Hidden);
        // The text gives the layer no name, so this is the name the reader supplies.
        Assert.Equal("Base Layer", controller.Layers[0].Name);
    }

    /// <summary>
    /// Three kinds of key are passed over here without stopping the parse: one no state knows, one
    /// for a private field and one for an excluded field. The second argument of Parse becomes the
    /// prefix of the messages.
    /// </summary>
    [Fact]
    public void UnsavedFieldsAndUnknownKeysAreWarnedAboutAndLeftAlone()
    {
        using var log = EngineLog.Capture();
        var controller = AnimatorController.Parse("""
            { "layers": [ { "states": [ { "name": "S", "colour": "red", "behaviours": [ { "type": "ConfiguredHook", "notSaved": 1, "skipped": 1 } ] } ] } ] }
            """, "hero.json");
        var hook = (ConfiguredHook)controller.Behaviours.Single();
        Assert.Equal(5f, hook.NotSaved);
        Assert.Equal(9, hook.skipped);
        Assert.True(log.Contains("hero.json: $.layers[0].states[0].colour: unknown key"));
        Assert.True(log.Contains("$.layers[0].states[0].behaviours[0].notSaved"));
        Assert.True(log.Contains("$.layers[0].states[0].behaviours[0].skipped"));
    }

    /// <summary>
    /// Each row pairs a faulty text with the place the message must name, with indexes counted from
    /// 0. A duplicate is reported at its second occurrence, as in parameters[1].name, and a missing
    /// key at the path it would have had. The event at time 2 fails because its clip is only 1
    /// long. The last row is broken JSON, so it has no path to name.
    /// </summary>
    [Theory]
    [InlineData("""{ "layers": [ { "states": [ { "name": "S", "transitions": [ { "to": "T", "hasExitTime": true } ] } ] } ] }""", "$.layers[0].states[0].transitions[0].to")]
    [InlineData("""{ "layers": [ { "states": [ { "name": "S", "clip": "Nope" } ] } ] }""", "$.layers[0].states[0].clip")]
    [InlineData("""{ "layers": [ { "states": [ { "name": "S", "behaviours": [ { "type": "NoSuchHook" } ] } ] } ] }""", "$.layers[0].states[0].behaviours[0].type")]
    [InlineData("""{ "parameters": [ { "name": "P", "type": "Vector" } ] }""", "$.parameters[0].type")]
    [InlineData("""{ "parameters": [ { "name": "P", "type": "Float" }, { "name": "P", "type": "Int" } ] }""", "$.parameters[1].name")]
    [InlineData("""{ "parameters": [ { "name": "P", "type": "Float" } ], "layers": [ { "states": [ { "name": "S", "transitions": [ { "to": "S", "conditions": [ { "mode": "If", "parameter": "P" } ] } ] } ] } ] }""", "$.layers[0].states[0].transitions[0].conditions[0].mode")]
    [InlineData("""{ "layers": [ { "states": [ { "name": "S", "transitions": [ { "to": "S", "conditions": [ { "mode": "If", "parameter": "Ghost" } ] } ] } ] } ] }""", "$.layers[0].states[0].transitions[0].conditions[0].parameter")]
    [InlineData("""{ "layers": [ { "defaultState": "X", "states": [ { "name": "S" } ] } ] }""", "$.layers[0].defaultState")]
    [InlineData("""{ "layers": [ { "states": [ { "name": "S" }, { "name": "S" } ] } ] }""", "$.layers[0].states[1].name")]
    [InlineData("""{ "clips": [ { "name": "C", "length": 1, "events": [ { "time": 2, "functionName": "F" } ] } ] }""", "$.clips[0].events[0].time")]
    [InlineData("""{ "clips": [ { "name": "C", "length": 1, "events": [ { "time": 0.5 } ] } ] }""", "$.clips[0].events[0].functionName")]
    [InlineData("""{ "class": "Material" }""", "$.class")]
    [InlineData("""{ "layers": [ { "states": [ { "speed": 1 } ] } ] }""", "$.layers[0].states[0].name")]
    [InlineData("""{ "layers": [ { "states": { "name": "S" } } ] }""", "$.layers[0].states")]
    [InlineData("""{ "layers": [ """, "not a valid controller file")]
    public void BadFilesNameTheFileAndThePath(string json, string where)
    {
        var error = Assert.Throws<FormatException>(() => AnimatorController.Parse(json, "bad.json"));
        Assert.StartsWith("bad.json: ", error.Message);
        Assert.Contains(where, error.Message);
    }

    /// <summary>
    /// Unlike the structural mistakes above, a bad hook field does not throw: the hook is still
    /// built and one error is logged. 99999999999 is a valid JSON number but exceeds the int
    /// maximum of 2147483647.
    /// </summary>
    [Theory]
    [InlineData("\"count\": \"four\"", "behaviours[0].count")]
    [InlineData("\"count\": 99999999999", "behaviours[0].count")]
    [InlineData("\"mode\": \"Sleepy\"", "behaviours[0].mode")]
    [InlineData("\"settings\": 3", "behaviours[0].settings")]
    public void BadHookFieldsAreLoggedAndKeepTheirConstructorValue(string field, string where)
    {
        using var log = EngineLog.Capture();
        // The field is spliced in as raw text, so a row has to supply a complete key and value
        // pair.
        var controller = AnimatorController.Parse("""{ "layers": [ { "states": [ { "name": "S", "behaviours": [ { "type": "ConfiguredHook", """ + field + """ } ] } ] } ] }""", "hook.json");
        var hook = (ConfiguredHook)controller.Behaviours.Single();
        // All three defaults are checked in every row, so a bad value must not disturb the
        // neighbouring fields either.
        Assert.Equal(1, hook.count);
        Assert.Equal(ConfiguredHook.Mode.Calm, hook.mode);
        Assert.Equal("constructor", hook.settings.keep);
        // Counts entries of error severity only; a warning beside it would not fail the test.
        var error = Assert.Single(log.Entries, e => e.Severity == LogSeverity.Error);
        Assert.Contains("hook.json: $.layers[0].states[0]." + where, error.Message);
    }

    /// <summary>
    /// State B exists, so the missing conditions and exit time are the only reason to drop the
    /// transition. The parse itself still succeeds.
    /// </summary>
    [Fact]
    public void TransitionsThatWouldFireEveryFrameAreDroppedWithAWarning()
    {
        using var log = EngineLog.Capture();
        var controller = AnimatorController.Parse("""{ "layers": [ { "states": [ { "name": "A", "transitions": [ { "to": "B" } ] }, { "name": "B" } ] } ] }""");
        Assert.Empty(controller.Layers[0].States[0].Transitions);
        Assert.True(log.Contains("needs conditions or an exit time"));
    }

    /// <summary>
    /// References leave out the extension: "animators/Door" finds animators/Door.controller.
    /// Loading the scene fills the Animator, the hook's target and the event's object argument;
    /// advancing by 1.0 then passes the event at 0.5, which calls Take.
    /// </summary>
    [Fact]
    public void ScenesReferToControllerFilesAndHooksReferToAssets()
    {
        using var project = new Scenes.TestProject("Main");
        project.Asset("animators/Door.controller", """
            { "clips": [ { "name": "Swing", "length": 1, "events": [ { "time": 0.5, "functionName": "Take", "objectReferenceParameter": { "asset": "animators/Other" } } ] } ],
              "layers": [ { "states": [ { "name": "S", "clip": "Swing", "behaviours": [ { "type": "AssetHook", "target": { "asset": "animators/Other" } } ] } ] } ] }
            """);
        project.Asset("animators/Other.controller", """{ "layers": [] }""");
        project.Scene("Main", """
            { "objects": [ { "name": "door", "components": [ { "type": "Animator", "runtimeAnimatorController": { "asset": "animators/Door" } }, { "type": "AssetTaker" } ] } ] }
            """);
        project.Open();
        using var log = EngineLog.Capture();
        SceneManager.LoadScene("Main");
        EngineLoop.Step();
        Assert.Empty(log.Errors);
        var door = GameObject.Find("door")!;
        var controller = door.GetComponent<Animator>()!.RuntimeAnimatorController!;
        Assert.Equal("Door", controller.Name);
        var hook = (AssetHook)controller.Behaviours.Single();
        Assert.Equal("Other", hook.target!.Name);
        EngineLoop.Advance(1.0);
        // Compares references, not names: the hook and the event must have been given the same
        // loaded instance.
        Assert.Same(hook.target, door.GetComponent<AssetTaker>()!.taken);
    }

    public sealed class AssetHook : StateMachineBehaviour
    {
        public AnimatorController? target;
    }

    public sealed class AssetTaker : Behaviour
    {
        public EngineObject? taken;
        /// <summary>
        /// The parameter is the base type while the event carries an AnimatorController, so
        /// matching must accept a derived argument.
        /// </summary>
        public void Take(EngineObject value) => taken = value;
    }

    [Fact]
    public void LoadReadsAFileAndNamesItAfterTheFile()
    {
        // The random part keeps simultaneous runs from sharing a file in the temp folder.
        var path = Path.Combine(Path.GetTempPath(), "korvane-anim-" + Guid.NewGuid().ToString("N") + ".json");
        File.WriteAllText(path, """{ "layers": [ { "states": [ { "name": "Only" } ] } ] }""");
        try
        {
            var controller = AnimatorController.Load(path);
            Assert.Equal(Path.GetFileNameWithoutExtension(path), controller.Name);
            // No default state is given in the text, so the layer's only state must be taken.
            Assert.Equal("Only", controller.Layers[0].DefaultState!.Name);
        }
        finally
        {
            // Runs even when an assertion fails, so no file is left behind. The check below relies
            // on the deletion, as it loads the same path again and expects it to be missing.
            File.Delete(path);
        }
        var missing = Assert.Throws<FileNotFoundException>(() => AnimatorController.Load(path));
        Assert.Contains(path, missing.Message);
    }
}
