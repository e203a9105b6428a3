/*
 * Feeds damaged or contradictory JSON to the readers for projects, scenes, preferences, bundles
 * and templates, and checks what they report. Read writes the text where the chosen reader looks
 * for it, runs that reader and gathers its messages, whether thrown or logged, into one list. The
 * other tests load scenes directly and also check that the objects stay usable after the error or
 * warning.
 */
using Korvane.Engine.Tests.Platform;
using Korvane.Engine.UI;

namespace Korvane.Engine.Tests.Scenes;

/// <summary>
/// Files a modder's hand or a damaged disk produced: every reader turns them into a message that names the
/// file and the JSON path, and nothing throws.
/// </summary>
public sealed class HostileFileTests : IDisposable
{
    private readonly TestProject project = new("Main");
    private readonly DataFolderFixture data = new();

    public void Dispose()
    {
        // The engine is reset here and not in a constructor, before the folders it has been
        // reading from are disposed.
        EngineLoop.Reset();
        project.Dispose();
        data.Dispose();
    }

    // Texts in the JSON below hold escapes, so "\ud800" reaches the parser as an unpaired surrogate.
    [Theory]
    [InlineData("project", """{ "title": "\ud800", "scenes": ["Main"] }""", "project.json", "$.title")]
    [InlineData("project", """{ "title": "A", "scenes": ["Main"], "title": "B" }""", "project.json", "$.title")]
    [InlineData("scene", """{ "objects": [ { "name": "\ud800" } ] }""", "scenes/Main.json", "$.objects[0].name")]
    [InlineData("scene", """{ "objects": [ { "name": "a", "tag": "x\udfff" } ] }""", "scenes/Main.json", "$.objects[0].tag")]
    [InlineData("scene", """{ "objects": [ { "\udc00": 1 } ] }""", "scenes/Main.json", "$.objects[0]")]
    [InlineData("scene", """{ "objects": [ { "id": 1 } ], "objects": [] }""", "scenes/Main.json", "$.objects")]
    [InlineData("scene", """{ "objects": [ { "children": [ { "name": "a", "name": "b" } ] } ] }""", "scenes/Main.json", "$.objects[0].children[0].name")]
    [InlineData("preferences", """{ "name": { "string": "\udbff" } }""", "preferences.json", "$.name.string")]
    [InlineData("preferences", """{ "a": { "int": 1 }, "a": { "int": 2 } }""", "preferences.json", "$.a")]
    [InlineData("bundle", """{ "name": "\ud800", "assets": [] }""", "manifest.json", "$.name")]
    [InlineData("bundle", """{ "name": "p", "assets": [], "assets": ["x"] }""", "manifest.json", "$.assets")]
    [InlineData("template", """{ "name": "\ud800", "components": [] }""", "templates/A.json", "$.name")]
    [InlineData("template", """{ "components": [ { "type": "TestMarker", "value": 1, "value": 2 } ] }""", "templates/A.json", "$.components[0].value")]
    public void A_lone_surrogate_or_a_duplicated_key_is_an_error_naming_the_file_and_the_path(string reader, string json, string file, string path)
    {
        using var log = EngineLog.Capture();

        var messages = Read(reader, json);

        // The colon ends the path, so a message about a deeper element such as "$.name.string"
        // does not pass for "$.name". Exactly one message may match, so reporting the same fault
        // twice fails too.
        Assert.Single(messages, m => m.Contains(file, StringComparison.Ordinal) && m.Contains(path + ":", StringComparison.Ordinal));
        Assert.DoesNotContain(log.Entries, e => e.Severity == LogSeverity.Exception);
    }

    /// <summary>
    /// The largest float is about 3.4e38, so 1e39 and 3.5e38 are valid JSON numbers that would turn
    /// into infinity when converted.
    /// </summary>
    [Theory]
    [InlineData("\"position\": [1e39, 0, 0]", "$.objects[0].position")]
    [InlineData("\"scale\": { \"x\": -1e39 }", "$.objects[0].scale")]
    [InlineData("\"rotation\": [0, 0, 0, 3.5e38]", "$.objects[0].rotation")]
    [InlineData("\"components\": [ { \"type\": \"Light\", \"color\": [1, 1e39, 1] } ]", "$.objects[0].components[0].color")]
    public void A_number_beyond_float_range_in_a_vector_rotation_or_colour_is_an_error(string field, string path)
    {
        using var log = EngineLog.Capture();

        SceneManager.LoadSceneFromJson("Main", "{ \"objects\": [ { \"name\": \"A\", " + field + " } ] }");

        var error = Assert.Single(log.Errors);
        Assert.Contains(path + ": expected", error.Message);
        Assert.Contains("within the range of a float", error.Message);
        // The object is still created despite the error, and its transform must hold no infinity.
        var loaded = GameObject.Find("A")!.Transform;
        Assert.True(float.IsFinite(loaded.LocalPosition.X) && float.IsFinite(loaded.LocalScale.X) && float.IsFinite(loaded.LocalRotation.W));
    }

    [Theory]
    [InlineData("MeshFilter", "primitive")]
    [InlineData("Text", "text")]
    public void Null_for_an_engine_text_field_keeps_its_value_with_a_warning_and_frames_run_clean(string type, string field)
    {
        // Goes through a scene file and not LoadSceneFromJson, because the warning is expected to
        // name the file.
        project.Scene("Main", "{ \"objects\": [ { \"name\": \"A\", \"components\": [ { \"type\": \"" + type + "\", \"" + field + "\": null } ] } ] }");
        project.Open();
        using var log = EngineLog.Capture();

        SceneManager.LoadScene("Main");
        // Runs some frames because a null that slipped into the field might only fail once the
        // component is updated.
        EngineLoop.Advance(0.1);

        var warning = Assert.Single(log.Warnings);
        Assert.Contains("scenes/Main.json: $.objects[0].components[0]." + field + ":", warning.Message);
        Assert.Empty(log.Errors);
        var a = GameObject.Find("A")!;
        // For Text this checks the string itself. For MeshFilter a missing mesh also counts as the
        // empty string, so no mesh may have come from the null name.
        Assert.Equal("", type == "Text" ? a.GetComponent<Text>()!.Value : a.GetComponent<MeshFilter>()!.SharedMesh?.Name ?? "");
    }

    /// <summary>
    /// Returns the messages one reader gives for the JSON. Each case also checks how that reader
    /// signals failure, so a wrong result fails here before the caller looks at the text.
    /// </summary>
    private List<string> Read(string reader, string json)
    {
        var messages = new List<string>();
        using var log = EngineLog.Capture();
        switch (reader)
        {
            case "project":
                // Provides the scene that the project lists, so that project.json is the only file
                // at fault.
                project.Scene("Main", """{ "objects": [] }""");
                project.Write("project.json", json);
                // Opening a project reports by exception and not through the log, so the message
                // is added by hand.
                var error = Assert.Throws<ProjectException>(() => Project.Open(project.Root));
                messages.Add(error.Message);
                break;
            case "scene":
                project.Scene("Main", json);
                project.Open();
                SceneManager.LoadScene("Main");
                break;
            case "preferences":
                File.WriteAllText(Preferences.FilePath, json);
                // The lookup makes the preferences read their file; a file that cannot be accepted
                // leaves the key at its empty default.
                Assert.Equal("", Preferences.GetString("name"));
                break;
            case "bundle":
                var folder = Path.Combine(project.Root, "bundle");
                Directory.CreateDirectory(folder);
                File.WriteAllText(Path.Combine(folder, "manifest.json"), json);
                // A bundle with a bad manifest loads as null, and the reason goes to the log.
                Assert.Null(AssetBundle.LoadFromFile(folder));
                break;
            case "template":
                project.Asset("templates/A.json", json);
                // The template is only reached through a scene that uses it. The scene itself is
                // valid, so the message has to name the template file.
                project.Scene("Main", """{ "objects": [ { "template": "templates/A" } ] }""");
                project.Open();
                SceneManager.LoadScene("Main");
                break;
        }
        // Read last, once the reader has run, so that everything it logged is included.
        messages.AddRange(log.Messages);
        return messages;
    }
}
