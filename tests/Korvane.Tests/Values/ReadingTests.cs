/*
 * Checks what a value object returns when it reads through a reference: where the variable is
 * looked up, how it is converted to the reader's type, what is returned when that fails, and which
 * warnings are logged. The constructor prepares an owner object and a context that the tests read
 * with. The conversion table goes through ReadThrough, which places a variable in the context's
 * scope and captures the log during the read. Other tests set up owner, global, tagged, named or
 * bundle targets themselves, and the last ones call the static CoerceValue without any context.
 */
using System.Numerics;
using Korvane.Engine;
using Korvane.VUK;
using Korvane.VUK.Values;

namespace Korvane.Tests.Values;

/// <summary>
/// xUnit creates a new instance for each test case, so the owner, its components and the context's
/// scope start fresh for every table row.
/// </summary>
public sealed class ReadingTests
{
    private readonly GameObject owner;
    private readonly VUKContext context;

    public ReadingTests()
    {
        EngineLoop.Reset();
        owner = new GameObject("owner");
        context = new VUKContext(owner);
    }

    /// <summary>
    /// Two has the underlying number 2, which the "untyped enumeration member" row expects an
    /// integer reader to return.
    /// </summary>
    private enum Small { Zero, One, Two }

    private static T Local<T>(T reader) where T : VUKValueBase
    {
        reader.referenceTarget = new VUKTarget(VUKTargetType.Local);
        return reader;
    }

    /// <summary>Reads the scope variable "v" through <paramref name="reader"/>; returns the value and whether anything warned.</summary>
    private (object? read, List<string> warnings) ReadThrough(IVUKValue reader, IVUKValue variable)
    {
        context.scope["v"] = variable;
        // The name is set by reflection on the concrete type, so each reader in the table must
        // have a public field called referenceName; without one the lookup gives null and this
        // line throws.
        reader.GetType().GetField("referenceName")!.SetValue(reader, "v");
        ((VUKValueBase)reader).referenceTarget = new VUKTarget(VUKTargetType.Local);
        // Capturing starts after the setup, so the entries come from the read alone.
        using var log = EngineLog.Capture();
        var read = reader.GetGenericValue(context);
        return (read, log.Entries.Where(e => e.Severity == LogSeverity.Warning).Select(e => e.Message).ToList());
    }

    /// <summary>
    /// Reader and source are factories, so they are built when the row runs, after the
    /// constructor's reset. The last column says whether the type warning is expected. Many readers
    /// start with a local value such as 9 that differs from the expected result, so a read that
    /// wrongly fell back to the local value would show.
    /// </summary>
    public static TheoryData<string, Func<IVUKValue>, Func<IVUKValue>, object?, bool> Conversions()
    {
        // Created once outside the factories because the expected column must hold the very same
        // objects that the sources hand out.
        var a = new GameObject("a");
        var b = new GameObject("b");
        // Numbers round half to even: 2.5 gives 2, 3.5 gives 4, 7.5 gives 8 and -2.5 gives -2. A
        // single-value reader takes a list's first element, so (5, 6) gives 5. A refused
        // conversion warns and gives the type's default, not the reader's own value: NaN gives an
        // integer 0, not 9. The stored kind matters as well as the content: "abc" in a StringValue
        // gives 0 silently, while an untyped "7" gives 0 with a warning; PressType refuses an
        // IntegerValue of 1 but accepts an untyped 1 as Up.
        return new()
        {
            // reader <- source: expected, warns
            { "int <- float 2.5 rounds to even", () => new IntegerValue(9), () => new FloatValue(2.5f), 2, false },
            { "int <- float 3.5", () => new IntegerValue(9), () => new FloatValue(3.5f), 4, false },
            { "int <- float -2.5", () => new IntegerValue(9), () => new FloatValue(-2.5f), -2, false },
            { "int <- decimal 7.5", () => new IntegerValue(9), () => new DecimalValue(VUKTargetType.None) { value = 7.5m }, 8, false },
            { "int <- float NaN", () => new IntegerValue(9), () => new FloatValue(float.NaN), 0, true },
            { "int <- float beyond the range saturates", () => new IntegerValue(9), () => new FloatValue(1e20f), int.MaxValue, false },
            { "int <- text digits", () => new IntegerValue(9), () => new StringValue(" 12 "), 12, false },
            { "int <- text letters", () => new IntegerValue(9), () => new StringValue("abc"), 0, false },
            { "int <- untyped enumeration member", () => new IntegerValue(9), () => new UntypedValue((object)Small.Two), 2, false },
            { "int <- untyped text", () => new IntegerValue(9), () => new UntypedValue((object)"7"), 0, true },
            { "int <- int list", () => new IntegerValue(9), () => new VUKValue<List<int>>(new List<int> { 5, 6 }), 5, false },
            { "decimal <- int", () => new DecimalValue(VUKTargetType.None), () => new IntegerValue(12), 12m, false },
            { "decimal <- float 0.1", () => new DecimalValue(VUKTargetType.None), () => new FloatValue(0.1f), 0.1m, false },
            { "decimal <- float NaN", () => new DecimalValue(VUKTargetType.None), () => new FloatValue(float.NaN), 0m, true },
            { "float <- int", () => new FloatValue(9), () => new IntegerValue(7), 7f, false },
            { "float <- decimal", () => new FloatValue(9), () => new DecimalValue(VUKTargetType.None) { value = 1.25m }, 1.25f, false },
            // Just above the halfway point between 1 and the next float: rounding through a double lands on the halfway point and then goes to even.
            { "float <- decimal just above a halfway point", () => new FloatValue(9), () => new DecimalValue(VUKTargetType.None) { value = 1.000000059604644775390635m }, 1.00000012f, false },
            { "float <- text", () => new FloatValue(9), () => new StringValue("2.5"), 2.5f, false },
            { "float <- empty list", () => new FloatValue(9), () => new VUKValue<List<float>>(new List<float>()), 0f, false },
            { "float <- list (4, 5)", () => new FloatValue(9), () => new VUKValue<List<float>>(new List<float> { 4, 5 }), 4f, false },
            { "float <- untyped value of 2.5", () => new FloatValue(9), () => new UntypedValue((object)2.5f), 2.5f, false },
            { "float <- bool", () => new FloatValue(9), () => new BoolValue(true), 0f, true },
            { "enumeration <- text", () => new PressTypeValue(PressType.Up), () => new StringValue("1"), PressType.Down, true },
            { "enumeration <- int variable", () => new PressTypeValue(PressType.Up), () => new IntegerValue(1), PressType.Down, true },
            { "enumeration <- untyped int", () => new PressTypeValue(), () => new UntypedValue((object)1), PressType.Up, false },
            { "bool <- text true", () => new BoolValue(true), () => new StringValue("true"), false, true },
            { "2D <- 3D", () => new Vector2Value(), () => new Vector3Value(new Vector3(1, 2, 3)), new Vector2(1, 2), false },
            { "3D <- 2D", () => new Vector3Value(), () => new Vector2Value(new Vector2(1, 2)), new Vector3(1, 2, 0), false },
            { "colour <- 3D", () => new ColorValue(Color.White), () => new Vector3Value(Vector3.One), default(Color), true },
            { "colour <- 2D", () => new ColorValue(Color.White), () => new Vector2Value(Vector2.One), default(Color), true },
            { "text <- int", () => new VUKValue<string?>("x"), () => new IntegerValue(42), "42", false },
            { "text <- bool", () => new VUKValue<string?>("x"), () => new BoolValue(true), "True", false },
            { "text <- layer mask", () => new VUKValue<string?>("x"), () => new LayerMaskValue(), "Korvane.Engine.LayerMask", false },
            { "untyped <- int", () => new UntypedValue(), () => new IntegerValue(3), null, true },
            { "untyped <- text", () => new UntypedValue(), () => new StringValue("hi"), "hi", false },
            { "text list <- text", () => new VUKValue<List<string>>(), () => new StringValue("hi"), null, true },
            { "object list <- object", () => new GameObjectListValue(), () => new GameObjectValue(a), new List<GameObject> { a }, false },
            { "object <- object list", () => new GameObjectValue(), () => new GameObjectListValue(new List<GameObject> { b, a }), b, false },
            { "object <- empty object list", () => new GameObjectValue(b), () => new GameObjectListValue(new List<GameObject>()), null, false },
            { "float <- untyped component", () => new FloatValue(9), () => new GameObject("c").AddComponent<ObjectComponent>(), 0f, true },
            { "float <- float component", () => new FloatValue(9), () => { var c = new GameObject("c").AddComponent<FloatComponent>(); c.stored = 4; return c; }, 4f, false },
        };
    }

    [Theory]
    [MemberData(nameof(Conversions))]
    public void AReadConvertsTheVariableByItsKind(string label, Func<IVUKValue> reader, Func<IVUKValue> source, object? expected, bool warns)
    {
        var (read, warnings) = ReadThrough(reader(), source());
        // Equals on boxed values also compares the type, so an expected 2 does not match 2f. Lists
        // compare by reference under Equals, so they are matched element by element instead.
        Assert.True(Equals(expected, read) || (expected is System.Collections.IEnumerable e && read is System.Collections.IEnumerable r && e.Cast<object>().SequenceEqual(r.Cast<object>())),
            label + ": read " + read);
        Assert.True(warns == warnings.Any(w => w.StartsWith("Incorrect Variable Type! ", StringComparison.Ordinal)), label + ": " + string.Join("; ", warnings));
        // Rows marked as silent must log no warning of any kind, not just no type warning.
        if (!warns) Assert.Empty(warnings);
    }

    [Fact]
    public void TheTypeWarningNamesTheVariableAndTheWantedTypeWithTheFirstTargetAsContext()
    {
        var holder = owner.AddComponent<ValueHolder>();
        holder["key"] = new IntegerValue(1);
        var reader = new PressTypeValue { referenceTarget = new VUKTarget(VUKTargetType.Owner), referenceName = "key" };
        using var log = EngineLog.Capture();
        Assert.Equal(PressType.Down, reader.GetValue(context));
        var entry = Assert.Single(log.Entries);
        // The 1 is the content of the stored variable; the reference name "key" does not appear in
        // the message.
        Assert.Equal("Incorrect Variable Type! 1 Korvane.VUK.PressType", entry.Message);
        Assert.Same(owner, entry.Context);
    }

    [Fact]
    public void MissingScopeAndGlobalVariablesGiveTheLocalValueSilently()
    {
        // The two local values differ, so each assertion shows that the reader returned its own
        // value and not a shared default.
        var global = new FloatValue(1.5f) { referenceTarget = new VUKTarget(VUKTargetType.Global), referenceName = "coins" };
        var local = new FloatValue(2.5f) { referenceTarget = new VUKTarget(VUKTargetType.Local), referenceName = "coins" };
        using var log = EngineLog.Capture();
        Assert.Equal(1.5f, global.GetValue(context));
        Assert.Equal(2.5f, local.GetValue(context));
        Assert.Empty(log.Entries);

        // The same reader is used again after its miss, so a failed lookup must not be remembered.
        // The integer 7 is converted to 7f on the way.
        ValueHolder.Globals["coins"] = new IntegerValue(7);
        Assert.Equal(7f, global.GetValue(context));
    }

    [Fact]
    public void AnOwnerReferenceReadsTheHolderOrItsDefaultOrWarnsWithoutAHolder()
    {
        // The local value 9 tells the three stages apart: without a holder the read gives 9 and
        // warns, with a holder that lacks "hp" it gives 0 silently, and with "hp" stored it gives
        // 3.
        var reader = new FloatValue(9) { referenceTarget = new VUKTarget(VUKTargetType.Owner), referenceName = "hp" };
        using var log = EngineLog.Capture();

        var entry = Assert.Single(ReadAndCollect(log, () => Assert.Equal(9f, reader.GetValue(context))));
        Assert.Equal("No namespace found on owner for hp.", entry.Message);
        Assert.Same(owner, entry.Context);

        var holder = owner.AddComponent<ValueHolder>();
        Assert.Empty(ReadAndCollect(log, () => Assert.Equal(0f, reader.GetValue(context)))); // the holder lacks it: the default, not the local value

        holder["hp"] = new FloatValue(3);
        Assert.Equal(3f, reader.GetValue(context));
    }

    /// <summary>
    /// Returns only the entries added while the action ran, so one capture can serve several reads.
    /// ToList copies them at once, because Skip is lazy and would also show entries logged later.
    /// </summary>
    private static List<LogEntry> ReadAndCollect(LogCapture log, Action read)
    {
        var before = log.Entries.Count;
        read();
        return log.Entries.Skip(before).ToList();
    }

    [Fact]
    public void AReferenceWithoutTargetsWarnsWithTheOwnerAsContext()
    {
        // No object is called "nobody", so the target resolves to nothing and the read falls back
        // to the local 4. With no target to blame, the warning carries the context's owner.
        var reader = new IntegerValue(4) { referenceTarget = new VUKTarget(VUKTargetType.Named, "nobody"), referenceName = "hp" };
        using var log = EngineLog.Capture();
        Assert.Equal(4, reader.GetValue(context));
        var entry = Assert.Single(log.Entries);
        Assert.Equal("No targets for variable hp.", entry.Message);
        Assert.Same(owner, entry.Context);
    }

    [Fact]
    public void AnEmptyReferenceNameStandsForTheResolvedObjectsOnlyInObjectValues()
    {
        var first = new GameObject("p1") { Tag = "Player" };
        var second = new GameObject("p2") { Tag = "Player" };
        var target = new VUKTarget(VUKTargetType.Tagged, "Player");
        // Two objects share the tag: the single reader takes the one created first, and the list
        // reader returns both in creation order.
        Assert.Same(first, new GameObjectValue { referenceTarget = target }.GetValue(context));
        Assert.Equal(new[] { first, second }, new GameObjectListValue { referenceTarget = target }.GetValue(context));
        // A float cannot stand for an object, so without a reference name it returns its local 6
        // although the target resolves.
        Assert.Equal(6f, new FloatValue(6) { referenceTarget = target }.GetValue(context));
    }

    [Fact]
    public void ADottedNameThatTheHolderLacksWarnsAboutDotNotationAndGivesTheDefault()
    {
        owner.AddComponent<ValueHolder>();
        var reader = new IntegerValue(5) { referenceTarget = new VUKTarget(VUKTargetType.Owner), referenceName = "stats.hp" };
        using var log = EngineLog.Capture();
        // The holder exists but has no such entry, so the result is the default 0 and not the
        // local 5, as with any other missing name on a holder. The dotted name only adds the
        // warning.
        Assert.Equal(0, reader.GetValue(context));
        Assert.Equal(new[] { "Using dot notation to reference through values on Value Holders is not currently supported." }, log.Messages);
    }

    [Fact]
    public void AListValueWithoutAListReadsANewEmptyListThatItKeeps()
    {
        var list = new GameObjectListValue { value = null! };
        var read = list.GetValue(context);
        Assert.Empty(read);
        // The new list is stored back into the value, so items added to the returned list are seen
        // by later reads.
        Assert.Same(read, list.value);
        Assert.Null(new VUKValue<List<string>>().GetValue(context)); // a plain slot initialises to none
    }

    [Fact]
    public void AnUnloadedBundleIsReportedByTheTargetAndByTheReadAndStoresNothing()
    {
        // The value starts as null because a plain read would replace it with a new list, as the
        // previous test shows. Here it must still be null afterwards, which proves that a failed
        // bundle read stores nothing.
        var reader = new GameObjectListValue
        {
            value = null!,
            referenceTarget = new VUKTarget(VUKTargetType.AssetBundle, "Coin") { bundleFileName = "props" },
        };
        using (var log = EngineLog.Capture())
        {
            Assert.Null(reader.GetValue(context));
            // The message appears twice for one read: once from resolving the target and once from
            // the read itself.
            Assert.Equal(new[] { "A conductor is required to download bundles!", "A conductor is required to download bundles!" }, log.Messages);
        }

        // With a conductor and a bundle service present, the complaint changes from the missing
        // conductor to the bundle that is not loaded. The first capture has already ended, so
        // messages from this setup reach neither check.
        ValueScene.Conductor(typeof(FakeBundles));
        using (var log = EngineLog.Capture())
        {
            Assert.Null(reader.GetValue(context));
            Assert.Null(reader.value);
            // Counts only this message, so other entries would not fail the test, unlike the exact
            // list compared above.
            Assert.Equal(2, log.Messages.Count(m => m == "The bundle props has not been loaded yet when trying to access it."));
        }
    }

    [Fact]
    public void TheReferencedVariableIsTheObjectItselfWithoutConversion()
    {
        var holder = owner.AddComponent<ValueHolder>();
        var stored = new FloatValue(2);
        holder["hp"] = stored;
        // An integer reader gets the stored FloatValue itself, so a caller of GetReferencedValue
        // must be ready for a variable of another type than the reader's.
        Assert.Same(stored, new IntegerValue { referenceTarget = new VUKTarget(VUKTargetType.Owner), referenceName = "hp" }.GetReferencedValue(context));
        // A name the holder lacks gives null here, where GetValue would give the type's default. A
        // value without a reference also gives null, not itself.
        Assert.Null(new IntegerValue { referenceTarget = new VUKTarget(VUKTargetType.Owner), referenceName = "mp" }.GetReferencedValue(context));
        Assert.Null(new IntegerValue(3).GetReferencedValue(context));
    }

    /// <summary>
    /// Null marks a conversion that cannot be made, which differs from reading through a reference,
    /// where the type's default is returned. An empty list gives null for int here, while a float
    /// reader gives 0 for an empty list in the table above. Text that is not a number still gives
    /// 0f.
    /// </summary>
    public static TheoryData<object?, Type, object?> FreeConversions() => new()
    {
        { 3, typeof(int), 3 },
        { 3, typeof(string), "3" },
        { "12", typeof(int), 12 },
        { "x", typeof(float), 0f },
        { "x", typeof(bool), null },
        { new List<int>(), typeof(int), null },
        { new List<string> { "4" }, typeof(int), 4 },
        { new Vector3(1, 2, 3), typeof(Vector2), new Vector2(1, 2) },
        { new Vector2(1, 2), typeof(Vector3), new Vector3(1, 2, 0) },
        { true, typeof(int), null },
    };

    /// <summary>
    /// The int in VUKValue&lt;int&gt; only selects where the static method is called; the wanted
    /// type decides the result, as the string and vector rows show.
    /// </summary>
    [Theory]
    [MemberData(nameof(FreeConversions))]
    public void TheFreeStandingConversion(object? input, Type wanted, object? expected) =>
        Assert.Equal(expected, VUKValue<int>.CoerceValue(input, wanted));

    [Fact]
    public void TheFreeStandingConversionWrapsAValueInAListOfItsType()
    {
        // IsType demands exactly List<int>, so a list of objects holding 5 would fail even though
        // its content matches.
        var made = Assert.IsType<List<int>>(VUKValue<int>.CoerceValue(5, typeof(List<int>)));
        Assert.Equal(new[] { 5 }, made);
    }
}
