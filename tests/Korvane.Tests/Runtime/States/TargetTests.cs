/*
 * Checks how VUKTarget collects game objects: the kind gives a starting list, which a reference, a
 * path, a binding step or a random choice can then narrow or replace. Most tests build a few
 * objects, pass them in a VUKContext and compare the resulting list, order included. Some add a
 * conductor with a name registry or a multiplayer service and step the loop once so that it
 * starts, to show which source wins. Helper components near the top supply members and bindings
 * for the lookups to read.
 */
using Korvane.Engine;
using Korvane.Names;
using Korvane.VUK;
using Korvane.VUK.Values;
using static Korvane.Tests.Runtime.States.StateFixtures;

namespace Korvane.Tests.Runtime.States;

/// <summary>Holds another object in a public field, for the member step of a reference.</summary>
internal sealed class Buddy : VUKComponent
{
    public GameObject? buddy;
    /// <summary>
    /// For the case where the named member exists but holds something other than a game object.
    /// </summary>
    public int notAnObject = 3;
}

internal class PlainPal : VUKComponent
{
    /// <summary>
    /// Gives null, so a lookup that settles on this property finds no object and the hiding test
    /// fails.
    /// </summary>
    public object? Pal => null;
}

/// <summary>Hides an inherited property with one of its own, as game code may.</summary>
internal sealed class HidingPal : PlainPal
{
    public GameObject? held;

    /// <summary>
    /// The class now has two public properties called Pal with different types. A plain reflection
    /// lookup by name can find that ambiguous, so the reader must settle on the most derived one.
    /// </summary>
    public new GameObject? Pal => held;
}

internal sealed class FakeWidget : VUKComponent, IBoundWidget
{
    /// <summary>
    /// Left null, it stands for a widget that is bound to nothing.
    /// </summary>
    public GameObject? bound;

    public GameObject? Binding => bound;
}

public class TargetTests
{
    public TargetTests() => EngineLoop.Reset();

    private static List<string> Names(List<GameObject> objects) => objects.Select(o => o.Name).ToList();

    /// <summary>
    /// Each row gives the kind, the name and the expected object names in order. The empty results
    /// cover a name nobody has, a variable that is not an object, and a kind made by casting 99,
    /// which gives nothing although "Thing" exists.
    /// </summary>
    public static TheoryData<VUKTargetType, string?, string[]> Kinds => new()
    {
        { VUKTargetType.None, null, [] },
        { VUKTargetType.Owner, null, ["Owner"] },
        { VUKTargetType.Targeted, null, ["T1", "T2"] },
        { VUKTargetType.Named, "Thing", ["Thing"] },
        { VUKTargetType.Named, "Nobody", [] },
        { VUKTargetType.Tagged, "Enemy", ["E1", "E2"] },
        { VUKTargetType.Local, "localFriend", ["L"] },
        { VUKTargetType.Local, "localCrowd", ["L", "T1"] },
        { VUKTargetType.Local, "notAnObject", [] },
        { VUKTargetType.Global, "globalFriend", ["G"] },
        { VUKTargetType.Player, null, ["Hero"] },
        { (VUKTargetType)99, "Thing", [] },
    };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void EachKindCollectsItsObjects(VUKTargetType type, string? name, string[] expected)
    {
        ProjectSettings.AddTag("Enemy");
        var owner = new GameObject("Owner");
        var context = new VUKContext(owner, [new GameObject("T1"), new GameObject("T2")]);
        new GameObject("Thing");
        new GameObject("E1") { Tag = "Enemy" };
        new GameObject("E2") { Tag = "Enemy" };
        new GameObject("Hero") { Tag = "Player" };
        context.scope["localFriend"] = new GameObjectValue(new GameObject("L"));
        // The list variable mixes a new object with the context's first target, hence "L" followed
        // by "T1".
        context.scope["localCrowd"] = new GameObjectListValue([GameObject.Find("L")!, context.targets[0]]);
        context.scope["notAnObject"] = new StringValue("L");
        ValueHolder.Globals["globalFriend"] = new GameObjectValue(new GameObject("G"));

        var target = new VUKTarget(type, name);
        // These two kinds read the variable's name from referenceName, so the row's name has to be
        // put there as well.
        if (type is VUKTargetType.Local or VUKTargetType.Global) target.referenceName = name;

        Assert.Equal(expected, Names(target.GetTargets(context)));
    }

    [Fact]
    public void NamedTargetsFallBackToTheCopySuffixAndThenPreferTheRegistry()
    {
        // No object is called exactly "Crate" yet, so the suffixed copy is the answer.
        var copy = new GameObject("Crate(Clone)");
        Assert.Same(copy, new VUKTarget(VUKTargetType.Named, "Crate").First(new VUKContext()));

        // With a registry, its entry (both objects, in registration order) is the answer.
        var conductor = MakeConductor(typeof(NameService));
        EngineLoop.Step();
        var names = conductor.GetLocalServiceByInterface<INameService>()!;
        // An exact match now exists, but the registry lists the copy under "Crate" too, and both
        // come back with the copy first because it was registered first.
        var plain = new GameObject("Crate");
        names.Register(copy);
        names.Register(plain);
        Assert.Equal([copy, plain], new VUKTarget(VUKTargetType.Named, "Crate").GetTargets(new VUKContext()));
    }

    /// <summary>
    /// Sources are added from the weakest to the strongest while the earlier objects stay in place,
    /// so each assert proves that the newest source outranks those before it. Adding them in
    /// another order would prove less.
    /// </summary>
    [Fact]
    public void PlayerIsFoundInOrderOverrideRegistryTagRegistryNameEngineTagEngineName()
    {
        var target = new VUKTarget(VUKTargetType.Player);
        var context = new VUKContext();
        Assert.Empty(target.GetTargets(context));

        var byName = new GameObject("Player");
        Assert.Same(byName, target.First(context));
        var byTag = new GameObject("Tagged hero") { Tag = "Player" };
        Assert.Same(byTag, target.First(context));

        var conductor = MakeConductor(typeof(NameService));
        EngineLoop.Step();
        var names = conductor.GetLocalServiceByInterface<INameService>()!;
        // Shares its name with the first object, so the assert must compare by reference. It also
        // beats the tagged but unregistered object.
        var registeredByName = new GameObject("Player");
        names.Register(registeredByName);
        Assert.Same(registeredByName, target.First(context));
        var registeredByTag = new GameObject("Someone") { Tag = "Player" };
        names.Register(registeredByTag);
        Assert.Same(registeredByTag, target.First(context));

        var stand_in = new GameObject("Stand-in");
        context.overridePlayer = stand_in;
        Assert.Equal([stand_in], target.GetTargets(context));
    }

    [Fact]
    public void TheMultiplayerLocalPlayerComesBeforeTheRegistryButAfterTheOverride()
    {
        var conductor = MakeConductor(typeof(NameService), typeof(LocalPlayerOnlyService));
        EngineLoop.Step();
        var names = conductor.GetLocalServiceByInterface<INameService>()!;
        // Matches by both tag and name in the registry, so the local player has to win against the
        // strongest registry entry.
        names.Register(new GameObject("Player") { Tag = "Player" });
        var local = new GameObject("Local");
        conductor.GetLocalServiceByInterface<LocalPlayerOnlyService>()!.LocalPlayer = local;
        var target = new VUKTarget(VUKTargetType.Player);

        Assert.Same(local, target.First(new VUKContext()));
        // Repeated with a fresh context to show that the answer holds beyond the first lookup.
        Assert.Same(local, target.First(new VUKContext()));
        var stand_in = new GameObject("Stand-in");
        Assert.Same(stand_in, target.First(new VUKContext { overridePlayer = stand_in }));
    }

    /// <summary>
    /// Root: A {a1, a2}, B {}, X {c, c, c, k {kk}}, Y {c}. Labels name the objects; "X.c1" is X's second "c".
    /// </summary>
    private static Dictionary<string, GameObject> PathScene()
    {
        var all = new Dictionary<string, GameObject>();
        var root = all["Root"] = new GameObject("Root");
        // Adds the object below its parent and files it under its label. Labels are unique where
        // names are not, so tests can tell the four objects called "c" apart.
        GameObject Add(string label, GameObject parent, string name) => all[label] = Child(parent, name);
        var a = Add("A", root, "A");
        Add("a1", a, "a1");
        Add("a2", a, "a2");
        Add("B", root, "B");
        var x = Add("X", root, "X");
        Add("X.c0", x, "c");
        Add("X.c1", x, "c");
        Add("X.c2", x, "c");
        var k = Add("k", x, "k");
        Add("kk", k, "kk");
        var y = Add("Y", root, "Y");
        Add("Y.c0", y, "c");
        return all;
    }

    /// <summary>
    /// Rows hold the path, the starting labels and the expected labels. Results follow the order of
    /// the starting objects: "c" from Y and X gives Y's child before X's three. For "..", a1 gives
    /// A and B gives Root, while Root has no parent and gives nothing. Starting objects without a
    /// match, like B and X for "a2", are dropped.
    /// </summary>
    public static TheoryData<string, string[], string[]> Paths => new()
    {
        { "*", ["A", "B"], ["a1", "a2"] },
        { "k/*", ["X"], ["kk"] },
        { "nope/*", ["X"], [] },
        { "..", ["a1", "B"], ["A", "Root"] },
        { "../..", ["a1"], ["Root"] },
        { "c", ["Y", "X"], ["Y.c0", "X.c0", "X.c1", "X.c2"] },
        { "k/kk", ["X"], ["kk"] },
        { "nope", ["A", "X"], [] },
        { "a2", ["A", "B", "X"], ["a2"] },
        { "..", ["Root"], [] },
    };

    [Theory]
    [MemberData(nameof(Paths))]
    public void PathsWalkBelowEachObject(string path, string[] start, string[] expected)
    {
        var all = PathScene();
        var context = new VUKContext(null, start.Select(label => all[label]));
        var target = new VUKTarget(VUKTargetType.Targeted) { path = path };

        Assert.Equal(expected.Select(label => all[label]), target.GetTargets(context));
    }

    [Fact]
    public void RandomChoiceKeepsOneObjectDrawnFromTheEngineGenerator()
    {
        var objects = Enumerable.Range(0, 6).Select(i => new GameObject("O" + i)).ToList();
        var target = new VUKTarget(VUKTargetType.Targeted) { chooseRandom = true };
        var context = new VUKContext(null, objects);

        EngineRandom.InitState(1234);
        // Makes the same draw the target is expected to make, then the seed is set again so that
        // both start from the same generator state. An additional draw inside the target would
        // break the match.
        var expected = objects[EngineRandom.Range(0, objects.Count)];
        EngineRandom.InitState(1234);
        Assert.Equal([expected], target.GetTargets(context));

        // One object needs no draw: the generator does not move.
        EngineRandom.InitState(99);
        var before = EngineRandom.State;
        Assert.Equal([objects[0]], target.GetTargets(new VUKContext(null, [objects[0]])));
        Assert.Equal(before, EngineRandom.State);
    }

    [Fact]
    public void AReferenceFollowsAHolderVariableAndIsWatchedThere()
    {
        var x = new GameObject("X");
        var holder = x.AddComponent<ValueHolder>();
        var friend = new GameObject("Friend");
        holder["friend"] = new GameObjectValue(friend);
        var target = new VUKTarget(VUKTargetType.Targeted) { referenceName = "friend" };

        Assert.Equal([friend], target.GetTargets(new VUKContext(null, [x])));
        // Resolving the reference leaves the holder it went through in ValueHolders, where the
        // subscription below finds it.
        Assert.Equal([holder], target.ValueHolders);

        var heard = new List<object?>();
        var subscriptions = target.Subscribe(e => heard.Add(e.data));
        // The event carries the variable's name, which is what the target listens for on the
        // holder.
        holder.FireEvent("friend", "changed");
        Assert.Single(subscriptions);
        Assert.Equal(["changed"], heard);
    }

    [Fact]
    public void ATypedMemberReferenceFindsTheHeldObjectAndDropsTheTypeForGood()
    {
        var x = new GameObject("X");
        var held = new GameObject("Held");
        x.AddComponent<Buddy>().buddy = held;
        var target = new VUKTarget(VUKTargetType.Targeted) { referenceName = "<Buddy>.buddy" };

        Assert.Equal([held], target.GetTargets(new VUKContext(null, [x])));
        // The first lookup strips "<Buddy>." from the field itself, so the reference is plain
        // "buddy" from then on.
        Assert.Equal("buddy", target.referenceName);
        Assert.Single(target.DataBindings!);
        // The test did not add this component to X; resolving a member put it there so that
        // changes can be watched.
        Assert.Same(x.GetComponent<DataBindingEvents>(), target.DataBindings![0]);

        // A member holding something else gives nothing.
        target.referenceName = "notAnObject";
        Assert.Empty(target.GetTargets(new VUKContext(null, [x])));
    }

    [Fact]
    public void AMemberReferenceReadsAPropertyThatHidesAnInheritedOne()
    {
        var x = new GameObject("X");
        var held = new GameObject("Held");
        x.AddComponent<HidingPal>().held = held;
        // The lookup has to reach the derived property; the inherited one would give null and an
        // empty list.
        var target = new VUKTarget(VUKTargetType.Targeted) { referenceName = "Pal" };

        Assert.Equal([held], target.GetTargets(new VUKContext(null, [x])));
    }

    [Fact]
    public void AReferenceOfOnlyATypeNameGivesNoObjectsAndKeepsItsName()
    {
        var x = new GameObject("X");
        x.AddComponent<Buddy>().buddy = new GameObject("Held");
        var target = new VUKTarget(VUKTargetType.Targeted) { referenceName = "<Buddy>" };

        Assert.Empty(target.GetTargets(new VUKContext(null, [x])));
        // With no member after the type there is nothing to strip down to, so the name stays whole
        // and no object is found.
        Assert.Equal("<Buddy>", target.referenceName);
    }

    [Fact]
    public void ABundleTargetWithoutAConductorWarnsAndSkipsTheRest()
    {
        using var log = EngineLog.Capture();
        // The path is set to show that the later steps do nothing harmful with a list that was
        // never filled.
        var target = new VUKTarget(VUKTargetType.AssetBundle, "Rock") { bundleFileName = "rocks", path = "*" };

        Assert.Empty(target.GetTargets(new VUKContext()));
        Assert.True(log.Contains("A conductor is required to download bundles!"));
    }

    [Fact]
    public void TheBindingStepFollowsBoundWidgetsAndDropsTheRest()
    {
        var bound = new GameObject("T");
        var w = new GameObject("W");
        w.AddComponent<FakeWidget>().bound = bound;
        var p = new GameObject("P");
        var empty = new GameObject("Empty");
        empty.AddComponent<FakeWidget>();
        var target = new VUKTarget(VUKTargetType.Targeted) { useBinding = true };

        // The widget on W is replaced by the object it is bound to. P has no widget and Empty has
        // one bound to nothing, so both drop out instead of passing through as themselves.
        Assert.Equal([bound], target.GetTargets(new VUKContext(null, [w, p, empty])));
    }

    [Theory]
    [InlineData(VUKTargetType.Named, "", 1)]
    [InlineData(VUKTargetType.Tagged, null, 1)]
    [InlineData(VUKTargetType.Tagged, "Enemy", 0)]
    [InlineData(VUKTargetType.Owner, null, 0)]
    public void ValidationAsksForANameWhereOneIsNeeded(VUKTargetType type, string? name, int errors)
    {
        // Empty and null names count alike for kinds that search by name, giving one error each.
        // Owner takes its object from the context, so it needs no name.
        var results = new VUKTarget(type, name).Validate();
        Assert.Equal(errors, results.Count);
        Assert.All(results, r => Assert.Equal("Name must not be empty.", r.message));
    }
}
