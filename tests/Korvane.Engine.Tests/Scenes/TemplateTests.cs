/*
 * Checks what templates are and how they are used: they load as inert objects outside any scene,
 * may refer to one another, and are copied when placed in a scene or instantiated. Tests write
 * JSON assets into a temporary project, open it, and usually build a scene through Load, which
 * wraps a list of objects in scene JSON. Door is the component used throughout; its fields hold
 * the kinds of reference under test, and its Awake adds to a shared list that shows which objects
 * came alive. That list and the engine state are global, so the constructor resets both before a
 * test.
 */
namespace Korvane.Engine.Tests.Scenes;

public sealed class TemplateTests : IDisposable
{
    /// <summary>
    /// Static because the engine creates the Door components and they have no link to the test
    /// object. It outlives a test, so the constructor must clear it.
    /// </summary>
    private static readonly List<string> calls = new();
    private readonly TestProject project = new();

    public TemplateTests()
    {
        EngineLoop.Reset();
        calls.Clear();
    }

    public void Dispose() => project.Dispose();

    /// <summary>
    /// Named "TemplateTests.Door" in the JSON, with the outer class in front. The fields cover a
    /// reference to a component, to a game object and to a settings asset.
    /// </summary>
    public sealed class Door : Behaviour
    {
        public string id = "";
        public Door? pair;
        public GameObject? spawns;
        public TestSettings? settings;
        /// <summary>
        /// Prefixed with id, so a Door whose JSON sets no id logs ".Awake".
        /// </summary>
        protected internal override void Awake() => calls.Add(id + ".Awake");
    }

    /// <summary>
    /// Takes the inside of the objects array, so several objects are passed separated by commas.
    /// The scene comes from text and needs no scene file in the project.
    /// </summary>
    private static Scene Load(string objects)
    {
        var scene = SceneManager.LoadSceneFromJson("Main", "{ \"objects\": [" + objects + "] }");
        Assert.NotNull(scene);
        return scene!;
    }

    /// <summary>
    /// Red and Blue name each other through spawns, and the settings asset names itself through
    /// next. Such loops are allowed because a reference only points at the other template and does
    /// not place a copy of it.
    /// </summary>
    [Fact]
    public void TemplatesAreInertAndTemplatesMayReferToEachOther()
    {
        project.Asset("templates/Red.json", """{ "name": "Red", "components": [ { "type": "TemplateTests.Door", "id": "red", "spawns": { "asset": "templates/Blue" }, "settings": { "asset": "config/Main" } } ] }""");
        project.Asset("templates/Blue.json", """{ "components": [ { "type": "TemplateTests.Door", "id": "blue", "spawns": { "asset": "templates/Red" } } ] }""");
        project.Asset("config/Main.json", """{ "type": "TestSettings", "level": 3, "prefab": { "asset": "templates/Blue" }, "next": { "asset": "config/Main" } }""");
        project.Open();
        using var log = EngineLog.Capture();

        var scene = Load("""{ "name": "User", "components": [ { "type": "TemplateTests.Door", "id": "user", "spawns": { "asset": "templates/Red" } } ] }""");

        Assert.Empty(log.Errors);
        var user = scene.RootObjects[0].GetComponent<Door>()!;
        var red = user.spawns!;
        // Follows user to Red to Blue; the next checks show that Blue leads back to the very same
        // Red. Blue's JSON has no name, so its name comes from the file.
        var blue = red.GetComponent<Door>()!.spawns!;
        Assert.Equal(("Red", "Blue"), (red.Name, blue.Name));
        Assert.Same(red, blue.GetComponent<Door>()!.spawns);
        Assert.True(red.IsTemplate);
        Assert.Null(red.Scene);
        // Three Doors were loaded, but only the one in the scene wakes. The two in templates are
        // also hidden from the searches below, even when inactive objects are included.
        Assert.Equal(new[] { "user.Awake" }, calls);
        Assert.Null(GameObject.Find("Red"));
        Assert.Single(GameObject.FindObjectsOfType<Door>(includeInactive: true));

        var settings = red.GetComponent<Door>()!.settings!;
        // The settings are reached from Red and from themselves, yet loadedCalls is 1, so both
        // references share one loaded object.
        Assert.Equal((3, "Main", 1), (settings.level, settings.Name, settings.loadedCalls));
        Assert.Same(blue, settings.prefab);
        Assert.Same(settings, settings.next);
        // The cache hands out the same template every time.
        Assert.Same(red, Project.Current!.LoadAsset("templates/Red", typeof(GameObject)));
    }

    /// <summary>
    /// Tries both directions: a live object under a template, and a template's child under a live
    /// object. Both calls must log an error and leave the parents as they were, or a template would
    /// gain scene objects or lose its own parts.
    /// </summary>
    [Fact]
    public void ATemplateAndASceneObjectCannotBeParentedIntoEachOther()
    {
        project.Asset("templates/Coin.json", """{ "name": "Coin", "children": [ { "name": "Shine" } ] }""");
        project.Open();
        var template = (GameObject)Project.Current!.LoadAsset("templates/Coin", typeof(GameObject))!;
        var shine = template.Transform.GetChild(0);
        var live = new GameObject("Live");
        var door = live.AddComponent<Door>();
        door.id = "live";
        using var log = EngineLog.Capture();

        live.Transform.SetParent(template.Transform);
        shine.SetParent(live.Transform);

        // One error for each refused SetParent.
        Assert.Equal(2, log.Errors.Count());
        Assert.Null(live.Transform.Parent);
        Assert.Same(live.Scene, SceneManager.ActiveScene);
        Assert.Same(template.Transform, shine.Parent);
        Assert.True(shine.GameObject.IsTemplate);
        Assert.Same(live, GameObject.Find("Live"));
    }

    /// <summary>
    /// Ids belong to the template file: 2 and 3 are looked up inside House, whether the reference
    /// is written in House or in the scene.
    /// </summary>
    [Fact]
    public void ReferencesIntoATemplateNameAnObjectAndComponentByTheTemplatesIds()
    {
        // Front names only object 3, and the Door on it is found from the type of the field. Back
        // names the component outright. Both forms must give the same kind of result.
        project.Asset("templates/House.json", """
            { "id": 1, "name": "House", "children": [
                { "id": 2, "name": "Front", "components": [ { "type": "TemplateTests.Door", "id": "front", "pair": { "ref": 3 } } ] },
                { "id": 3, "name": "Back", "components": [ { "type": "TemplateTests.Door", "id": "back", "pair": { "ref": 2, "component": "TemplateTests.Door" } } ] } ] }
            """);
        project.Open();
        using var log = EngineLog.Capture();
        var scene = Load("""{ "components": [ { "type": "TemplateTests.Door", "pair": { "asset": "templates/House", "ref": 3, "component": "TemplateTests.Door" } } ] }""");

        Assert.Empty(log.Errors);
        // The scene's Door points at Back (3), Back's pair is Front (2), and Front's pair is Back
        // again, so two steps return to the same component.
        var back = scene.RootObjects[0].GetComponent<Door>()!.pair!;
        Assert.Equal("back", back.id);
        Assert.Equal("front", back.pair!.id);
        Assert.Same(back, back.pair.pair);
        Assert.True(back.GameObject.IsTemplate);
    }

    /// <summary>
    /// Covers how a placed template is merged with the keys written beside it in the scene.
    /// </summary>
    [Fact]
    public void TemplateInstancesInAScenePlaceCopies()
    {
        project.Asset("templates/Coin.json", """{ "name": "Coin", "scale": [2, 2, 2], "components": [ { "type": "TemplateTests.Door", "id": "coin" } ], "children": [ { "name": "Shine" } ] }""");
        project.Open();
        // The first copy overrides only the position, so X is 1 while the scale of 2 comes from
        // the template. The second overrides name and active and adds a child. The third refers to
        // the first by its scene id.
        var scene = Load("""
            { "id": 1, "template": "templates/Coin", "position": [1, 0, 0] },
            { "template": "templates/Coin", "name": "Gold", "active": false, "children": [ { "name": "Extra" } ] },
            { "components": [ { "type": "TemplateTests.Door", "spawns": { "ref": 1 } } ] }
            """);
        var first = scene.RootObjects[0];
        var gold = scene.RootObjects[1];
        Assert.Equal(("Coin", 1f, 2f), (first.Name, first.Transform.LocalPosition.X, first.Transform.LocalScale.X));
        Assert.False(first.IsTemplate);
        Assert.Equal(("Gold", false), (gold.Name, gold.ActiveSelf));
        // Children from the template come first and those added by the scene follow.
        Assert.Equal(new[] { "Shine", "Extra" }, gold.Transform.Children.Select(c => c.GameObject.Name));
        Assert.Same(first, scene.RootObjects[2].GetComponent<Door>()!.spawns);
        // Gold is inactive, so its Door does not wake. The entries are from the first copy and
        // from the third object, which has no id.
        Assert.Equal(new[] { "coin.Awake", ".Awake" }, calls);
    }

    /// <summary>
    /// Each row breaks template A in one way: it places itself, refers to an id it does not
    /// contain, names an absent asset, leaves the asset folder, offers a template where settings
    /// are wanted, or is cut off mid-array. The scene reaches A through the spawns field of a Door.
    /// </summary>
    [Theory]
    [InlineData("templates/A.json", """{ "name": "A", "children": [ { "template": "templates/A" } ] }""", "template cycle")]
    [InlineData("templates/A.json", """{ "name": "A", "components": [ { "type": "TemplateTests.Door", "pair": { "ref": 5 } } ] }""", "a template cannot refer to scene objects")]
    [InlineData("templates/A.json", """{ "name": "A", "components": [ { "type": "TemplateTests.Door", "spawns": { "asset": "templates/Missing" } } ] }""", "no asset 'templates/Missing'")]
    [InlineData("templates/A.json", """{ "name": "A", "components": [ { "type": "TemplateTests.Door", "spawns": { "asset": "../project" } } ] }""", "leaves its root")]
    [InlineData("templates/A.json", """{ "name": "A", "components": [ { "type": "TemplateTests.Door", "settings": { "asset": "templates/A" } } ] }""", "is a template, not a TestSettings")]
    [InlineData("templates/A.json", """{ "name": "A", "components": [ ] """, "malformed file")]
    public void TemplateProblemsAreErrors(string file, string json, string message)
    {
        project.Asset(file, json);
        project.Asset("templates/B.json", """{ "name": "B", "children": [ { "template": "templates/C" } ] }""");
        project.Asset("templates/C.json", """{ "name": "C", "children": [ { "template": "templates/B" } ] }""");
        project.Open();
        using var log = EngineLog.Capture();
        Load("""{ "name": "User", "components": [ { "type": "TemplateTests.Door", "spawns": { "asset": "templates/A" } } ] }""");
        // Looks for the message among the errors and does not fix how many there are.
        Assert.Contains(log.Errors, e => e.Message.Contains(message));
    }

    /// <summary>
    /// B and C place each other, which could never end. Outer places Inner, and Inner's Door refers
    /// back to Outer while Outer is still being built, so a loop with one placing and one reference
    /// is a cycle too, unlike the pure references between Red and Blue.
    /// </summary>
    [Fact]
    public void MutualTemplateInstancesAreACycleNotACrash()
    {
        project.Asset("templates/Outer.json", """{ "name": "Outer", "children": [ { "template": "templates/Inner" } ] }""");
        project.Asset("templates/Inner.json", """{ "name": "Inner", "components": [ { "type": "TemplateTests.Door", "spawns": { "asset": "templates/Outer" } } ] }""");
        project.Asset("templates/B.json", """{ "name": "B", "children": [ { "template": "templates/C" } ] }""");
        project.Asset("templates/C.json", """{ "name": "C", "children": [ { "template": "templates/B" } ] }""");
        project.Open();
        using var log = EngineLog.Capture();
        var scene = Load("""{ "template": "templates/B" }, { "template": "templates/Outer" }""");
        // The message must show the path through the files, so the two cycles can be told apart by
        // the file in front of the arrow.
        Assert.Contains(log.Errors, e => e.Message.Contains("template cycle") && e.Message.Contains("templates/B.json -> "));
        Assert.Contains(log.Errors, e => e.Message.Contains("template cycle") && e.Message.Contains("templates/Outer.json -> "));
        // The cycle costs only the bad link; Outer itself is still placed.
        Assert.Equal("Outer", scene.RootObjects.Last().Name);
    }

    /// <summary>
    /// Loading leaves the list empty, and Instantiate then wakes the copy at once, with no engine
    /// step between. The last checks make sure that copying did not bring the template itself into
    /// a scene.
    /// </summary>
    [Fact]
    public void CopyOfATemplateRunsTheLifecycleAndLeavesTheTemplateInert()
    {
        project.Asset("templates/Door.json", """{ "name": "Door", "components": [ { "type": "TemplateTests.Door", "id": "door" } ] }""");
        project.Open();
        var template = AssetDatabase.Load<GameObject>("templates/Door")!;
        Assert.Empty(calls);

        var copy = EngineObject.Instantiate(template);
        Assert.Equal(new[] { "door.Awake" }, calls);
        Assert.Equal("Door(Clone)", copy.Name);
        Assert.True(copy.ActiveInHierarchy);
        Assert.Same(copy, GameObject.Find("Door(Clone)"));
        Assert.Null(template.Scene);
        Assert.False(template.GetComponent<Door>()!.IsActiveAndEnabled);
    }
}
