/*
 * Pins down what happens when a value is written through a reference: where the content lands, how
 * it is converted to the variable's type, which warning is logged and which change events fire in
 * which order. The event tests subscribe first, then write, then compare the recorded lines with a
 * complete expected list, so an extra, missing or reordered event fails them. Holder events and
 * global events are separate channels, and many tests here differ only in which of the two is
 * heard. The conversion tests read the variable back and inspect the captured log instead.
 */
using System.Numerics;
using Korvane.Engine;
using Korvane.VUK;
using Korvane.VUK.Values;

namespace Korvane.Tests.Values;

public sealed class WritingTests
{
    private readonly GameObject owner;
    private readonly VUKContext context;
    /// <summary>
    /// Filled by the subscribed handlers in the order they run. xUnit builds a new instance for
    /// each test case, so it starts empty.
    /// </summary>
    private readonly List<string> heard = new();

    public WritingTests()
    {
        // Runs ahead of every test case, and has to come before the owner and context are built so
        // that they belong to the state after the reset.
        EngineLoop.Reset();
        owner = new GameObject("owner");
        context = new VUKContext(owner);
    }

    /// <summary>
    /// Records two events per change: one named after the variable, whose data is the value, and
    /// "ValueChanged", whose data is the variable's name. With prefix "holder " and name "lives", a
    /// change to 2 gives "holder lives=2" and "holder ValueChanged=lives".
    /// </summary>
    private void Listen(ValueHolder holder, string prefix, string name)
    {
        holder.Subscribe(name, e => heard.Add(prefix + name + "=" + Text(e.data)));
        holder.Subscribe("ValueChanged", e => heard.Add(prefix + "ValueChanged=" + e.data));
    }

    /// <summary>
    /// The same pair for the global channel. The fixed "global " prefix keeps its lines distinct
    /// from a holder's when both go into the same list.
    /// </summary>
    private void ListenGlobal(string name)
    {
        VUKEventManager.SubscribeGlobal(name, e => heard.Add("global " + name + "=" + Text(e.data)));
        VUKEventManager.SubscribeGlobal("GlobalChanged", e => heard.Add("global GlobalChanged=" + e.data));
    }

    /// <summary>
    /// Makes the payload's type visible as well as its value: an int 7 becomes "7", a float 7
    /// becomes "7.0f". The invariant culture keeps the decimal point the same on every machine.
    /// </summary>
    private static string Text(object? data) => data switch
    {
        float f => f.ToString("0.0#", System.Globalization.CultureInfo.InvariantCulture) + "f",
        _ => data?.ToString() ?? "none",
    };

    /// <summary>
    /// Cases supply factories, not finished values, so the objects are built inside the test, after
    /// the constructor's reset. Most variables start at a content that differs from the result,
    /// which shows whether a write took effect: unparsable text stores 0 without a warning, while
    /// NaN leaves the 5 and warns. Halves round to the even neighbour, so 2.5 gives 2 and 3.5 gives
    /// 4.
    /// </summary>
    public static TheoryData<string, Func<IVUKValue>, Func<IVUKValue>, object?, bool> Conversions() => new()
    {
        // variable, writer, expected content of the variable after the write, warns
        { "text into int", () => new IntegerValue(5), () => new StringValue("12abc"), 0, false },
        { "digits into int", () => new IntegerValue(5), () => new StringValue("12"), 12, false },
        { "text into float", () => new FloatValue(5), () => new StringValue("12abc"), 0f, false },
        { "float 2.5 into int", () => new IntegerValue(5), () => new FloatValue(2.5f), 2, false },
        { "float 3.5 into int", () => new IntegerValue(5), () => new FloatValue(3.5f), 4, false },
        { "float -2.5 into int", () => new IntegerValue(5), () => new FloatValue(-2.5f), -2, false },
        { "NaN into int", () => new IntegerValue(5), () => new FloatValue(float.NaN), 5, true },
        { "huge float into int saturates", () => new IntegerValue(5), () => new FloatValue(-1e20f), int.MinValue, false },
        { "int into float", () => new FloatValue(5), () => new IntegerValue(7), 7f, false },
        { "enumeration into int", () => new IntegerValue(5), () => new PressTypeValue(PressType.Up), 5, true },
        { "bool into text", () => new StringValue("x"), () => new BoolValue(true), "True", false },
        { "layer mask into text", () => new StringValue("x"), () => new LayerMaskValue(3), "Korvane.Engine.LayerMask", false },
        { "value into its list", () => new VUKValue<List<float>>(new List<float> { 1, 2 }), () => new FloatValue(3), new List<float> { 3 }, false },
        { "list into its element", () => new FloatValue(5), () => new VUKValue<List<float>>(new List<float> { 4, 6 }), 4f, false },
        { "empty list into its element", () => new FloatValue(5), () => new VUKValue<List<float>>(new List<float>()), 5f, true },
        { "3D into 2D", () => new Vector2Value(), () => new Vector3Value(new Vector3(1, 2, 3)), new Vector2(1, 2), false },
        { "2D into 3D", () => new Vector3Value(), () => new Vector2Value(new Vector2(1, 2)), new Vector3(1, 2, 0), false },
        { "untyped 3D into 2D", () => new Vector2Value(), () => new UntypedValue((object)new Vector3(1, 2, 3)), new Vector2(1, 2), false },
        { "float into colour", () => new ColorValue(Color.White), () => new FloatValue(1), Color.White, true },
        { "float into bool", () => new BoolValue(true), () => new FloatValue(0f), true, true },
    };

    /// <summary>
    /// The variable goes into the local scope under "v", and the writer is then turned into a
    /// reference to that name, so the write has to pass through lookup and conversion.
    /// </summary>
    [Theory]
    [MemberData(nameof(Conversions))]
    public void AWriteConvertsIntoTheVariablesType(string label, Func<IVUKValue> variable, Func<IVUKValue> writer, object? expected, bool warns)
    {
        var target = variable();
        context.scope["v"] = target;
        var slot = writer();
        // Read before the slot gets its reference name; afterwards it would stand for "v" and not
        // for the content the case gave it.
        var written = slot.GetGenericValue(context);
        // The slot is known here only as IVUKValue and its concrete type varies by case, so the
        // field is set by reflection.
        slot.GetType().GetField("referenceName")!.SetValue(slot, "v");
        ((VUKValueBase)slot).referenceTarget = new VUKTarget(VUKTargetType.Local);
        // Capture starts after the setup, so only messages logged from the write onwards count.
        using var log = EngineLog.Capture();
        slot.SetGenericValue(context, written);
        // Conversion must change the existing variable in place; replacing it in the scope would
        // lose its type.
        Assert.Same(target, context.scope["v"]);
        var content = target.GetGenericValue(context);
        // Equals settles single values, but two lists are equal only by reference, so sequences
        // are compared element by element.
        Assert.True(Equals(expected, content) || (expected is System.Collections.IEnumerable e && content is System.Collections.IEnumerable c && e.Cast<object>().SequenceEqual(c.Cast<object>())),
            label + ": stored " + content);
        if (warns) Assert.StartsWith("Incorrect Value Type! ", Assert.Single(log.Messages));
        else Assert.Empty(log.Messages);
    }

    /// <summary>
    /// The message shows the variable by its content, 5, not by its name "v", followed by the full
    /// type name of the written value. The log entry is tied to the context's owner.
    /// </summary>
    [Fact]
    public void TheValueTypeWarningNamesTheVariableAndTheWrittenType()
    {
        context.scope["v"] = new IntegerValue(5);
        var writer = new PressTypeValue { referenceTarget = new VUKTarget(VUKTargetType.Local), referenceName = "v" };
        using var log = EngineLog.Capture();
        writer.SetValue(context, PressType.Up);
        var entry = Assert.Single(log.Entries);
        Assert.Equal("Incorrect Value Type! 5 Korvane.VUK.PressType", entry.Message);
        Assert.Same(owner, entry.Context);
    }

    /// <summary>
    /// Writing to a missing name creates a variable with the writer's type, here float. That type
    /// then holds: the later int 4 is converted and stored as 4f in the same object.
    /// </summary>
    [Fact]
    public void ALocalWriteCreatesAScopeVariableThatAnnouncesNothing()
    {
        var writer = new FloatValue(1) { referenceTarget = new VUKTarget(VUKTargetType.Local), referenceName = "speed" };
        writer.SetValue(context, 2.5f);
        var made = Assert.IsType<VUKValue<float>>(context.scope["speed"]);
        Assert.Equal(2.5f, made.GetValue(context));
        Assert.Equal(1f, writer.value); // a reference leaves its own value alone

        new IntegerValue { referenceTarget = new VUKTarget(VUKTargetType.Local), referenceName = "speed" }.SetValue(context, 4);
        Assert.Same(made, context.scope["speed"]);
        Assert.Equal(4f, made.GetValue(context));
    }

    /// <summary>
    /// Both channels are listened to, so the two-line expected list also proves that the global one
    /// stays silent.
    /// </summary>
    [Fact]
    public void AHolderVariableAnnouncesItselfOnItsHolderOnly()
    {
        var holder = owner.AddComponent<ValueHolder>();
        holder["hp"] = new IntegerValue(1);
        Listen(holder, "", "hp");
        ListenGlobal("hp");
        new IntegerValue { referenceTarget = new VUKTarget(VUKTargetType.Owner), referenceName = "hp" }.SetValue(context, 5);
        Assert.Equal(new[] { "hp=5", "ValueChanged=hp" }, heard);
    }

    /// <summary>
    /// The write goes straight to the stored value without a reference, so no global pair follows
    /// even though its holder is the global one.
    /// </summary>
    [Fact]
    public void AValueTheGlobalHolderKeepsWrittenDirectlyFiresOnlyTheHolderPair()
    {
        var globals = ValueHolder.Globals;
        var kept = new IntegerValue(1);
        globals["lives"] = kept;
        Listen(globals, "holder ", "lives");
        ListenGlobal("lives");
        kept.SetValue(context, 2);
        Assert.Equal(new[] { "holder lives=2", "holder ValueChanged=lives" }, heard);
    }

    /// <summary>
    /// The holder pair is missing from the first write because that write creates the variable.
    /// From the second write on the variable announces itself too, and its pair comes before the
    /// global one.
    /// </summary>
    [Fact]
    public void TheFirstWriteOfANewGlobalThroughASlotFiresOnlyTheGlobalPair()
    {
        var globals = ValueHolder.Globals;
        Listen(globals, "holder ", "coins");
        ListenGlobal("coins");
        var writer = new IntegerValue { referenceTarget = new VUKTarget(VUKTargetType.Global), referenceName = "coins" };

        writer.SetValue(context, 3);
        Assert.Equal(new[] { "global coins=3", "global GlobalChanged=coins" }, heard);
        Assert.IsType<VUKValue<int>>(globals["coins"]);

        heard.Clear();
        writer.SetValue(context, 4);
        Assert.Equal(new[] { "holder coins=4", "holder ValueChanged=coins", "global coins=4", "global GlobalChanged=coins" }, heard);
    }

    /// <summary>
    /// Differs from a slot write: with ValueReference even the write that creates the variable is
    /// heard on the holder, so all four events arrive at once.
    /// </summary>
    [Fact]
    public void TheFirstWriteOfANewGlobalThroughAReferenceAlreadyAnnouncesOnTheGlobalHolder()
    {
        var globals = ValueHolder.Globals;
        Listen(globals, "holder ", "coins");
        ListenGlobal("coins");
        new ValueReference { isGlobal = true, referenceName = "coins" }.SetValue(context, 3);
        Assert.Equal(new[] { "holder coins=3", "holder ValueChanged=coins", "global coins=3", "global GlobalChanged=coins" }, heard);
    }

    /// <summary>
    /// The int 7 is stored in a float variable, so the holder event carries 7.0f while the global
    /// event still carries the int 7.
    /// </summary>
    [Fact]
    public void EachEventCarriesWhatItsSenderHas()
    {
        // The variable announces what it stores, the write what was written.
        var globals = ValueHolder.Globals;
        globals["speed"] = new FloatValue(1);
        Listen(globals, "holder ", "speed");
        ListenGlobal("speed");
        new IntegerValue { referenceTarget = new VUKTarget(VUKTargetType.Global), referenceName = "speed" }.SetValue(context, 7);
        Assert.Equal(new[] { "holder speed=7.0f", "holder ValueChanged=speed", "global speed=7", "global GlobalChanged=speed" }, heard);
    }

    [Fact]
    public void AWriteReachesEveryTargetInOrderAndTheGlobalHolderAlsoFiresTheGlobalPair()
    {
        // The returned global holder is tagged like the three others below, so a single write
        // addresses four targets.
        var (_, globals) = ValueScene.Conductor();
        var holders = new[] { ValueScene.Holder("t1"), ValueScene.Holder("t2"), ValueScene.Holder("t3") };
        foreach (var h in holders) h.GameObject.Tag = "Respawn";
        globals.GameObject.Tag = "Respawn";
        foreach (var h in holders) Listen(h, h.GameObject.Name + " ", "score");
        Listen(globals, "globals ", "score");
        ListenGlobal("score");
        var writer = new IntegerValue { referenceTarget = new VUKTarget(VUKTargetType.Tagged, "Respawn"), referenceName = "score" };

        writer.SetValue(context, 1); // creates the variables: no holder pair yet
        // Four variables are created, yet there is only one global pair, since it comes from the
        // global holder alone.
        Assert.Equal(new[] { "global score=1", "global GlobalChanged=score" }, heard);
        heard.Clear();

        writer.SetValue(context, 2);
        // The expected order is taken from the engine's own tag lookup, so the test does not
        // depend on how that lookup sorts objects.
        var order = GameObject.FindGameObjectsWithTag("Respawn").Select(o => o.Name).ToList();
        var expected = new List<string>();
        foreach (var name in order)
        {
            var prefix = name == "Conductor" ? "globals " : name + " ";
            expected.Add(prefix + "score=2");
            expected.Add(prefix + "ValueChanged=score");
            // The global pair must follow directly after the global holder's own pair, before any
            // later target is written.
            if (name == "Conductor") expected.AddRange(new[] { "global score=2", "global GlobalChanged=score" });
        }
        Assert.Equal(expected, heard);
        Assert.All(holders, h => Assert.Equal(2, ((IVUKValue<int>)h["score"]!).GetValue(context)));
    }

    /// <summary>
    /// No object is named "nobody", so the write finds no target and the writer's own value stays
    /// 0. The event uses "alias", the name under which the writer sits in its holder, not the
    /// referenced "score".
    /// </summary>
    [Fact]
    public void AWriteWithoutTargetsWritesNothingButItsOwnHolderHearsIt()
    {
        var holder = ValueScene.Holder("mine");
        var writer = new IntegerValue { referenceTarget = new VUKTarget(VUKTargetType.Named, "nobody"), referenceName = "score" };
        holder["alias"] = writer;
        Listen(holder, "", "alias");
        ListenGlobal("score");
        writer.SetValue(context, 9);
        Assert.Equal(new[] { "alias=9", "ValueChanged=alias" }, heard);
        Assert.Equal(0, writer.value);
    }

    /// <summary>
    /// The stored value is already 3, so neither write changes anything, yet two writes with two
    /// events each give 4.
    /// </summary>
    [Fact]
    public void WritingTheSameValueAgainStillAnnouncesIt()
    {
        var holder = owner.AddComponent<ValueHolder>();
        var kept = new IntegerValue(3);
        holder["hp"] = kept;
        Listen(holder, "", "hp");
        kept.SetValue(context, 3);
        kept.SetValue(context, 3);
        Assert.Equal(4, heard.Count);
    }

    /// <summary>
    /// The subscription is made while "hp" does not exist yet. It stays silent for the creating
    /// write and picks up the next one without subscribing again.
    /// </summary>
    [Fact]
    public void AHolderVariableThatAWriteCreatesAnnouncesItsLaterWrites()
    {
        var holder = owner.AddComponent<ValueHolder>();
        Listen(holder, "", "hp");
        var writer = new FloatValue { referenceTarget = new VUKTarget(VUKTargetType.Owner), referenceName = "hp" };
        writer.SetValue(context, 1);
        Assert.Empty(heard);
        writer.SetValue(context, 2);
        Assert.Equal(new[] { "hp=2.0f", "ValueChanged=hp" }, heard);
    }

    /// <summary>
    /// Here the reference resolves to a component member that holds a list source. The 5 goes into
    /// the writer itself, replacing its 1, unlike a write to a scope variable, which leaves the
    /// writer's own value alone.
    /// </summary>
    [Fact]
    public void AWriteToAMemberThatHoldsAListSourceKeepsTheBindingAndTakesTheValueAsItsOwn()
    {
        owner.AddComponent<Pages>();
        var writer = new IntegerValue(1) { referenceTarget = new VUKTarget(VUKTargetType.Owner), referenceName = "pages" };
        writer.SetValue(context, 5);
        Assert.Equal(5, writer.value);
        Assert.IsAssignableFrom<IVUKListDatasource>(owner.GetComponent<Pages>()!.pages);
    }
}
