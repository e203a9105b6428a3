/*
 * Exercises how a value holder writes its values to storage and reads them back. A change queues a
 * save that runs half a second of game time later and takes along what was written meanwhile.
 * Quitting, or destroying the holder's object, writes a pending save early, and Save and Load can
 * also be called directly. Helpers inherited from PersistenceFixture build the host, with its
 * values added in a callback, and read the files. Many tests step the engine loop first, so that
 * the host has started and loaded before they write.
 */
using System.Numerics;
using Korvane.Engine;
using Korvane.Storage;
using Korvane.Tests.Storage;
using Korvane.VUK;
using Korvane.VUK.Values;

namespace Korvane.Tests.Values;

public sealed class HolderPersistenceTests : PersistenceFixture
{
    [Fact]
    public void TenWritesWithinAFractionOfASecondGiveOneSaveWithTheLastValues()
    {
        IntegerValueComponent? score = null;
        StringValueComponent? title = null;
        // The callback has run by the time Host returns, as the components it assigns are used
        // right after; hence the null-forgiving marks below.
        var (_, storage) = Host(StorageLevel.Global, "game", root =>
        {
            score = Value<IntegerValueComponent>(root, "score");
            title = Value<StringValueComponent>(root, "title");
        });
        EngineLoop.Step(0.04f);
        // Also the time of the first write, since the loop writes before it steps.
        var first = Time.ElapsedTime;
        for (var i = 1; i <= 10; i++)
        {
            score!.SetValue(Context, i);
            title!.SetValue(Context, "round " + i);
            EngineLoop.Step(0.04f);
        }
        // Ten frames of 0.04 s make 0.4 s, still short of the half second.
        Assert.Empty(storage.saveTimes);

        EngineLoop.Advance(0.3, 0.04f);

        var saved = Assert.Single(storage.saveTimes);
        // The delay runs from the first write, with about two frames of leeway. Had later writes
        // restarted it, the last one, at 0.36 s, would move the save to 0.86 s, and the 0.7 s
        // played would show none.
        Assert.InRange(saved - first, 0.5f, 0.5f + 0.09f);
        Assert.Equal(10, SavedValue("score", "game"));
        Assert.Equal("round 10", SavedValue("title", "game"));

        // A write after the save has run queues the next one, half a second after that write.
        score!.SetValue(Context, 11);
        var again = Time.ElapsedTime;
        EngineLoop.Advance(1, 0.04f);
        Assert.Equal(2, storage.saveTimes.Count);
        Assert.InRange(storage.saveTimes[1] - again, 0.5f, 0.5f + 0.09f);
        Assert.Equal(11, SavedValue("score", "game"));
    }

    [Fact]
    public void SavesWaitWhileTheGameIsPaused()
    {
        IntegerValueComponent? score = null;
        var (_, storage) = Host(StorageLevel.Global, "game", root => score = Value<IntegerValueComponent>(root, "score"));
        EngineLoop.Step();
        // At a time scale of 0 game time stands still, so the half second does not run down while
        // the loop advances. Once the scale is 1 again, 0.6 s are enough.
        Time.TimeScale = 0f;
        score!.SetValue(Context, 3);
        EngineLoop.Advance(3);
        Assert.Empty(storage.saveTimes);

        Time.TimeScale = 1f;
        EngineLoop.Advance(0.6);
        Assert.Single(storage.saveTimes);
        Assert.Equal(3, SavedValue("score", "game"));
    }

    [Fact]
    public void APendingSaveIsWrittenWhenTheGameQuits()
    {
        IntegerValueComponent? score = null;
        var (holder, storage) = Host(StorageLevel.Global, "game", root => score = Value<IntegerValueComponent>(root, "score"));
        EngineLoop.Step();
        score!.SetValue(Context, 42);
        Assert.True(holder.HasQueuedSave);

        // No frame runs between the write and the quit, so the save cannot come from the delay.
        EngineLoop.Quit();

        Assert.Single(storage.saveTimes);
        Assert.Equal(42, SavedValue("score", "game"));
    }

    [Fact]
    public void APendingSaveIsWrittenWhenTheHoldersObjectIsDestroyed()
    {
        IntegerValueComponent? level = null;
        var (_, storage) = Host(StorageLevel.Global, "game");
        var obj = new GameObject("Chest");
        // Kept inactive while the level, the key and the component are set, so the holder does not
        // wake up half configured.
        obj.SetActive(false);
        var chest = obj.AddComponent<ValueHolder>();
        chest.storageLevel = StorageLevel.Global;
        chest.storageKey = "chest";
        level = Value<IntegerValueComponent>(obj, "level");
        obj.SetActive(true);
        EngineLoop.Step();
        level.SetValue(Context, 2);

        EngineObject.Destroy(obj);
        // The destruction takes effect in this step. The second played after it gives the delayed
        // save time to run, and the single save time shows that it does not write again.
        EngineLoop.Step();
        EngineLoop.Advance(1);

        Assert.Single(storage.saveTimes);
        Assert.Equal(2, SavedValue("level", "chest"));
    }

    [Fact]
    public void AHolderWithoutAStorageLevelNeverSaves()
    {
        IntegerValueComponent? score = null;
        var (holder, storage) = Host(StorageLevel.None, "game", root => score = Value<IntegerValueComponent>(root, "score"));
        EngineLoop.Step();
        score!.SetValue(Context, 1);
        Assert.False(holder.HasQueuedSave);
        // Without a storage level both calls answer true and touch no storage.
        Assert.Equal(true, holder.Save(null, null).result);
        Assert.Equal(true, holder.Load().result);
        EngineLoop.Advance(1);
        Assert.Empty(storage.saveTimes);
        // EnumerateFiles throws for a missing directory, and the data directory may not have been
        // made, so its existence is checked first.
        Assert.False(Directory.Exists(Data) && Directory.EnumerateFiles(Data, "*.kvs", SearchOption.AllDirectories).Any());
    }

    [Fact]
    public void WithoutAConductorNothingQueuesSavesFailAndLoadsAnswerFalse()
    {
        var obj = new GameObject("Alone");
        var holder = obj.AddComponent<ValueHolder>();
        holder.storageLevel = StorageLevel.Global;
        // Even an explicit request is dropped when there is no conductor.
        holder.QueueSave();
        Assert.False(holder.HasQueuedSave);
        var save = holder.Save(null, null);
        // Save does not throw: the exception arrives as the result of the deferred. Load, lacking
        // the same service, answers a plain false.
        Assert.Equal("No storage service.", Assert.IsType<InvalidOperationException>(save.result).Message);
        save.AddErrback((_, _) => null);
        Assert.Equal(false, holder.Load().result);
    }

    [Fact]
    public void AnEmptyStorageKeyIsMadeOnceAndKept()
    {
        // The host's own holder gets no storage level, so the two saves counted at the end are the
        // bag's.
        var (_, storage) = Host(StorageLevel.None, "game", moreServices: []);
        var obj = new GameObject("Bag");
        obj.SetActive(false);
        var bag = obj.AddComponent<ValueHolder>();
        bag.storageLevel = StorageLevel.Global;
        Value<IntegerValueComponent>(obj, "items").value = 3;
        obj.SetActive(true);

        Assert.Equal(true, bag.Save(null, null).result);
        // The first save makes a key in the form of a lower-case GUID and keeps it in the field
        // and in the file. The second has to reuse it, or the values would land under a new key
        // and the first save would no longer be found.
        var key = bag.storageKey!;
        Assert.Matches("^[0-9a-f]{8}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{12}$", key);
        Assert.Equal(true, bag.Save(null, null).result);
        Assert.Equal(key, bag.storageKey);
        Assert.Equal(key, ReadSave(key)["storageKey"]);
        Assert.Equal(3, SavedValue("items", key));
        Assert.Equal(2, storage.saveTimes.Count);
    }

    [Fact]
    public void OnlyPersistedActiveComponentsAreSavedAndLoaded()
    {
        IntegerValueComponent? kept = null, transient = null, hidden = null, unsaved = null;
        var (holder, _) = Host(StorageLevel.Global, "game", root =>
        {
            kept = Value<IntegerValueComponent>(root, "kept");
            transient = Value<IntegerValueComponent>(root, "transient", persist: false);
            var shelf = Child(root, "shelf");
            shelf.SetActive(false);
            hidden = Value<IntegerValueComponent>(shelf, "hidden");
            unsaved = Value<IntegerValueComponent>(root, "unsaved");
        });
        // Despite its name, unsaved is written by the save below, as it persists and is active;
        // its entry is cut from the file by hand afterwards. What stays out is transient, for its
        // persist flag, and hidden, for its inactive object.
        kept!.value = transient!.value = hidden!.value = unsaved!.value = 1;
        Assert.Equal(true, holder.Save(null, null).result);
        var values = (Dictionary<string, object?>)ReadSave("game")["values"]!;
        Assert.Equal(new[] { "kept", "unsaved" }, values.Keys);

        // A file without an entry for "unsaved" leaves it alone.
        values.Remove("unsaved");
        ((Dictionary<string, object?>)values["kept"]!)["value"] = 5;
        // Read again for the outer fields; its values are then replaced with the edited dictionary
        // before the file is written back.
        var file = ReadSave("game");
        file["values"] = values;
        File.WriteAllText(SaveFile("game"), Json.Serialize(file));
        // With 2 in all four, whatever the load changes stands out: kept takes the 5 from the
        // file, the others keep their 2.
        kept.value = transient.value = hidden.value = unsaved.value = 2;

        // A successful load has the holder itself as its result, where a holder without a level
        // gives true and one without a conductor false.
        Assert.Same(holder, holder.Load().result);
        Assert.Equal((5, 2, 2, 2), (kept.value, transient.value, hidden.value, unsaved.value));
    }

    [Fact]
    public void SavingReannouncesEachPersistedStoredValueWithoutValueChanged()
    {
        IntegerValueComponent? score = null;
        var (holder, _) = Host(StorageLevel.Global, "game", root =>
        {
            score = Value<IntegerValueComponent>(root, "score");
            // A reference component holds no number of its own, so its entry in the file has a
            // name in place of a value, and the save announces nothing for it.
            Value<IntegerValueReferenceComponent>(root, "alias");
            Value<IntegerValueComponent>(root, "quiet", persist: false);
        });
        score!.value = 6;
        var heard = new List<string>();
        foreach (var name in new[] { "score", "alias", "quiet", "ValueChanged" }) holder.Subscribe(name, e => heard.Add(name + " " + e.data));

        Assert.Equal(true, holder.Save(null, null).result);

        Assert.Equal(new[] { "score 6" }, heard);
        // If the save's own announcements counted as changes, one save would queue the next
        // without end.
        Assert.False(holder.HasQueuedSave);
        Assert.Equal(new Dictionary<string, object?> { ["name"] = "alias" }, ((Dictionary<string, object?>)ReadSave("game")["values"]!)["alias"]);
    }

    [Fact]
    public void AfterTheFirstSaveAnyChangeOnTheHolderQueuesASave()
    {
        var obj = new GameObject("Chest");
        Host(StorageLevel.None, "unused");
        var chest = obj.AddComponent<ValueHolder>();
        chest.storageLevel = StorageLevel.Global;
        chest.storageKey = "chest";
        // A plain value put in through the indexer, with no component behind it.
        chest["opened"] = new BoolValue(false);
        chest["opened"]!.SetGenericValue(Context, true);
        // A change of such a value goes unnoticed by the holder until the first save; the same
        // kind of write after it queues the next one.
        Assert.False(chest.HasQueuedSave);

        Assert.Equal(true, chest.Save(null, null).result);
        chest["opened"]!.SetGenericValue(Context, false);
        Assert.True(chest.HasQueuedSave);
    }

    [Fact]
    public void TheGlobalHolderQueuesASaveOnEveryGlobalChange()
    {
        var (holder, storage) = Host(StorageLevel.Global, "game");
        EngineLoop.Step();
        // The write goes to the globals by name, with no component called coins. The host's holder
        // saves the globals, so the change queues its save.
        new IntegerValue { referenceTarget = new VUKTarget(VUKTargetType.Global), referenceName = "coins" }.SetValue(Context, 5);
        Assert.True(holder.HasQueuedSave);
        EngineLoop.Advance(1);
        Assert.Single(storage.saveTimes);
    }

    [Fact]
    public void AnAccountLevelHolderSavesUnderTheAccount()
    {
        // The player service supplies the account, acc in this test, under which an account-level
        // holder files its save.
        var (holder, _) = Host(StorageLevel.None, "unused", null, typeof(TestPlayerService));
        var obj = new GameObject("Wallet");
        obj.SetActive(false);
        var wallet = obj.AddComponent<ValueHolder>();
        wallet.storageLevel = StorageLevel.Account;
        wallet.storageKey = "wallet";
        Value<IntegerValueComponent>(obj, "gems").value = 9;
        obj.SetActive(true);

        Assert.Equal(true, wallet.Save(null, null).result);

        var state = ReadSave("acc", "wallet");
        Assert.Equal("acc", state["accountID"]);
        Assert.Equal(9, SavedValue("gems", "acc", "wallet"));
        // The order counts: the account comes before the holder's own key, as in the arguments of
        // ReadSave above.
        Assert.Equal(new List<string> { "accountID", "storageKey" }, wallet.GetStorageKeys(Conductor.instance!.GetLocalServiceByInterface<IStorageService>()!));
        Assert.NotNull(holder);
    }

    [Theory]
    [InlineData("""{ "values": { "a": { "value": 1 } } }""", "storageKey")]
    [InlineData("""{ "storageKey": "game", "values": [1] }""", "values")]
    [InlineData("""{ "storageKey": "game", "values": { "a": { "value": 5 }, "b": { "value": "x" }, "c": { "value": 5 } } }""", "'b'")]
    public void ABadSaveFailsTheLoadAtTheFirstBadPlace(string file, string named)
    {
        IntegerValueComponent? a = null, b = null, c = null;
        var (holder, _) = Host(StorageLevel.Global, "game", root =>
        {
            a = Value<IntegerValueComponent>(root, "a");
            b = Value<IntegerValueComponent>(root, "b");
            c = Value<IntegerValueComponent>(root, "c");
        });
        // Nothing has been saved yet, so the directory for the file may be missing.
        Directory.CreateDirectory(Path.GetDirectoryName(SaveFile("game"))!);
        File.WriteAllText(SaveFile("game"), file);

        // The three files fail for a missing storageKey, for values being a list instead of an
        // object, and for a text where b needs an integer. The first two fail before a value is
        // applied.
        var load = holder.Load();

        var error = Assert.IsAssignableFrom<Exception>(load.result);
        load.AddErrback((_, _) => null);
        Assert.Contains(named, error.Message);
        // Components before the bad entry have their new values; the rest keep theirs.
        var firstApplied = named == "'b'" ? 5 : 0;
        // In the third file a already has its 5 when b fails, and c keeps 0 although its own entry
        // is good.
        Assert.Equal((firstApplied, 0, 0), (a!.value, b!.value, c!.value));
    }

    [Fact]
    public void ADamagedSaveIsKeptAsideBeforeTheNextSaveOverwritesIt()
    {
        const string damaged = """{"storageKey":"game","values":{"a":{"value":1},"b":{"value":"42"},"c":{"value":3},"d":{"value":4},"e":{"value":5}}}""";
        // The file has to be there before the host is built, so that the load at the host's start
        // meets it. The text in b, where an integer is needed, makes that load fail.
        Directory.CreateDirectory(Path.GetDirectoryName(SaveFile("game"))!);
        File.WriteAllText(SaveFile("game"), damaged);
        using var log = EngineLog.Capture();
        IntegerValueComponent? e = null;
        Host(StorageLevel.Global, "game", root =>
        {
            foreach (var name in new[] { "a", "b", "c", "d" }) Value<IntegerValueComponent>(root, name);
            e = Value<IntegerValueComponent>(root, "e");
        });
        EngineLoop.Step();

        // This queues a save under the same key, which would overwrite the damaged file and lose
        // the entries that were not loaded.
        e!.SetValue(Context, 50);
        EngineLoop.Advance(1);

        // The copy keeps the file's name and adds a suffix, so it is found by pattern. It must
        // match the damaged text exactly, and the warning names both paths.
        var kept = Assert.Single(Directory.GetFiles(Path.Combine(Data, "game"), "ValueHolder.kvs.unreadable-*"));
        Assert.Equal(damaged, File.ReadAllText(kept));
        Assert.Contains(log.Warnings, w => w.Message.Contains("'" + SaveFile("game") + "'", StringComparison.Ordinal)
            && w.Message.Contains("'" + kept + "'", StringComparison.Ordinal));
        Assert.Equal(50, SavedValue("e", "game"));
    }

    [Fact]
    public void AHolderLoadedUnderItsKeyKeepsItWhenTheFileNamesAnother()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(SaveFile("game"))!);
        // The file lies under game but gives other as its key. Were that key taken over, the save
        // below would go to another directory, and the file under game would keep its old 7.
        File.WriteAllText(SaveFile("game"), """{"storageKey":"other","values":{"score":{"value":7}}}""");
        IntegerValueComponent? score = null;
        var (holder, _) = Host(StorageLevel.Global, "game", root => score = Value<IntegerValueComponent>(root, "score"));
        EngineLoop.Step();

        score!.SetValue(Context, 8);
        EngineLoop.Advance(1);

        Assert.Equal("game", holder.storageKey);
        Assert.Equal(8, SavedValue("score", "game"));
        Assert.False(Directory.Exists(Path.Combine(Data, "other")));
    }

    [Fact]
    public void EveryStoredValueKindSurvivesARoundTripThroughTheFiles()
    {
        using var project = new ValueProject();
        var material = AssetDatabase.Load<Material>("materials/Red")!;
        var sprite = AssetDatabase.Load<Sprite>("textures/icon")!;
        var clip = AssetDatabase.Load<AudioClip>("sounds/beep")!;
        var settings = AssetDatabase.Load<ConfigurationAsset>("settings/Game")!;
        // The entries include awkward cases: NaN and the infinities have no number form in JSON,
        // 0.1 must come back as the same float, and the whole float must not return as an integer.
        // The keys also choose the component types, through Kind.
        var expected = new Dictionary<string, object?>
        {
            ["bool"] = true,
            ["int"] = -7,
            ["float"] = 0.1f,
            ["whole float"] = 3f,
            ["odd float"] = float.NaN,
            ["text"] = "héllo \"world\"",
            ["no text"] = null,
            ["colour"] = new Color(0.25f, 0.5f, 1f, 0.75f),
            ["rotation"] = Quaternion.CreateFromYawPitchRoll(0.3f, 0.2f, 0.1f),
            ["flat"] = new Vector2(1.5f, -2f),
            ["point"] = new Vector3(float.PositiveInfinity, float.NegativeInfinity, 4f),
            ["material"] = material,
            ["sprite"] = sprite,
            ["clip"] = clip,
            ["settings"] = settings,
            ["any number"] = 2.5f,
            ["any vector"] = new Vector3(1, 2, 3),
            ["any text"] = "x",
            ["any decimal"] = 0.1m,
            ["any list"] = new List<object?> { 1, "two", true },
            ["any asset"] = material,
        };
        var target = new GameObject("Target");
        new GameObject("Inner").Transform.SetParent(target.Transform, false);
        // A child and not a root object, so the saved reference has to find its way to a nested
        // object.
        expected["object"] = target.Transform.GetChild(0).GameObject;

        Build(expected);
        Assert.Equal(true, Conductor.instance!.GetComponent<ValueHolder>()!.Save(null, null).result);
        // The paths are noted while the first run's assets are at hand, because the second run
        // loads its own instances and the check looks them up by path. A GameObject is left out,
        // as it belongs to the scene.
        var assetPaths = expected.Where(p => p.Value is EngineObject and not GameObject)
            .ToDictionary(p => p.Key, p => (AssetDatabase.GetAssetPath((EngineObject)p.Value!)!, p.Value!.GetType()));

        // A new run: the same scene, every value at its zero, then the host loads the globals.
        EngineLoop.Reset();
        // Points the new run at the first run's data directory; without this it would not find the
        // save.
        Application.PersistentDataPath = Data;
        project.Reopen();
        // Same names and nesting as before, since the saved reference has to lead to this new
        // Inner.
        var again = new GameObject("Target");
        new GameObject("Inner").Transform.SetParent(again.Transform, false);
        // The keys are kept and the values dropped. With afresh set, Build leaves the fields at
        // their defaults, so what is read below must come from the files.
        var components = Build(expected.ToDictionary(p => p.Key, _ => (object?)null), afresh: true);
        EngineLoop.Step();

        Assert.True(Conductor.instance!.Started);
        foreach (var (name, value) in expected)
        {
            var loaded = components[name].GetGenericValue(Context);
            // Objects and assets are compared by identity with those of the second run, so an
            // instance left over from the first would fail.
            if (value is GameObject) Assert.Same(again.Transform.GetChild(0).GameObject, loaded);
            else if (value is EngineObject) Assert.Same(AssetDatabase.Load(assetPaths[name].Item1, assetPaths[name].Item2), loaded);
            else Assert.Equal(value, loaded);
            // Assert.Equal compares collections by their items, so this adds that the list returns
            // as the same kind of list. For a null value both sides are null.
            Assert.Equal(value?.GetType(), loaded?.GetType());
        }
    }

    [Fact]
    public void AValueWithoutASavedFormIsLeftOutWithAWarningAndTheRestIsSaved()
    {
        UntypedValueComponent? odd = null;
        IntegerValueComponent? score = null;
        var (holder, _) = Host(StorageLevel.Global, "game", root =>
        {
            odd = Value<UntypedValueComponent>(root, "odd");
            score = Value<IntegerValueComponent>(root, "score");
        });
        // The untyped component takes a Uri, for which the save has no form. One such value must
        // not cost the rest: Save still answers true and score is in the file.
        odd!.value = new Uri("https://example.org");
        score!.value = 4;
        using var log = EngineLog.Capture();

        Assert.Equal(true, holder.Save(null, null).result);

        Assert.Contains(log.Entries, e => e.Message.StartsWith("The value odd of the value holder on Conductor is left out of the save", StringComparison.Ordinal));
        Assert.Equal(new[] { "score" }, ((Dictionary<string, object?>)ReadSave("game")["values"]!).Keys);
    }

    /// <summary>The host with one persisted component of the value's kind per entry, named by its key.</summary>
    private static Dictionary<string, IVUKValue> Build(Dictionary<string, object?> values, bool afresh = false)
    {
        var made = new Dictionary<string, IVUKValue>();
        Host(StorageLevel.Global, "game", root =>
        {
            foreach (var (name, value) in values)
            {
                var type = Kind(name);
                var component = (VUKCustomMonoBehaviour)Child(root, name).AddComponent(type);
                component.persist = true;
                // The component types vary, so the public field called value is set by reflection.
                // That bypasses SetValue, so the setup itself announces nothing and queues no
                // save.
                if (!afresh) type.GetField("value")!.SetValue(component, value);
                made[name] = (IVUKValue)component;
            }
        });
        return made;
    }

    /// <summary>
    /// Names not listed, such as those that begin with "any", fall to the untyped component. A new
    /// typed entry in the round trip needs its name here, or it would exercise the untyped
    /// component instead.
    /// </summary>
    private static Type Kind(string name) => name switch
    {
        "bool" => typeof(BoolValueComponent),
        "int" => typeof(IntegerValueComponent),
        "float" or "whole float" or "odd float" => typeof(FloatValueComponent),
        "text" or "no text" => typeof(StringValueComponent),
        "colour" => typeof(ColorValueComponent),
        "rotation" => typeof(QuaternionValueComponent),
        "flat" => typeof(Vector2ValueComponent),
        "point" => typeof(Vector3ValueComponent),
        "object" => typeof(GameObjectValueComponent),
        "material" => typeof(MaterialValueComponent),
        "sprite" => typeof(SpriteValueComponent),
        "clip" => typeof(AudioClipValueComponent),
        "settings" => typeof(ScriptableObjectValueComponent),
        _ => typeof(UntypedValueComponent),
    };
}
