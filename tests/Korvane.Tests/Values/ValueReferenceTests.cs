/*
 * Exercises ValueReference, which reads, writes and subscribes to a variable whose type it does
 * not know in advance. Depending on its settings it works on the context's scope, on a holder
 * found through its target, or on the global holder. The conversion tests put a variable in the
 * scope through one helper and go through the reference, so they need no holder. The remaining
 * tests cover creating variables on write, the events this fires, the warnings for a missing
 * holder and validation.
 */
using Korvane.Engine;
using Korvane.VUK;
using Korvane.VUK.Values;

namespace Korvane.Tests.Values;

public sealed class ValueReferenceTests
{
    private readonly GameObject owner;
    private readonly VUKContext context;

    public ValueReferenceTests()
    {
        EngineLoop.Reset();
        owner = new GameObject("owner");
        context = new VUKContext(owner);
    }

    /// <summary>
    /// Stores the variable under a fixed name in the shared context, so a second call in the same
    /// test replaces the first variable and earlier references would then read the new one.
    /// </summary>
    private ValueReference Local(IVUKValue variable)
    {
        context.scope["v"] = variable;
        return new ValueReference { isLocal = true, referenceName = "v" };
    }

    /// <summary>
    /// Each row holds a label, a factory for the variable, the read to perform, the expected result
    /// and whether a type warning is due. A factory is used so that the variable is built inside
    /// the test, after the engine reset. Halves round to the even number: 2.5 gives 2 and 3.5 gives
    /// 4. Unreadable text and an empty list give 0 without a warning, while NaN and a bool give 0
    /// with one.
    /// </summary>
    public static TheoryData<string, Func<IVUKValue>, Func<ValueReference, VUKContext, object?>, object?, bool> Reads()
    {
        var thing = new GameObject("thing");
        // The long decimal lies just above 1.000000059604644775390625, the midpoint between 1 and
        // the next float, so it must round up to 1.00000012. Converting through double first would
        // lose the tiny excess, land on the midpoint and round to 1.
        return new()
        {
            { "text digits as int", () => new StringValue("12"), (r, c) => r.GetValue<int>(c), 12, false },
            { "text word as int", () => new StringValue("twelve"), (r, c) => r.GetValue<int>(c), 0, false },
            { "int list as int", () => new VUKValue<List<int>>(new List<int> { 4, 5 }), (r, c) => r.GetValue<int>(c), 4, false },
            { "empty int list as int", () => new VUKValue<List<int>>(new List<int>()), (r, c) => r.GetValue<int>(c), 0, false },
            { "float 2.5 as int", () => new FloatValue(2.5f), (r, c) => r.GetValue<int>(c), 2, false },
            { "float 3.5 as int", () => new FloatValue(3.5f), (r, c) => r.GetValue<int>(c), 4, false },
            { "float NaN as int", () => new FloatValue(float.NaN), (r, c) => r.GetValue<int>(c), 0, true },
            { "decimal as int", () => new DecimalValue(VUKTargetType.None) { value = 2.5m }, (r, c) => r.GetValue<int>(c), 2, false },
            { "decimal as float", () => new DecimalValue(VUKTargetType.None) { value = 2.5m }, (r, c) => r.GetValue<float>(c), 2.5f, false },
            { "decimal just above a halfway point as float", () => new DecimalValue(VUKTargetType.None) { value = 1.000000059604644775390635m }, (r, c) => r.GetValue<float>(c), 1.00000012f, false },
            // A reference takes the float's exact value, where a typed value keeps 7 digits.
            { "float 0.1 as decimal", () => new FloatValue(0.1f), (r, c) => r.GetValue<decimal>(c), 0.100000001490116119384765625m, false },
            { "float -1e20 as decimal", () => new FloatValue(-1e20f), (r, c) => r.GetValue<decimal>(c), -100000002004087734272m, false },
            { "float 1e-30 as decimal", () => new FloatValue(1e-30f), (r, c) => r.GetValue<decimal>(c), 0m, false },
            { "int as decimal", () => new IntegerValue(int.MaxValue), (r, c) => r.GetValue<decimal>(c), 2147483647m, false },
            { "int as text", () => new IntegerValue(7), (r, c) => r.GetValue<string>(c), "7", false },
            { "bool as int", () => new BoolValue(true), (r, c) => r.GetValue<int>(c), 0, true },
            // Unlike a typed value, a reference takes no text as an untyped object.
            { "text as object", () => new StringValue("hi"), (r, c) => r.GetValue<object>(c), null, true },
        };
    }

    [Theory]
    [MemberData(nameof(Reads))]
    public void AReadConvertsByTheReferencesOwnRules(string label, Func<IVUKValue> variable, Func<ValueReference, VUKContext, object?> read, object? expected, bool warns)
    {
        var reference = Local(variable());
        using var log = EngineLog.Capture();
        // Compares boxed objects, so the type must match as well as the number: an int 2 would not
        // equal a float 2. The label names the failing row.
        Assert.True(Equals(expected, read(reference, context)), label);
        Assert.Equal(warns, log.Messages.Any(m => m.StartsWith("Incorrect Variable Type! ", StringComparison.Ordinal)));
    }

    /// <summary>
    /// The reverse of reading a list as a single item, where the list 4, 5 gives its first item, 4.
    /// </summary>
    [Fact]
    public void ASingleObjectReadAsAListBecomesAOneItemList()
    {
        var thing = new GameObject("thing");
        var read = Local(new GameObjectValue(thing)).GetValue<List<GameObject>>(context);
        Assert.Equal(new[] { thing }, read);
    }

    /// <summary>
    /// A write converts towards the type the variable already has: the number 7 becomes the text 7
    /// or the float 7. What cannot be converted is refused with one warning, and the variable keeps
    /// its value.
    /// </summary>
    [Fact]
    public void WritesConvertOrWarnAndLeaveTheVariableAsItWas()
    {
        var text = new StringValue("x");
        Local(text).SetValue(context, 7);
        Assert.Equal("7", text.value);

        var single = new FloatValue(1);
        Local(single).SetValue(context, 7);
        Assert.Equal(7f, single.value);

        var whole = new IntegerValue(3);
        using (var log = EngineLog.Capture())
        {
            // Reading a float as an int rounds it, but writing one into an int variable is
            // refused. The message shows the 3 that was kept and the type of the rejected value.
            Local(whole).SetValue(context, 2.5f);
            Assert.Equal(3, whole.value);
            Assert.Equal("Incorrect Value Type! 3 System.Single", Assert.Single(log.Messages));
        }

        var list = new VUKValue<List<int>>(new List<int> { 1, 2, 3 });
        // A single item written to a list replaces the whole content, so three items become one.
        Local(list).SetValue(context, 9);
        Assert.Equal(new[] { 9 }, list.value);

        var element = new IntegerValue(3);
        using (var log = EngineLog.Capture())
        {
            Local(element).SetValue(context, new List<int>()); // no item for a number: refused, not thrown
            Assert.Equal(3, element.value);
            Assert.Single(log.Messages);
        }
    }

    [Fact]
    public void ALocalWriteCreatesAScopeVariableWithoutAHolder()
    {
        var heard = new List<object?>();
        VUKEventManager.SubscribeGlobal("GlobalChanged", e => heard.Add(e.data));
        new ValueReference(VUKTargetType.Local) { referenceName = "n" }.SetValue(context, 4);
        // The new variable takes its type from the value written, so the cast to an int value
        // succeeds.
        Assert.Equal(4, ((IVUKValue<int>)context.scope["n"]).GetValue(context));
        Assert.Empty(heard);
    }

    [Fact]
    public void ATargetWriteCreatesTheVariableInTheHolderAndLaterWritesAnnounceThere()
    {
        var holder = owner.AddComponent<ValueHolder>();
        var reference = new ValueReference(VUKTargetType.Owner) { referenceName = "hp" };
        var heard = new List<string>();
        holder.Subscribe("ValueChanged", e => heard.Add((string)e.data!));
        reference.SetValue(context, 5);
        Assert.Equal(new[] { "hp" }, heard); // made through the indexer: even the first write announces
        // Writes through a separate typed value with the same target and name. The reference
        // reading 6 afterwards shows that both reach one variable in the holder.
        new IntegerValue { referenceTarget = new VUKTarget(VUKTargetType.Owner), referenceName = "hp" }.SetValue(context, 6);
        Assert.Equal(2, heard.Count);
        Assert.Equal(6, reference.GetValue<int>(context));
    }

    [Fact]
    public void ATargetWriteIntoTheGlobalHolderAlsoFiresTheGlobalPair()
    {
        var (conductor, _) = ValueScene.Conductor();
        var heard = new List<string>();
        VUKEventManager.SubscribeGlobal("gold", e => heard.Add("gold " + e.data));
        VUKEventManager.SubscribeGlobal("GlobalChanged", e => heard.Add("changed " + e.data));
        // The target is found by name and not declared as global. The global events fire because
        // the holder it leads to is the global one, with the variable's own event before
        // GlobalChanged.
        new ValueReference(VUKTargetType.Named) { target = { named = "Conductor" }, referenceName = "gold" }.SetValue(context, 3);
        Assert.Equal(new[] { "gold 3", "changed gold" }, heard);
    }

    [Fact]
    public void TargetModeNeedsANameAndAHolder()
    {
        var reference = new ValueReference(VUKTargetType.Owner);
        // Without a name the write does nothing, and no holder is added to the owner to receive
        // it.
        reference.SetValue(context, 1);
        Assert.Null(owner.GetComponent<ValueHolder>());

        reference.referenceName = "hp";
        // Capture starts here, so the three entries belong to the three calls below, one each. The
        // untyped read gives null and the typed one the default 0.
        using var log = EngineLog.Capture();
        reference.SetValue(context, 1);
        Assert.Null(reference.GetValue(context));
        Assert.Equal(0, reference.GetValue<int>(context));
        Assert.All(log.Entries, e => Assert.Equal(("ValueReference pointed to an object without a ValueHolder!", (EngineObject?)owner), (e.Message, e.Context)));
        Assert.Equal(3, log.Entries.Count);
    }

    [Fact]
    public void SubscribingToALocalVariableWarnsAndFallsBackToTheTarget()
    {
        using var log = EngineLog.Capture();
        // Nothing is left to fall back on here, as no target is set, so the result is null after
        // the warning.
        Assert.Null(new ValueReference { isLocal = true, referenceName = "n" }.Subscribe(context, _ => { }, false));
        Assert.Equal(new[] { "Attempted to subscribe to local value n which is not supported." }, log.Messages);

        var holder = owner.AddComponent<ValueHolder>();
        var fired = 0;
        // This one is local but also has a target. It logs the warning again, then subscribes on
        // the owner's holder, which is why firing n there reaches the callback.
        var local = new ValueReference(VUKTargetType.Owner) { isLocal = true, referenceName = "n" };
        Assert.NotNull(local.Subscribe(context, _ => fired++, false));
        Assert.Equal(2, log.Messages.Count());
        holder.FireEvent("n", 1);
        Assert.Equal(1, fired);
    }

    [Fact]
    public void AGlobalSubscriptionWaitsForTheVariable()
    {
        var heard = new List<object?>();
        // Subscribes before the variable exists. The write below both creates it and is heard,
        // unlike a typed write to a named holder, where the creating write stays silent.
        new ValueReference { isGlobal = true, referenceName = "coins" }.Subscribe(context, e => heard.Add(e.data), false);
        new IntegerValue { referenceTarget = new VUKTarget(VUKTargetType.Global), referenceName = "coins" }.SetValue(context, 2);
        Assert.Equal(new object?[] { 2 }, heard);
    }

    [Fact]
    public void ValidationAsksForANameWhenTheTargetIsSet()
    {
        // An untouched reference is valid as it is; a name is demanded only once a target is
        // chosen.
        Assert.Empty(new ValueReference().Validate());
        var result = Assert.Single(new ValueReference(VUKTargetType.Owner).Validate());
        Assert.Equal("Reference Name must be set.", result.message);
    }
}
