/*
 * Exercises conditions one at a time on a shared owner and context. Each test makes a condition,
 * sets its operands and mostly asks through Answer, which needs the result to be ready at once;
 * the optional list passed along shows which objects the condition names. Where a condition
 * compares with scene objects or reads a variable on them, the test first fills context.targets.
 * Other tests read Validate instead, usually checking that a fresh condition is quiet before bad
 * operands are set.
 */
using Korvane.Engine;
using Korvane.Tests.Runtime.Containers;
using Korvane.VUK;
using Korvane.VUK.Values;
using static Korvane.Tests.Actions.ValueActionFixtures;

namespace Korvane.Tests.Library.Triggers;

/// <summary>
/// An empty asset type that gives the asset condition something concrete to hold, compare and
/// destroy.
/// </summary>
internal sealed class Badge : ConfigurationAsset
{
}

/// <summary>Conditions on texts, flags, objects, untyped values, assets and list lengths.</summary>
public sealed class ObjectAndTextConditionTests
{
    private readonly GameObject owner;
    private readonly VUKContext context;

    public ObjectAndTextConditionTests()
    {
        EngineLoop.Reset();
        owner = new GameObject("Owner");
        context = new VUKContext(owner);
    }

    private T Make<T>() where T : VUKCondition => Tree.Add<T>(owner, typeof(T).Name);

    /// <summary>
    /// Calls DoCheck directly and insists that it has already answered, so a condition that
    /// finishes later fails here. Pass a list to see which objects the condition adds; otherwise a
    /// throwaway one is used.
    /// </summary>
    private object? Answer(VUKCondition condition, List<GameObject>? found = null)
    {
        var d = condition.DoCheck(context, found ?? new List<GameObject>());
        Assert.True(d.called);
        return d.result;
    }

    /// <summary>
    /// Trimming and case are independent. With trimming on and case respected, "Hello" still
    /// differs from "hello"; with case ignored but trimming off, the outer spaces alone make the
    /// texts differ. The last row shows that null reads as empty text, since two spaces trim down
    /// to nothing.
    /// </summary>
    [Theory]
    [InlineData(StringComparisonType.Same, false, true, " Hello ", "hello", true)]
    [InlineData(StringComparisonType.Different, true, true, " Hello ", "hello", true)]
    [InlineData(StringComparisonType.Same, false, false, " Hello ", "hello", false)]
    [InlineData(StringComparisonType.Contains, false, true, "The Gate", "GATE", true)]
    [InlineData(StringComparisonType.Contains, true, true, "The Gate", "GATE", false)]
    [InlineData(StringComparisonType.Same, false, true, null, "  ", true)]
    public void Texts_compare_after_lower_casing_and_trimming(StringComparisonType type, bool caseSensitive, bool trim, string? a, string b, bool expected)
    {
        var condition = Make<StringValueCondition>();
        // The defaults are checked here because the lines below overwrite both flags.
        Assert.True(condition.trimWhiteSpace);
        Assert.False(condition.caseSensitive);
        condition.targetValue = new StringValue(a!);
        condition.comparisonValue = new StringValue(b);
        condition.comparisonType = type;
        condition.caseSensitive = caseSensitive;
        condition.trimWhiteSpace = trim;
        Assert.Equal(expected, Answer(condition));
    }

    [Fact]
    public void An_unknown_text_comparison_fails_with_false()
    {
        var condition = Make<StringValueCondition>();
        // The cast yields a value with no comparison behind it; the condition must answer false
        // rather than throw or stay pending.
        condition.comparisonType = (StringComparisonType)7;
        Assert.Equal(false, Answer(condition));
    }

    /// <summary>
    /// "héllo" counts 5 characters although its é takes two bytes in UTF-8, and null counts 0. A
    /// range of 0 rejects even an exact match. In the last row 2 minus int.MinValue would overflow
    /// to a negative number, so a comparison by plain 32-bit subtraction would fail it.
    /// </summary>
    [Theory]
    [InlineData("héllo", ComparisonType.Equal, 5, 0, true)]
    [InlineData("héllo", ComparisonType.InRange, 5, 0, false)]
    [InlineData("", ComparisonType.LessThan, 1, 0, true)]
    [InlineData(null, ComparisonType.Equal, 0, 0, true)]
    [InlineData("ab", ComparisonType.GreaterThan, int.MinValue, 0, true)]
    public void Text_length_compares_in_characters(string? text, ComparisonType type, int compareTo, int range, bool expected)
    {
        var condition = Make<StringValueLengthCondition>();
        condition.target = new StringValue(text!);
        condition.comparisonType = type;
        condition.compareTo = new IntegerValue(compareTo);
        condition.range = new IntegerValue(range);
        Assert.Equal(expected, Answer(condition));
    }

    [Fact]
    public void Text_length_warns_of_a_negative_number_and_a_constant_text()
    {
        var condition = Make<StringValueLengthCondition>();
        // A fresh condition is free of warnings, so both warnings below come from the two operands
        // set next. A negative number is only a warning here, whereas the list length conditions
        // report it as an error.
        Assert.DoesNotContain("Warning", Describe(condition.Validate()));
        condition.compareTo = new IntegerValue(-1);
        condition.target = new StringValue("x");
        var results = Describe(condition.Validate());
        Assert.Contains("Warning compareTo: The number to compare to needs to be greater than -1.", results);
        Assert.Contains("Warning target: No target is specified so nothing will happen.", results);
    }

    [Fact]
    public void Flag_condition_reads_the_flag_and_the_base_negates_it()
    {
        var condition = Make<BoolValueCondition>();
        condition.targetValue = Global<BoolValue>("lit");
        Global<BoolValue>("lit").SetValue(context, true);
        Assert.Equal(true, Answer(condition));
        condition.negate = new BoolValue(true);
        // This result is read through Check instead of Answer, which calls DoCheck: the flag is
        // still true, and Check turns it into false.
        Assert.Equal(false, condition.Check(context, new List<GameObject>()).result);
    }

    /// <summary>
    /// The letters in among become the targets. Equal needs the value to match all of them, so A
    /// against A,B is false, and NotEqual is then true. The final column says whether the value
    /// itself lands in the found list: it does for passing comparisons, but not for IsNull, which
    /// has no object to name, nor for any failed one.
    /// </summary>
    [Theory]
    [InlineData(ObjectComparisonType.IsNull, "none", "A", true, false)]
    [InlineData(ObjectComparisonType.IsNull, "A", "A", false, false)]
    [InlineData(ObjectComparisonType.Equal, "A", "A", true, true)]
    [InlineData(ObjectComparisonType.Equal, "A", "A,B", false, false)]
    [InlineData(ObjectComparisonType.NotEqual, "A", "A,B", true, true)]
    [InlineData(ObjectComparisonType.NotEqual, "A", "A", false, false)]
    [InlineData(ObjectComparisonType.In, "B", "A,B", true, true)]
    [InlineData(ObjectComparisonType.NotIn, "C", "A,B", true, true)]
    [InlineData(ObjectComparisonType.NotIn, "B", "A,B", false, false)]
    [InlineData((ObjectComparisonType)9, "A", "A", false, false)]
    public void Object_condition_compares_the_value_with_the_objects(ObjectComparisonType comparison, string value, string among, bool expected, bool named)
    {
        var objects = new Dictionary<string, GameObject> { ["A"] = new("A"), ["B"] = new("B"), ["C"] = new("C") };
        // These are the objects that the Targeted setting of compareTo reads below, so they must
        // be in the context before the check.
        context.targets.AddRange(among.Split(',').Select(n => objects[n]));
        var condition = Make<GameObjectValueCondition>();
        // "none" is not in the dictionary, so the lookup gives null, which the IsNull row relies
        // on.
        condition.target = new GameObjectValue(objects.GetValueOrDefault(value));
        condition.comparison = comparison;
        condition.compareTo = new VUKTarget(VUKTargetType.Targeted);
        var found = new List<GameObject>();
        Assert.Equal(expected, Answer(condition, found));
        Assert.Equal(named ? new[] { value } : Array.Empty<string>(), found.Select(f => f.Name));
    }

    [Fact]
    public void Object_condition_warns_without_objects_unless_it_asks_for_none()
    {
        var condition = Make<GameObjectValueCondition>();
        condition.compareTo = new VUKTarget(VUKTargetType.None);
        // With its default comparison the condition needs no objects, so a missing target is fine;
        // In has to have some to search and therefore warns.
        Assert.DoesNotContain(condition.Validate(), r => r.name == "compareTo");
        condition.comparison = ObjectComparisonType.In;
        Assert.Contains("Warning compareTo: No target is specified, so nothing will happen.", Describe(condition.Validate()));
    }

    [Fact]
    public void Untyped_condition_compares_by_identity()
    {
        var item = new object();
        // Building the strings at run time gives two instances with the same content. Two equal
        // literals would share one instance and could not tell identity from equality.
        var text = new string('a', 3);
        var condition = Make<UntypedValueCondition>();
        condition.target = new UntypedValue(text);
        condition.compareTo = new UntypedValue(new string('a', 3));
        condition.comparison = ObjectComparisonType.Equal;
        Assert.Equal(false, Answer(condition));
        condition.comparison = ObjectComparisonType.NotEqual;
        Assert.Equal(true, Answer(condition));
        // compareTo holds a single text here, not a list, and a different instance at that, so In
        // is false and NotIn true.
        condition.comparison = ObjectComparisonType.In;
        Assert.Equal(false, Answer(condition));
        condition.comparison = ObjectComparisonType.NotIn;
        Assert.Equal(true, Answer(condition));

        condition.target = new UntypedValue(item);
        // A list is searched element by element; the item comes second, after an unrelated object,
        // so looking at the first element alone would fail.
        condition.compareTo = new UntypedValue(new List<object> { new(), item });
        condition.comparison = ObjectComparisonType.In;
        Assert.Equal(true, Answer(condition));
        condition.comparison = ObjectComparisonType.IsNull;
        Assert.Equal(false, Answer(condition));
        // The cast gives the null a type, so the constructor taking an object is chosen.
        condition.target = new UntypedValue((object?)null);
        Assert.Equal(true, Answer(condition));
    }

    [Fact]
    public void Asset_condition_uses_engine_equality()
    {
        var badge = new Badge();
        var condition = Make<ScriptableObjectValueCondition>();
        condition.target = new ScriptableObjectValue(badge);
        condition.compareTo = new ScriptableObjectValue(badge);
        condition.comparison = ObjectComparisonType.Equal;
        Assert.Equal(true, Answer(condition));
        condition.comparison = ObjectComparisonType.In;
        // In is false even though both sides hold the same badge and Equal has just passed: a lone
        // asset is not treated as a list of one.
        Assert.Equal(false, Answer(condition));
        condition.comparison = ObjectComparisonType.IsNull;
        Assert.Equal(false, Answer(condition));
        EngineObject.Destroy(badge);
        // The condition still refers to the badge, but after its destruction and one engine step
        // it must count as null. A plain reference check would still answer false.
        EngineLoop.Step();
        Assert.Equal(true, Answer(condition));
    }

    /// <summary>
    /// The list has two elements. Against 3 with range 2 it is 1 apart and passes, while a range of
    /// 0 rejects even the exact count. None passes whatever the number.
    /// </summary>
    [Theory]
    [InlineData(ComparisonType.Equal, 2, 0, true)]
    [InlineData(ComparisonType.InRange, 2, 0, false)]
    [InlineData(ComparisonType.InRange, 3, 2, true)]
    [InlineData(ComparisonType.None, 9, 0, true)]
    [InlineData(ComparisonType.GreaterThan, int.MinValue, 0, true)]
    public void List_length_counts_the_elements(ComparisonType type, int compareTo, int range, bool expected)
    {
        var condition = Make<StringListValueLengthCondition>();
        // The default target is checked first, because the next line replaces it with a constant
        // list.
        Assert.Equal(VUKTargetType.Owner, condition.targetValue.referenceTarget.type);
        condition.targetValue = new StringListValue { value = new List<string> { "a", "b" } };
        condition.comparisonType = type;
        condition.comparisonValue = new IntegerValue(compareTo);
        condition.range = new IntegerValue(range);
        Assert.Equal(expected, Answer(condition));
    }

    [Fact]
    public void List_length_of_a_variable_names_its_target_and_counts_no_list_as_empty()
    {
        var bearer = new GameObject("Bearer");
        // The crew list holds one object, the owner, which gives the count of 1. The found list
        // must name the bearer, whose variable was read, and not the owner inside the list.
        bearer.AddComponent<ValueHolder>()["crew"] = new GameObjectListValue(new List<GameObject> { owner });
        context.targets.Add(bearer);
        var condition = Make<GameObjectListValueLengthCondition>();
        condition.targetValue = OnTargets<GameObjectListValue>("crew");
        condition.comparisonValue = new IntegerValue(1);
        var found = new List<GameObject>();
        Assert.Equal(true, Answer(condition, found));
        Assert.Equal(new[] { bearer }, found);

        // A null list must count as 0 and not throw; the cast picks the constructor that takes a
        // list.
        condition.targetValue = new GameObjectListValue((List<GameObject>)null!);
        condition.comparisonValue = new IntegerValue(0);
        Assert.Equal(true, Answer(condition));
    }

    [Fact]
    public void List_length_refuses_a_negative_count_and_warns_of_a_constant_list()
    {
        var condition = Make<TextListLength>();
        // Neither message may appear on a fresh condition, so the two found below come from the
        // negative count and the constant list.
        Assert.DoesNotContain("than -1", Describe(condition.Validate()));
        Assert.DoesNotContain("No target", Describe(condition.Validate()));
        condition.comparisonValue = new IntegerValue(-1);
        condition.targetValue = new StringListValue { value = new List<string>() };
        var results = Describe(condition.Validate());
        Assert.Contains("Error comparisonValue: Comparison value must be greater than -1.", results);
        Assert.Contains("Warning targetValue: No target is specified, so nothing will happen.", results);
    }
}

/// <summary>A list-length condition made only through the generic base, as a new list kind would be.</summary>
internal sealed class TextListLength : ListLengthCondition<string, StringListValue>
{
    public TextListLength()
    {
        // Points the list at the owner from the start, so a new condition has a target and passes
        // validation without the missing target warning.
        targetValue = new StringListValue(VUKTargetType.Owner);
    }
}
