/*
 * Checks list length conditions against a small scene built afresh for each case. Kinds crosses
 * condition and component pairs with three list sources, and the first theory puts a filled list
 * component and a Pages component under one owner, then picks the source by reference name alone.
 * The second theory never evaluates a condition; it reads only what Validate reports. Engine state
 * is shared, so it is reset both before and after each case.
 */
using System.Collections;
using Korvane.Engine;
using Korvane.Tests.Runtime.Containers;
using Korvane.Tests.Values;
using Korvane.VUK;
using Korvane.VUK.Values;

namespace Korvane.Tests.Library.Triggers;

/// <summary>Each list length condition counts what its list value counts: a list component, a bound data source, or no list.</summary>
public sealed class ListLengthConditionTests : IDisposable
{
    public ListLengthConditionTests() => EngineLoop.Reset();

    public void Dispose() => EngineLoop.Reset();

    public static TheoryData<Type, Type, string> Kinds()
    {
        var data = new TheoryData<Type, Type, string>();
        // Each condition is paired with the component that holds the same kind of list. Seven
        // pairs times three sources give 21 cases; a new list kind needs a pair here to be
        // covered.
        var pairs = new (Type condition, Type component)[]
        {
            (typeof(FloatListValueLengthCondition), typeof(FloatListValueComponent)),
            (typeof(GameObjectListValueLengthCondition), typeof(GameObjectListValueComponent)),
            (typeof(IntegerListValueLengthCondition), typeof(IntegerListValueComponent)),
            (typeof(ScriptableObjectListValueLengthCondition), typeof(ScriptableObjectListValueComponent)),
            (typeof(StringListValueLengthCondition), typeof(StringListValueComponent)),
            (typeof(UntypedListValueLengthCondition), typeof(UntypedListValueComponent)),
            (typeof(Vector3ListValueLengthCondition), typeof(Vector3ListValueComponent)),
        };
        foreach (var (condition, component) in pairs)
            foreach (var source in new[] { "component", "data source", "no list" })
                data.Add(condition, component, source);
        return data;
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void TheCountComesFromWhatTheListValueReads(Type conditionType, Type componentType, string source)
    {
        var owner = new GameObject("Owner");
        // The owner stays inactive until the list is filled and Pages is added, so activation
        // meets the finished setup.
        owner.SetActive(false);
        owner.AddComponent<ValueHolder>();
        var items = new GameObject("items");
        items.Transform.SetParent(owner.Transform, false);
        var component = items.AddComponent(componentType);
        var list = ((IVUKListValue)component).CreateNewList();
        // The element type is the first generic argument of the component's direct base class; a
        // component with a non-generic base would throw here. Value types are added as their
        // default and reference types as null, so null entries must count towards the 3 as well.
        var element = componentType.BaseType!.GetGenericArguments()[0];
        for (var i = 0; i < 3; i++) list.Add(element.IsValueType ? Activator.CreateInstance(element) : null);
        ((IVUKValue)component).SetGenericValue(new VUKContext(), list);
        owner.AddComponent<Pages>();
        owner.SetActive(true);
        // The condition type is known only at run time, so its fields are bound dynamically.
        var condition = (dynamic)Tree.Child(owner, "length").AddComponent(conditionType);
        Assert.Equal(VUKTargetType.Owner, ((VUKValueBase)condition.targetValue).referenceTarget.type);
        // The name "items" matches the child object made above, while nothing in this scene is
        // called "missing", so that list counts as 0.
        condition.targetValue.referenceName = source switch { "component" => "items", "data source" => "pages", _ => "missing" };
        var expected = source == "no list" ? 0 : 3;
        var context = new VUKContext(owner);

        // Sets all three operands on each call, so no check inherits a value from the one before.
        // The cast to bool throws if the condition has not answered yet.
        bool Check(ComparisonType type, int compareTo, int range = 0)
        {
            condition.comparisonType = type;
            condition.comparisonValue = new IntegerValue(compareTo);
            condition.range = new IntegerValue(range);
            var found = new List<GameObject>();
            return (bool)((VUKCondition)condition).DoCheck(context, found).result!;
        }

        Assert.True(Check(ComparisonType.Equal, expected));
        Assert.False(Check(ComparisonType.Equal, expected + 1));
        // A range of 0 admits not even an exact match, 3 against 3. Below, 3 against 4 is 1 apart
        // and lies within 2.
        Assert.False(Check(ComparisonType.InRange, expected, 0));
        Assert.True(Check(ComparisonType.InRange, expected + 1, 2));
        Assert.True(Check(ComparisonType.None, 99));
        Assert.True(Check(ComparisonType.LessThan, expected + 1));
    }

    [Theory]
    [InlineData(typeof(FloatListValueLengthCondition))]
    [InlineData(typeof(IntegerListValueLengthCondition))]
    [InlineData(typeof(ScriptableObjectListValueLengthCondition))]
    [InlineData(typeof(UntypedListValueLengthCondition))]
    [InlineData(typeof(Vector3ListValueLengthCondition))]
    public void EachConditionWarnsOfANegativeCountAndOfAConstantList(Type conditionType)
    {
        var parent = new GameObject("Parent");
        var condition = (dynamic)Tree.Child(parent, "length").AddComponent(conditionType);
        condition.comparisonValue = new IntegerValue(-1);
        condition.targetValue.referenceTarget.type = VUKTargetType.None;

        // Joins severity, field and message into one string, so a right message on the wrong field
        // does not pass.
        var results = ((List<ValidationResult>)condition.Validate()).Select(r => r.type + " " + r.name + ": " + r.message).ToList();

        Assert.Contains("Error comparisonValue: Comparison value must be greater than -1.", results);
        Assert.Contains("Warning targetValue: No target is specified, so nothing will happen.", results);
    }
}
