/*
 * Checks how list components take their contents back from saved state, first from hand-written
 * JSON given straight to SetState, then through a real save and load. The round trip fills one
 * component per entry of a table of list factories, saves, resets the engine, builds the same
 * scene with empty lists and lets an engine step load them. Scene objects and assets are replaced
 * between the two runs, so both sides are compared by path and not by reference. The last test
 * clears a list through an action and expects the emptiness to reach the storage.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Korvane.Engine;
using Korvane.Storage;
using Korvane.Tests.Values;
using Korvane.VUK;
using Korvane.VUK.Values;

namespace Korvane.Tests.Lists;

/// <summary>Saved lists read back from the JSON the storage files hold, and written there and back again.</summary>
public sealed class ListSavedStateTests : PersistenceFixture
{
    /// <summary>The saved "value" as the storage files hand it back, and what the list holds then.</summary>
    [Theory]
    [InlineData(typeof(FloatListValueComponent), "[1.5, 2.25]", "1.5 2.25")]
    [InlineData(typeof(FloatListValueComponent), "[1, \"NaN\", 0.5]", "1 NaN 0.5")]
    [InlineData(typeof(FloatListValueComponent), "[1, 2]", "unchanged")]
    [InlineData(typeof(IntegerListValueComponent), "[4, 5]", "4 5")]
    [InlineData(typeof(IntegerListValueComponent), "[]", "")]
    [InlineData(typeof(IntegerListValueComponent), "[1, \"a\"]", "InvalidCastException")]
    [InlineData(typeof(IntegerListValueComponent), "[1, 2.5]", "unchanged")]
    [InlineData(typeof(StringListValueComponent), "[\"x\", null]", "x null")]
    [InlineData(typeof(StringListValueComponent), "\"x\"", "unchanged")]
    [InlineData(typeof(StringListValueComponent), "null", "unchanged")]
    [InlineData(typeof(StringListValueComponent), "{ \"a\": 1 }", "unchanged")]
    [InlineData(typeof(Vector3ListValueComponent), "[[1, 2, 3], [0.5, 0, -1]]", "<1, 2, 3> <0.5, 0, -1>")]
    [InlineData(typeof(Vector3ListValueComponent), "[[1, 2]]", "InvalidCastException")]
    [InlineData(typeof(Vector3ListValueComponent), "[1, 2, 3]", "unchanged")]
    [InlineData(typeof(Vector2ListValueComponent), "[[1, 2], null]", "InvalidCastException")]
    [InlineData(typeof(QuaternionListValueComponent), "[[0, 0, 0, 1]]", "{X:0 Y:0 Z:0 W:1}")]
    [InlineData(typeof(LayerMaskListValueComponent), "[5, -1]", "5 -1")]
    [InlineData(typeof(UntypedListValueComponent), "[1, 2]", "1:Int32 2:Int32")]
    [InlineData(typeof(UntypedListValueComponent), "[\"a\", \"b\"]", "a:String b:String")]
    [InlineData(typeof(UntypedListValueComponent), "[1, \"a\", true, { \"$kind\": \"float\", \"value\": 2.5 }, { \"$kind\": \"Vector2\", \"value\": [1, 2] }]", "1:Int32 a:String True:Boolean 2.5:Single <1, 2>:Vector2")]
    [InlineData(typeof(GameObjectListValueComponent), "[{ \"object\": \"Holder/list\" }, 3]", "InvalidCastException")]
    public void ASavedListIsReadBackItemByItem(Type kind, string saved, string expected)
    {
        // Describe formats numbers with the current culture, so the expected texts need one with a
        // decimal point. With a decimal comma, 1.5 would read "1,5".
        using var culture = new CultureScope("en-US");
        var (component, before) = Made(kind);
        var state = Json.ParseObject("{ \"name\": \"list\", \"value\": " + saved + " }");

        // The exception is recorded and not asserted here, because rows that load, rows that
        // change nothing and rows that fail share this call.
        var outcome = Record.Exception(() => component.SetState(null!, state));

        var after = (IList?)((IVUKValue)component).GetGenericValue(Context);
        // Failing and ignored rows share this branch because both must leave the very same list in
        // place. For integers, [1, 2.5] expects no exception, while [1, "a"] expects
        // InvalidCastException, and its readable first item must not show. An exception in a row
        // that expects items also lands here and fails on the name.
        if (outcome is not null || expected == "unchanged")
        {
            Assert.Equal(expected == "unchanged" ? null : expected, outcome?.GetType().Name);
            Assert.Same(before, after);
            return;
        }
        // A successful read must put a new list in place. For "[]" the old and the new list are
        // both empty, so only identity tells them apart.
        Assert.NotSame(before, after);
        var typed = kind == typeof(UntypedListValueComponent);
        Assert.Equal(expected, string.Join(" ", after!.Cast<object?>().Select(i => Describe(i, typed))));
    }

    /// <summary>
    /// A state without a "value" entry throws, unlike one whose "value" is null, which the rows
    /// above expect to change nothing. One identity check at the end covers both failures.
    /// </summary>
    [Fact]
    public void NoStateOrNoValueFailsAndLeavesTheList()
    {
        var (component, before) = Made(typeof(IntegerListValueComponent));
        Assert.Throws<ArgumentNullException>(() => component.SetState(null!, null));
        Assert.Throws<KeyNotFoundException>(() => component.SetState(null!, new Dictionary<string, object?> { ["name"] = "list" }));
        Assert.Same(before, ((IVUKValue)component).GetGenericValue(Context));
    }

    /// <summary>
    /// The steps depend on their order: targets before the expected keys, keys before the reset,
    /// and targets again before the second build, since the saved paths must lead to objects of the
    /// new run.
    /// </summary>
    [Fact]
    public void EveryListKindSurvivesARoundTripThroughTheFiles()
    {
        using var project = new ValueProject();
        var material = AssetDatabase.Load<Material>("materials/Red")!;
        var sprite = AssetDatabase.Load<Sprite>("textures/icon")!;
        var clip = AssetDatabase.Load<AudioClip>("sounds/beep")!;
        var settings = AssetDatabase.Load<ConfigurationAsset>("settings/Game")!;
        // The entries are factories because the scene objects they look up exist only after
        // MakeTargets. Each call also makes a new list, so the one the expected keys are taken
        // from is not the one put into the component.
        var lists = new Dictionary<Type, Func<IList>>
        {
            [typeof(IntegerListValueComponent)] = () => new List<int> { 3, -1, int.MaxValue },
            [typeof(FloatListValueComponent)] = () => new List<float> { 2f, 0.1f, float.NaN },
            [typeof(StringListValueComponent)] = () => new List<string?> { "b", null, "ä" },
            [typeof(Vector2ListValueComponent)] = () => new List<Vector2> { new(1, 2), Vector2.Zero },
            [typeof(Vector3ListValueComponent)] = () => new List<Vector3> { new(1, 2, 3) },
            [typeof(QuaternionListValueComponent)] = () => new List<Quaternion> { Quaternion.CreateFromYawPitchRoll(0.3f, 0.2f, 0.1f) },
            [typeof(LayerMaskListValueComponent)] = () => new List<LayerMask> { new(5), LayerMask.Everything },
            [typeof(GameObjectListValueComponent)] = () => new List<GameObject> { SceneObject("Target/Inner"), SceneObject("Target") },
            [typeof(AudioClipListValueComponent)] = () => new List<AudioClip> { clip, clip },
            [typeof(SpriteListValueComponent)] = () => new List<Sprite> { sprite },
            [typeof(MaterialListValueComponent)] = () => new List<Material> { material },
            [typeof(ScriptableObjectListValueComponent)] = () => new List<ConfigurationAsset> { settings },
            [typeof(UntypedListValueComponent)] = () => new List<object?> { 1, 2.5f, "x", new Vector3(1, 2, 3), new LayerMask(4), material, null },
        };
        MakeTargets();
        // What each list stands for, taken before the new run replaces the objects and assets.
        var expected = lists.ToDictionary(p => p.Key, p => p.Value().Cast<object?>().Select(Key).ToList());
        // The capture spans only the build and the save, so a log entry there of any severity but
        // Info fails the test.
        using (var log = EngineLog.Capture())
        {
            Build(lists, afresh: false);
            Assert.Equal(true, Conductor.instance!.GetComponent<ValueHolder>()!.Save(null, null).result);
            Assert.DoesNotContain(log.Entries, e => e.Severity != LogSeverity.Info);
        }

        // A new run: the same scene with empty lists, then the host loads the globals.
        EngineLoop.Reset();
        // Set after the reset and to the same folder, so that the second run reads the files the
        // first one wrote.
        Application.PersistentDataPath = Data;
        project.Reopen();
        MakeTargets();
        // These lists start empty, so items found in them after the step can only come from the
        // files.
        var loaded = Build(lists, afresh: true);
        EngineLoop.Step();

        Assert.True(Conductor.instance!.Started);
        foreach (var (kind, items) in expected)
        {
            var list = (IList)((IVUKValue)loaded[kind]).GetGenericValue(Context)!;
            // The keys are compared by value, and float.NaN counts as equal to itself under
            // Equals, so the NaN in the float list can be checked like the other items.
            Assert.Equal(items, list.Cast<object?>().Select(Key));
            // Compares the types of the keys, so an untyped 1 must come back as Int32 and 2.5f as
            // Single. Scene objects and assets are strings by this point, and null has no type.
            Assert.Equal(items.Select(i => i?.GetType()), list.Cast<object?>().Select(Key).Select(i => i?.GetType()));
        }
    }

    /// <summary>One list component of the kind on a holder, holding a new empty list of its own.</summary>
    private static (VUKCustomMonoBehaviour component, IList before) Made(Type kind)
    {
        var holder = new GameObject("Holder");
        holder.AddComponent<ValueHolder>();
        var component = (VUKCustomMonoBehaviour)Child(holder, "list").AddComponent(kind);
        // The caller gets this instance too, which lets a test tell an untouched list from an
        // equal copy.
        var before = ((IVUKListValue)component).CreateNewList();
        ((IVUKValue)component).SetGenericValue(new VUKContext(), before);
        return (component, before);
    }

    private static string Describe(object? item, bool typed)
    {
        // Floats and vectors take the IFormattable arm and so follow the culture. Strings,
        // booleans and quaternions are not IFormattable and fall through to ToString, which gives
        // texts such as "True" and "{X:0 Y:0 Z:0 W:1}".
        var text = item switch
        {
            null => "null",
            LayerMask mask => mask.Value.ToString(CultureInfo.InvariantCulture),
            IFormattable f => f.ToString(null, CultureInfo.CurrentCulture),
            _ => item.ToString()!,
        };
        // The type name shows which type an untyped item was read as: 2.5 becomes "2.5:Single".
        return typed ? text + ":" + item?.GetType().Name : text;
    }

    /// <summary>Scene objects and assets by what they stand for, so that a new run's copies compare equal.</summary>
    private static object? Key(object? item) => item switch
    {
        GameObject obj => "object " + StoredPath(obj),
        EngineObject asset => "asset " + AssetDatabase.GetAssetPath(asset),
        _ => item,
    };

    /// <summary>
    /// Climbs to the root and joins the names on the way back, so Inner below Target gives
    /// "Target/Inner", the form SceneObject takes.
    /// </summary>
    private static string StoredPath(GameObject obj) => obj.Transform.Parent is null ? obj.Name : StoredPath(obj.Transform.Parent.GameObject) + "/" + obj.Name;

    /// <summary>
    /// Runs once in each run and must build the same names and nesting, or the stored paths would
    /// find no object after the reset.
    /// </summary>
    private static void MakeTargets()
    {
        var target = new GameObject("Target");
        new GameObject("Inner").Transform.SetParent(target.Transform, false);
    }

    /// <summary>
    /// Splits at the first slash only: "Target/Inner" finds the root "Target" and then "Inner"
    /// below it. A path with no slash is the root itself. The objects must already exist, as a
    /// missing one is not handled.
    /// </summary>
    private static GameObject SceneObject(string path)
    {
        var slash = path.IndexOf('/');
        var root = GameObject.Find(slash < 0 ? path : path[..slash])!;
        return slash < 0 ? root : root.Transform.Find(path[(slash + 1)..])!.GameObject;
    }

    /// <summary>
    /// Both runs go through here, so the components get the same names below the same kind of host.
    /// The flag chooses between an empty list and the factory's items.
    /// </summary>
    private static Dictionary<Type, IVUKValue> Build(Dictionary<Type, Func<IList>> lists, bool afresh)
    {
        var made = new Dictionary<Type, IVUKValue>();
        Host(StorageLevel.Global, "game", root =>
        {
            foreach (var (kind, make) in lists)
            {
                // The child is named after the component type, which keeps the names distinct and
                // the same in both runs.
                var component = (VUKCustomMonoBehaviour)Child(root, kind.Name).AddComponent(kind);
                component.persist = true;
                var value = afresh ? ((IVUKListValue)component).CreateNewList() : make();
                // The static type of the list differs by kind, so the public field is set by
                // reflection. The list must have exactly the item type the field declares, or
                // SetValue throws.
                kind.GetField("value")!.SetValue(component, value);
                made[kind] = (IVUKValue)component;
            }
        });
        return made;
    }
}

/// <summary>Lists edited in place with no announcement are still saved.</summary>
public sealed class ListEditedInPlaceSaveTests : PersistenceFixture
{
    /// <summary>
    /// The list is saved with two items, cleared in place, and then loaded over a list with other
    /// contents.
    /// </summary>
    [Fact]
    public void AClearedListIsSavedAndLoadsEmpty()
    {
        IntegerListValueComponent? scores = null;
        var (holder, storage) = Host(StorageLevel.Global, "game", root =>
        {
            scores = Value<IntegerListValueComponent>(root, "scores");
            scores.value = new List<int> { 3, 4 };
        });
        EngineLoop.Step();
        Assert.Equal(true, holder.Save(null, null).result);
        var clear = ListActionFixture.Action<ClearListValueAction>();
        clear.targetList = ListActionFixture.GlobalRef("scores");

        clear.Run(Context);
        EngineLoop.Advance(1);

        // Save was called only once, so the second save must have come about by itself in the time
        // advanced after the clear.
        Assert.Equal(2, storage.saveTimes.Count);
        EngineLoop.Reset();
        Application.PersistentDataPath = Data;
        IntegerListValueComponent? again = null;
        Host(StorageLevel.Global, "game", root =>
        {
            again = Value<IntegerListValueComponent>(root, "scores");
            // The new run starts with an item, so an empty list at the end proves that the saved
            // emptiness was loaded and not merely that nothing was.
            again.value = new List<int> { 9 };
        });
        EngineLoop.Step();
        Assert.Empty(again!.value);
    }
}
