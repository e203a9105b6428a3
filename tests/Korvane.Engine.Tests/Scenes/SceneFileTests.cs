/*
 * Loads scenes from JSON text and checks how each value reaches a component field, what absent or
 * null keys leave behind, and how mistakes are reported. Load wraps a list of object literals into
 * a scene file called "Main", and the tests then read the resulting Everything component or the
 * messages captured by EngineLog.Capture. A bad value is logged as an error and an unknown key as
 * a warning, both starting with file name and JSON path, while the rest of the scene still loads.
 * Text that is not valid JSON is the exception: it yields no scene.
 */
using System.Numerics;

namespace Korvane.Engine.Tests.Scenes;

public sealed class SceneFileTests : IDisposable
{
    /// <summary>
    /// One project per test instance; Dispose releases it after each test.
    /// </summary>
    private readonly TestProject project = new();

    public SceneFileTests() => EngineLoop.Reset();

    public void Dispose() => project.Dispose();

    /// <summary>
    /// The scene name "Main" is what the tests expect as "Main.json" at the start of messages. A
    /// null scene fails the test here, so a file that cannot be parsed has to go through
    /// SceneManager directly.
    /// </summary>
    private static Scene Load(string objectsJson)
    {
        var scene = SceneManager.LoadSceneFromJson("Main", "{ \"objects\": [" + objectsJson + "] }");
        Assert.NotNull(scene);
        return scene!;
    }

    [Fact]
    public void FieldsOfEveryKindAreRead()
    {
        // Set before Open so that the project knows layer 8 as "Ground" when the object's layer
        // and the mask field name it.
        project.ExtraProjectKeys = ", \"layers\": { \"8\": \"Ground\" }";
        project.Open();
        using var log = EngineLog.Capture();
        // Object 1 refers to id 2, which appears later in the text, and also to itself in "many";
        // references therefore cannot depend on the order of objects in the file.
        var scene = Load("""
            { "id": 1, "name": "A", "tag": "Player", "layer": "Ground", "position": [1, 2, 3], "rotation": [0, 90, 0], "scale": [2, 2, 2],
              "components": [ { "type": "Everything",
                "count": 4, "speed": 2, "precise": 0.1, "big": 5000000000, "title": "T", "flag": true, "mood": "Angry",
                "size": [1, 2], "offset": { "x": 1, "z": 3 }, "quad": [1, 2, 3, 4], "turn": [0, 0, 90], "tint": "#FF000080",
                "mask": ["Default", "Ground"], "numbers": [1, 2, 3], "words": ["a", "b"],
                "holder": { "label": "file" }, "ranges": [ { "min": 5 }, {} ],
                "kind": "TestMarker", "other": { "ref": 2 }, "otherTransform": { "ref": 2 }, "sibling": { "ref": 2, "component": "Everything" },
                "many": [ { "ref": 2 }, { "ref": 1 } ], "hidden": "set", "baseSecret": 9, "enabled": false } ] },
            { "id": 2, "name": "B", "active": false, "components": [ { "type": "Everything", "mood": 0 } ] }
            """);

        Assert.Empty(log.Errors);
        var a = scene.RootObjects[0];
        var b = scene.RootObjects[1];
        var e = a.GetComponent<Everything>()!;
        Assert.Equal(("Player", 8), (a.Tag, a.Layer));
        Assert.Equal(new Vector3(1, 2, 3), a.Transform.LocalPosition);
        Assert.Equal(90f, a.Transform.LocalEulerAngles.Y, 3);
        Assert.Equal(new Vector3(2, 2, 2), a.Transform.LocalScale);
        Assert.Equal((4, 2f, 0.1, 5000000000L, "T", true, Mood.Angry), (e.count, e.speed, e.precise, e.big, e.title, e.flag, e.mood));
        // The object form of a vector may omit a component: offset gives only x and z, and y stays
        // 0.
        Assert.Equal((new Vector2(1, 2), new Vector3(1, 0, 3), new Vector4(1, 2, 3, 4)), (e.size, e.offset, e.quad));
        Assert.Equal(90f, MathUtil.ToEuler(e.turn).Z, 3);
        // The last two hex digits are alpha: 80 is 128, hence 128 / 255.
        Assert.Equal(new Color(1, 0, 0, 128 / 255f), e.tint);
        // Layer names become bits: Default is bit 0 and Ground bit 8, so the mask is 1 + 256 =
        // 257.
        Assert.Equal((1 << 0) | (1 << 8), e.mask.Value);
        Assert.Equal(new[] { 1, 2, 3 }, e.numbers);
        Assert.Equal(new[] { "a", "b" }, e.words);
        Assert.Equal(typeof(TestMarker), e.kind);
        Assert.Same(b, e.other);
        Assert.Same(b.Transform, e.otherTransform);
        Assert.Same(b.GetComponent<Everything>(), e.sibling);
        Assert.Equal(new[] { b, a }, e.many);
        // hidden is private and baseSecret is private in the base class; both are read because
        // they carry SerializeField.
        Assert.Equal(("set", 9, false), (e.Hidden, e.BaseSecret, e.Enabled));
        Assert.False(b.ActiveSelf);
        // An enum is accepted as a number as well as by name; here 0 gives Calm.
        Assert.Equal(Mood.Calm, b.GetComponent<Everything>()!.mood);
    }

    [Fact]
    public void AbsentKeysKeepWhatTheConstructorGave()
    {
        var holderBefore = new Everything().holder;
        var scene = Load("""{ "name": "A", "components": [ { "type": "Everything", "holder": { "range": { "max": 9 } }, "ranges": [ { "min": 5 } ] } ] }""");
        var e = scene.RootObjects[0].GetComponent<Everything>()!;
        // Merging goes down into nested objects: the file sets range.max alone, so label stays
        // "ctor" and range.min stays 1.
        Assert.Equal(("ctor", 1f, 9f), (e.holder.label, e.holder.range.min, e.holder.range.max));
        Assert.NotSame(holderBefore, e.holder);
        Assert.Equal((1.5f, "untitled", 7), (e.speed, e.title, e.runtimeOnly));
        // A list element starts from its own constructor too: min is 5 from the file and max keeps
        // 2.
        Assert.Equal((5f, 2f), (e.ranges[0].min, e.ranges[0].max));
        Assert.Equal(5, e.BaseSecret);
    }

    [Fact]
    public void ANullListOrNestedObjectInAFileLeavesAnEmptyListOrTheConstructorsObjectAndCopiesKeepNull()
    {
        using var log = EngineLog.Capture();
        var scene = Load("""
            { "name": "A", "components": [ { "type": "Everything", "numbers": null, "words": null, "holder": null, "ranges": null } ] },
            { "name": "Line", "components": [ { "type": "LineRenderer", "positions": null } ] }
            """);
        var e = scene.RootObjects[0].GetComponent<Everything>()!;

        // Looks at entries of every level, so a null here must not even cause a warning.
        Assert.Empty(log.Entries.Select(x => x.Message));
        Assert.Empty(e.numbers);
        Assert.Empty(e.words);
        Assert.Empty(e.ranges);
        Assert.Equal("ctor", e.holder.label);
        // Engine components read their lists every frame.
        EngineLoop.RunFrames(2);
        Assert.Empty(log.Errors);

        // Instantiate does not follow the file rule: a list set to null in code is null in the
        // copy, not replaced by an empty one.
        e.numbers = null!;
        var copy = EngineObject.Instantiate(e);
        Assert.Null(copy.numbers);
    }

    /// <summary>
    /// Each row gives one faulty component, the path where the message must point and a part of its
    /// text. The path goes as deep as the fault: "numbers": [1, "x"] is reported at numbers[1], and
    /// an unknown id at other.ref. The count 3000000000 is whole but above the int maximum of
    /// 2147483647, so it gets the range message. Null is an error for a vector such as offset,
    /// although lists and nested objects accept it.
    /// </summary>
    [Theory]
    [InlineData("""{ "type": "Everything", "count": "four" }""", "$.objects[0].components[0].count", "expected a whole number")]
    [InlineData("""{ "type": "Everything", "count": 1.5 }""", "$.objects[0].components[0].count", "expected a whole number")]
    [InlineData("""{ "type": "Everything", "count": 3000000000 }""", "$.objects[0].components[0].count", "within the range")]
    [InlineData("""{ "type": "Everything", "mood": "Sleepy" }""", "$.objects[0].components[0].mood", "one of Calm, Angry")]
    [InlineData("""{ "type": "Everything", "offset": [1, 2] }""", "$.objects[0].components[0].offset", "a 3D vector")]
    [InlineData("""{ "type": "Everything", "tint": "#GG0000" }""", "$.objects[0].components[0].tint", "a colour")]
    [InlineData("""{ "type": "Everything", "mask": ["Nowhere"] }""", "$.objects[0].components[0].mask", "'Nowhere' is not one")]
    [InlineData("""{ "type": "Everything", "numbers": [1, "x"] }""", "$.objects[0].components[0].numbers[1]", "expected a whole number")]
    [InlineData("""{ "type": "Everything", "holder": 3 }""", "$.objects[0].components[0].holder", "expected a Holder object")]
    [InlineData("""{ "type": "Everything", "other": { "ref": 99 } }""", "$.objects[0].components[0].other.ref", "no object with id 99")]
    [InlineData("""{ "type": "Everything", "other": 5 }""", "$.objects[0].components[0].other", "expected a reference")]
    [InlineData("""{ "type": "Everything", "sibling": { "ref": 1, "component": "TestMarker" } }""", "$.objects[0].components[0].sibling.component", "has no TestMarker component")]
    [InlineData("""{ "type": "Everything", "kind": "NoSuchType" }""", "$.objects[0].components[0].kind", "unknown type 'NoSuchType'")]
    [InlineData("""{ "type": "Everything", "kind": "List`1[[" }""", "$.objects[0].components[0].kind", "unknown type")]
    [InlineData("""{ "type": "Everything", "speed": [1] }""", "$.objects[0].components[0].speed", "expected a number")]
    [InlineData("""{ "type": "Everything", "words": "a" }""", "$.objects[0].components[0].words", "expected a list")]
    [InlineData("""{ "type": "Everything", "flag": 1 }""", "$.objects[0].components[0].flag", "expected true or false")]
    [InlineData("""{ "type": "Everything", "offset": null }""", "$.objects[0].components[0].offset", "found null")]
    [InlineData("""{ "type": "NoSuchComponent" }""", "$.objects[0].components[0].type", "unknown component type")]
    [InlineData("""{ "type": "Twin" }""", "$.objects[0].components[0].type", "'Twin' is ambiguous; use one of the full names Korvane.Engine.Tests.Scenes.FirstKind.Twin, Korvane.Engine.Tests.Scenes.SecondKind.Twin")]
    [InlineData("""{ "type": "FixtureBase" }""", "$.objects[0].components[0].type", "abstract")]
    [InlineData("""{ "count": 1 }""", "$.objects[0].components[0]", "no \"type\"")]
    public void BadFieldsAreErrorsNamingFileAndPath(string component, string path, string expected)
    {
        using var log = EngineLog.Capture();
        // Object A has id 1 so that the sibling row can refer to an existing object that lacks the
        // component; B follows to show that loading goes on after the fault.
        var scene = Load("""{ "id": 1, "name": "A", "components": [ """ + component + """ ] }, { "name": "B" }""");

        // Exactly one error is allowed, so a single fault must not cause follow-up messages.
        var error = Assert.Single(log.Errors);
        Assert.StartsWith("Main.json: " + path + ": ", error.Message);
        Assert.Contains(expected, error.Message);
        // The rest of the scene still loads.
        Assert.Equal(new[] { "A", "B" }, scene.RootObjects.Select(o => o.Name));
    }

    [Fact]
    public void BadFieldKeepsTheConstructorValue()
    {
        using var log = EngineLog.Capture();
        var e = Load("""{ "components": [ { "type": "Everything", "speed": "fast", "count": 2 } ] }""").RootObjects[0].GetComponent<Everything>()!;
        // speed keeps the constructor's 1.5, and count, which comes after the faulty key, is still
        // read.
        Assert.Equal((1.5f, 2), (e.speed, e.count));
    }

    /// <summary>
    /// Three keys that cannot be filled: one that matches no field, one marked NonSerializedField
    /// and one whose type is a dictionary. They are warnings because the component itself is still
    /// usable.
    /// </summary>
    [Theory]
    [InlineData("""{ "type": "Everything", "nonsense": 1 }""", "$.objects[0].components[0].nonsense", "has no field 'nonsense'")]
    [InlineData("""{ "type": "Everything", "runtimeOnly": 1 }""", "$.objects[0].components[0].runtimeOnly", "not a serialised field")]
    [InlineData("""{ "type": "Everything", "table": { "a": 1 } }""", "$.objects[0].components[0].table", "not a serialised field")]
    public void UnknownFieldsAreWarnings(string component, string path, string expected)
    {
        using var log = EngineLog.Capture();
        var e = Load("""{ "components": [ """ + component + """ ] }""").RootObjects[0].GetComponent<Everything>()!;

        Assert.Empty(log.Errors);
        var warning = Assert.Single(log.Warnings);
        Assert.StartsWith("Main.json: " + path + ": ", warning.Message);
        Assert.Contains(expected, warning.Message);
        // The constructor's values must survive, which shows that the file's values were reported
        // and not applied.
        Assert.Equal(7, e.runtimeOnly);
        Assert.Equal(1, e.table["ctor"]);
    }

    [Fact]
    public void FullOrPartlyQualifiedNamesSettleAmbiguityAndUnknownObjectKeysAreWarnings()
    {
        using var log = EngineLog.Capture();
        // "Twin" alone is ambiguous, but adding the enclosing class is enough to pick one; the
        // full namespace works as well. The unknown key "colour" sits on the object, so its path
        // has no components part.
        var go = Load("""{ "colour": "red", "components": [ { "type": "FirstKind.Twin" }, { "type": "Korvane.Engine.Tests.Scenes.SecondKind.Twin" } ] }""").RootObjects[0];
        Assert.Empty(log.Errors);
        Assert.NotNull(go.GetComponent<FirstKind.Twin>());
        Assert.NotNull(go.GetComponent<SecondKind.Twin>());
        Assert.StartsWith("Main.json: $.objects[0].colour: unknown object key 'colour'", Assert.Single(log.Warnings).Message);
    }

    [Fact]
    public void MalformedFileIsAnErrorAndLoadsNothing()
    {
        // Made before the failing load, to show that a file which cannot be parsed leaves the
        // current objects in place.
        new GameObject("Before");
        using var log = EngineLog.Capture();
        // The text stops inside the first object. Load is not used because it asserts a non-null
        // scene.
        var scene = SceneManager.LoadSceneFromJson("Broken", "{ \"objects\": [ { \"name\": \"A\" ");
        Assert.Null(scene);
        Assert.Contains("Broken.json: malformed file", Assert.Single(log.Errors).Message);
        Assert.NotNull(GameObject.Find("Before"));
    }

    [Fact]
    public void UnknownTagIsAnErrorAndTheObjectStaysUntagged()
    {
        using var log = EngineLog.Capture();
        var go = Load("""{ "name": "A", "tag": "Nope" }""").RootObjects[0];
        // The tag falls back to "Untagged" while the object itself is kept.
        Assert.Equal("Untagged", go.Tag);
        Assert.Contains("$.objects[0].tag: the tag 'Nope' is not in the project's tag table", Assert.Single(log.Errors).Message);
    }
}
