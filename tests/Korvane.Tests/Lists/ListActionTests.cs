/*
 * Tests the actions that add to, remove from, index, clear and measure list variables. Each test
 * puts a list value in ValueHolder.Globals, points an action at it by name through Global or
 * GlobalRef, runs the action with the shared context and reads the variable back. Because the
 * actions change the stored list object itself, tests often check the list they passed in.
 * Subscriptions to global events show which changes are announced, and a captured log shows the
 * errors and warnings. The engine is reset before and after each test, since the globals outlive a
 * test instance.
 */
using Korvane.Engine;
using Korvane.VUK;
using Korvane.VUK.Values;
using static Korvane.Tests.Lists.ListActionFixture;

namespace Korvane.Tests.Lists;

/// <summary>Adding to, removing from, reading, clearing and measuring list variables in place.</summary>
public sealed class ListActionTests : IDisposable
{
    private readonly VUKContext context = new();

    public ListActionTests() => EngineLoop.Reset();

    public void Dispose() => EngineLoop.Reset();

    /// <summary>
    /// Returns the same list object that the global holds, so a test sees in-place changes without
    /// reading the variable again.
    /// </summary>
    private static List<int> Numbers(string name, params int[] items)
    {
        var list = items.ToList();
        ValueHolder.Globals[name] = new IntegerListValue { value = list };
        return list;
    }

    [Fact]
    public void AddingToAVariableWithoutAListStoresANewListWithTheValueAndAnnouncesIt()
    {
        ValueHolder.Globals["nums"] = new IntegerListValue { value = null! };
        var heard = Announced("nums");
        var add = Action<AddToIntegerListAction>();
        // A newly created action targets its owner until a value is assigned.
        Assert.Equal(VUKTargetType.Owner, add.value.referenceTarget.type);
        add.value = new IntegerValue(4);
        // Global makes the value a reference to the variable "nums"; the action then works on the
        // stored list, not on this new one.
        add.valueList = Global(new IntegerListValue(), "nums");

        add.Run(context);

        Assert.Equal(new[] { 4 }, ((IVUKValue<List<int>>)ValueHolder.Globals["nums"]!).GetValue(context));
        Assert.NotEmpty(heard);
    }

    /// <summary>
    /// 2 is already in [1, 2], so the list stays as it is and no announcement is made; 3 is new, so
    /// it is appended and announced once.
    /// </summary>
    [Theory]
    [InlineData(2, new[] { 1, 2 }, 0)]
    [InlineData(3, new[] { 1, 2, 3 }, 1)]
    public void AUniqueAddChangesAndAnnouncesOnlyANewValue(int value, int[] expected, int announcements)
    {
        var list = Numbers("nums", 1, 2);
        var markChanged = new List<string>();
        // GlobalChanged carries the variable's name as data, so the count below can be limited to
        // "nums".
        VUKEventManager.SubscribeGlobal("GlobalChanged", e => markChanged.Add((string)e.data!), false);
        var add = Action<AddToIntegerListAction>();
        add.value = new IntegerValue(value);
        add.valueList = Global(new IntegerListValue(), "nums");
        add.ensureUnique = new BoolValue(true);

        add.Run(context);

        Assert.Equal(expected, list);
        Assert.Equal(announcements, markChanged.Count(n => n == "nums"));
    }

    /// <summary>
    /// From [1, 2, 1, 3], removing 1 once leaves the later 1 in place, and removing all leaves [2,
    /// 3]. 9 is not there: the list stays the same, yet one announcement is still made.
    /// </summary>
    [Theory]
    [InlineData(1, false, new[] { 2, 1, 3 })]
    [InlineData(1, true, new[] { 2, 3 })]
    [InlineData(9, true, new[] { 1, 2, 1, 3 })]
    public void RemovingTakesTheFirstOrEveryEqualElementAndAlwaysAnnounces(int value, bool all, int[] expected)
    {
        var list = Numbers("nums", 1, 2, 1, 3);
        var heard = Announced("nums");
        var remove = Action<RemoveFromIntegerListAction>();
        remove.value = new IntegerValue(value);
        remove.valueList = Global(new IntegerListValue(), "nums");
        remove.removeAllInstances = all;

        remove.Run(context);

        Assert.Equal(expected, list);
        Assert.Single(heard);
    }

    [Fact]
    public void RemovingReadsTheValueAfreshForEachElementWhenRemovingAll()
    {
        var list = Numbers("nums", 5, 6, 5, 6);
        // The counter makes each read visible, so the test can show one read per element instead
        // of one per run.
        var reads = 0;
        // The first two reads ask for 5, the later ones for 6.
        ValueHolder.Globals["which"] = new CountingInteger(() => ++reads <= 2 ? 5 : 6);
        var remove = Action<RemoveFromIntegerListAction>();
        remove.value = Global(new IntegerValue(), "which");
        remove.valueList = Global(new IntegerListValue(), "nums");
        remove.removeAllInstances = true;

        remove.Run(context);

        // 5 goes, 6 stays; then 5 stays and 6 goes.
        Assert.Equal(new[] { 6, 5 }, list);
        Assert.Equal(4, reads);
    }

    [Fact]
    public void ElementsCompareByTheirKind()
    {
        // Both objects have the same name, so only comparison by identity removes b and keeps a.
        var a = new GameObject("same");
        var b = new GameObject("same");
        ValueHolder.Globals["objects"] = new GameObjectListValue(new List<GameObject> { a, b, null! });
        var remove = Action<RemoveFromGameObjectListAction>();
        remove.value = new GameObjectValue(b);
        remove.valueList = Global(new GameObjectListValue(), "objects");
        remove.Run(context);
        Assert.Equal(new[] { a, null }, ((IVUKValue<List<GameObject>>)ValueHolder.Globals["objects"]!).GetValue(context));

        ValueHolder.Globals["texts"] = new StringListValue { value = new List<string> { "A", "a", null! } };
        var text = Action<RemoveFromStringListAction>();
        // Comparison is case-sensitive: "a" goes and "A" stays. The null element is passed over
        // without an error.
        text.value = new StringValue("a");
        text.valueList = Global(new StringListValue(), "texts");
        text.removeAllInstances = true;
        text.Run(context);
        Assert.Equal(new[] { "A", null }, ((IVUKValue<List<string>>)ValueHolder.Globals["texts"]!).GetValue(context));

        ValueHolder.Globals["any"] = new UntypedListValue { value = new List<object?> { 1, 1f, "1", null } };
        var untyped = Action<RemoveFromUntypedListAction>();
        untyped.valueList = Global(new UntypedListValue(), "any");
        // null is a removable value here and matches the null element.
        untyped.value = new UntypedValue((object?)null);
        untyped.Run(context);
        // 1f removes only the float. The integer 1 and the text "1" stay, because elements of
        // different types are not equal.
        untyped.value = new UntypedValue(1f);
        untyped.Run(context);
        Assert.Equal(new object[] { 1, "1" }, ((IVUKValue<List<object?>>)ValueHolder.Globals["any"]!).GetValue(context)!);
    }

    /// <summary>
    /// With three elements a negative index wraps by remainder: -1 gives 2; -4 % 3 = -1 also gives
    /// 2; int.MinValue % 3 = -2 gives 1, which is 20. A positive index does not wrap, so 3 is an
    /// error.
    /// </summary>
    [Theory]
    [InlineData(0, 10f)]
    [InlineData(-1, 30f)]
    [InlineData(-4, 30f)]
    [InlineData(int.MinValue, 20f)]
    [InlineData(3, null)]
    public void AnIndexCountsFromTheEndWhenNegativeAndOneTooFarIsAnError(int index, float? expected)
    {
        ValueHolder.Globals["floats"] = new FloatListValue { value = new List<float> { 10, 20, 30 } };
        // -1 is not in the list, so finding it afterwards proves that a failed read stores
        // nothing.
        ValueHolder.Globals["picked"] = new FloatValue(-1f);
        var get = Action<GetFloatAtIndexAction>();
        get.index = new IntegerValue(index);
        get.valueList = Global(new FloatListValue(), "floats");
        get.storeIn = GlobalRef("picked");
        using var log = EngineLog.Capture();

        get.Run(context);

        Assert.Equal(expected ?? -1f, ((IVUKValue<float>)ValueHolder.Globals["picked"]!).GetValue(context));
        if (expected is null) Assert.Contains(log.Errors, e => e.Message == "Invalid List Index." && ReferenceEquals(e.Context, get));
        else Assert.Empty(log.Entries);
    }

    [Fact]
    public void ReadingIntoAMissingVariableCreatesItAndReadingNoListIsAnError()
    {
        ValueHolder.Globals["texts"] = new StringListValue { value = new List<string> { "x", "y" } };
        var get = Action<GetStringAtIndexAction>();
        get.index = new IntegerValue(1);
        get.valueList = Global(new StringListValue(), "texts");
        // "made" does not exist yet; the action creates it to hold the result.
        get.storeIn = GlobalRef("made");
        get.Run(context);
        Assert.Equal("y", ValueHolder.Globals["made"]!.GetGenericValue(context));

        var empty = Action<GetStringAtIndexAction>();
        // An empty list has no last element, so even -1 is an invalid index there.
        empty.index = new IntegerValue(-1);
        ValueHolder.Globals["none"] = new StringListValue { value = new List<string>() };
        empty.valueList = Global(new StringListValue(), "none");
        var noList = Action<GetScriptableObjectAtIndexAction>();
        noList.valueList = new ScriptableObjectListValue();
        using var log = EngineLog.Capture();
        empty.Run(context);
        noList.Run(context);
        Assert.Equal(new[] { "Invalid List Index.", "List was not initialized!" }, log.Errors.Select(e => e.Message));
        // The context of this error is the game object, while the index error above carries the
        // action component itself.
        Assert.Same(noList.GameObject, log.Errors.Last().Context);
    }

    [Fact]
    public void ClearingEmptiesTheSharedListObjectSilentlyAndLengthCountsIt()
    {
        // One list object sits in two variables, a global and one on another holder, so clearing
        // it through either empties both.
        var shared = new List<GameObject> { new("a"), new("b"), new("c") };
        ValueHolder.Globals["crew"] = new GameObjectListValue(shared);
        var other = new GameObject("Other").AddComponent<ValueHolder>();
        other["crew"] = new GameObjectListValue(shared);
        var heard = Announced("crew");
        var length = Action<GetListLengthAction>();
        length.targetList = GlobalRef("crew");
        length.storeIn = GlobalRef("size");

        length.Run(context);
        Assert.Equal(3, ValueHolder.Globals["size"]!.GetGenericValue(context));
        // Drops whatever was heard so far, so that the final assert covers only the clear and the
        // second measurement.
        heard.Clear();

        var clear = Action<ClearListValueAction>();
        clear.targetList = GlobalRef("crew");
        clear.Run(context);
        length.Run(context);

        // Only the global was cleared, yet the other holder's variable is empty too: the list was
        // emptied, not replaced.
        Assert.Empty(((IVUKValue<List<GameObject>>)other["crew"]!).GetValue(context));
        Assert.Equal(0, ValueHolder.Globals["size"]!.GetGenericValue(context));
        Assert.Empty(heard);
    }

    [Fact]
    public void ClearAndLengthOfWhatIsNoListWarnOrWriteZero()
    {
        ValueHolder.Globals["word"] = new StringValue("abc");
        ValueHolder.Globals["nothing"] = new IntegerListValue { value = null! };
        ValueHolder.Globals["size"] = new IntegerValue(7);
        var clear = Action<ClearListValueAction>();
        var length = Action<GetListLengthAction>();
        length.storeIn = GlobalRef("size");
        using var log = EngineLog.Capture();

        // A variable that exists but holds no list is left alone by the clear, without a log
        // entry.
        clear.targetList = GlobalRef("word");
        clear.Run(context);
        Assert.Equal("abc", ValueHolder.Globals["word"]!.GetGenericValue(context));
        Assert.Empty(log.Entries);

        // From here each of three runs warns: clearing "missing", measuring "missing" and
        // measuring "word". Neither measurement writes, so size keeps its 7.
        clear.targetList = GlobalRef("missing");
        clear.Run(context);
        length.targetList = GlobalRef("missing");
        length.Run(context);
        length.targetList = GlobalRef("word");
        length.Run(context);
        Assert.Equal(7, ValueHolder.Globals["size"]!.GetGenericValue(context));
        Assert.Equal(3, log.Warnings.Count(w => w.Message.Contains("missing") || w.Message.Contains("word")));

        // An integer list variable with no list reads as a new empty one.
        length.targetList = GlobalRef("nothing");
        length.Run(context);
        Assert.Equal(0, ValueHolder.Globals["size"]!.GetGenericValue(context));
    }

    [Fact]
    public void AuthoringChecksNameTheirFields()
    {
        // The expected warnings depend on the element type: an empty game object or string value
        // is reported, while an integer value without a reference is not, since its number is
        // usable as it stands.
        var add = Action<AddToGameObjectListAction>();
        add.value = new GameObjectValue();
        var remove = Action<RemoveFromStringListAction>();
        var removeNumber = Action<RemoveFromIntegerListAction>();

        Assert.Contains("Warning value: No target is specified, so nothing will happen.", Messages(add));
        Assert.DoesNotContain("Warning value: No target is specified, so nothing will happen.", Messages(Action<AddToIntegerListAction>().With(a => a.value = new IntegerValue())));
        Assert.Contains("Warning value: No value to remove is specified, so nothing will happen.", Messages(remove));
        Assert.Contains("Warning valueList: Target list is not a reference so nothing useful will happen.", Messages(remove));
        Assert.DoesNotContain("Warning value: No value to remove is specified, so nothing will happen.", Messages(removeNumber));
    }

    /// <summary>
    /// Joins type, name and message into one line, such as "Warning value: ...", so an assert
    /// checks the severity and the field together with the text.
    /// </summary>
    private static List<string> Messages(VUKComponent component) =>
        component.Validate().Select(r => r.type + " " + r.name + ": " + r.message).ToList();
}

/// <summary>An integer variable whose every read asks a function.</summary>
internal sealed class CountingInteger : IntegerValue
{
    private readonly Func<int> read;

    public CountingInteger(Func<int> read) => this.read = read;

    /// <summary>
    /// Nothing is cached: each call runs the function again, so its side effects count the reads.
    /// </summary>
    public override int GetValue(VUKContext context) => read();
}

internal static class ActionSetup
{
    /// <summary>
    /// Returns the action it was given, so a component can be created, set up and passed on in one
    /// expression.
    /// </summary>
    public static T With<T>(this T action, Action<T> setup)
    {
        setup(action);
        return action;
    }
}
