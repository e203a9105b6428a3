/*
 * Checks list values, the slots that either hold a list of their own or refer to a variable or
 * member found through the context's owner. Forwarding and data source tests show that a referring
 * slot leaves the work to its target. The others give a slot its own items and pin down the order:
 * by nature, by a named field or property, or by a key read for the items, including ties, missing
 * keys, mixed types and culture. Ranges outside the list and slots with no list close the set of
 * cases.
 */
using System.Numerics;
using Korvane.Engine;
using Korvane.VUK;
using Korvane.VUK.Values;
using static Korvane.Tests.Lists.ListFixture;

namespace Korvane.Tests.Lists;

public sealed class ListValueTests : IDisposable
{
    private readonly VUKContext context = new();

    /// <summary>
    /// A new instance is made for every test case, so engine state left by one case does not reach
    /// the next.
    /// </summary>
    public ListValueTests() => EngineLoop.Reset();

    public void Dispose() => EngineLoop.Reset();

    /// <summary>
    /// Resolves against the owner of the context passed to the operation, so callers need a context
    /// whose owner carries the named variable or member.
    /// </summary>
    private static IntegerListValue Referring(string name) => new(VUKTargetType.Owner) { referenceName = name };

    /// <summary>A list value on its own object's holder refers to a variable of that holder; the variable is what must answer.</summary>
    [Theory]
    [InlineData("component")]
    [InlineData("list value")]
    public void EveryOperationIsForwardedToTheReferencedListVariable(string kind)
    {
        var (holder, component) = Holder<IntegerListValueComponent>("scores");
        component.value = new List<int> { 3, 1, 2, 1 };
        // The component named "scores" stays in place, and in this case the list value set under
        // that name is the one expected to answer.
        if (kind == "list value") holder["scores"] = new IntegerListValue { value = new List<int> { 9, 7, 8 } };
        var expected = kind == "list value" ? new List<int> { 9, 7, 8 } : component.value;
        var slot = Referring("scores");
        // The slot's own list, which forwarding must ignore.
        slot.value = new List<int> { 100 };
        // Hides the field of the same name, which has no owner and would give the reference
        // nothing to look in.
        var context = new VUKContext(holder.GameObject);

        Assert.Equal(expected.Count, slot.Count(context));
        Assert.Equal(expected.GetRange(1, 2), slot.GetRange(context, 1, 2));
        Assert.Equal(expected.Order().Reverse(), slot.Sort(context, SortDirection.Descending, null));
        Assert.Equal(expected.Order().Reverse(), slot.GenericSort(context, SortDirection.Descending, "").Cast<int>());
        Assert.Equal(expected.Take(2), slot.GetSortedRange(context, 0, 2, SortDirection.Ascending, null));
        Assert.Equal(new List<int> { 100 }, slot.value);
    }

    /// <summary>
    /// The source pages in its own order. Descending and a sort key are passed on purpose, and the
    /// page is still 5, 1, 4.
    /// </summary>
    [Fact]
    public void AListBoundToADataSourceCountsAndPagesThroughItUnsorted()
    {
        var obj = new GameObject("Board");
        var source = obj.AddComponent<ScoreBoard>().board;
        var slot = Referring("board");
        var context = new VUKContext(obj);
        using var log = EngineLog.Capture();

        Assert.Equal(4, slot.Count(context));
        Assert.Equal(new[] { 1, 4 }, slot.GetRange(context, 1, 2));
        Assert.Equal(new[] { 5, 1, 4 }, slot.GetSortedRange(context, 0, 3, SortDirection.Descending, OwnerKey("score")));

        // The sorted request reaches the source as a plain "GetRange 0 3". The exact call list
        // also shows that paging does not ask for the count first.
        Assert.Equal(new[] { "Count", "GetRange 1 2", "GetRange 0 3" }, source.calls);
        Assert.Empty(log.Entries);
    }

    /// <summary>
    /// A direction outside the enum, here 7, sorts as ascending.
    /// </summary>
    [Theory]
    [InlineData(SortDirection.Ascending, new[] { 1, 2, 3 })]
    [InlineData(SortDirection.Descending, new[] { 3, 2, 1 })]
    [InlineData((SortDirection)7, new[] { 1, 2, 3 })]
    public void SortMakesASortedCopyAndLeavesTheStoredListAlone(SortDirection direction, int[] expected)
    {
        var stored = new List<int> { 3, 1, 2 };
        var slot = new IntegerListValue { value = stored };

        var sorted = slot.Sort(context, direction, null);

        Assert.Equal(expected, sorted);
        Assert.NotSame(stored, sorted);
        Assert.Equal(new[] { 3, 1, 2 }, stored);
    }

    /// <summary>
    /// Ordinal order would put "Banana" before "apple", as capitals have lower codes. Swedish sorts
    /// ä after z, while German sorts it with a, so "äpple" follows "apa". The same expectation is
    /// run through a natural sort, a sort by member and a sort by key.
    /// </summary>
    [Theory]
    [InlineData("en-US", new[] { "cherry", "Banana", "apple" }, "apple Banana cherry")]
    [InlineData("sv-SE", new[] { "äpple", "zebra", "apa" }, "apa zebra äpple")]
    [InlineData("de-DE", new[] { "äpple", "zebra", "apa" }, "apa äpple zebra")]
    public void TextsAndObjectNamesSortByTheCurrentCulture(string culture, string[] items, string expected)
    {
        using var scope = new CultureScope(culture);
        var texts = new StringListValue { value = items.ToList() };
        var objects = new GameObjectListValue(items.Select(n => new GameObject(n)).ToList());

        Assert.Equal(expected, string.Join(" ", texts.Sort(context, SortDirection.Ascending, "")));
        Assert.Equal(expected, NamesOf(objects.Sort(context, SortDirection.Ascending, "Name")));
        // The names get a trailing "!" so that they differ from the score texts used as keys. It
        // is trimmed again before comparing.
        var scored = new GameObjectListValue(items.Select(n => Scored(n + "!", n)).ToList());
        Assert.Equal(expected, string.Join(" ", scored.GetSortedRange(context, 0, items.Length, SortDirection.Ascending, OwnerKey("score")).Select(o => o.Name.TrimEnd('!'))));
    }

    /// <summary>
    /// The hidden base property rank gives -1000 for every record. Were it read, all items would
    /// tie and the order of ids 2, 0, 1 for the ranks 1, 2, 3 could not be relied on. Label has no
    /// field of that name, so it is found as a property.
    /// </summary>
    [Fact]
    public void AFieldIsPreferredToAPropertyOfTheSameNameAndAPropertyIsFoundWithoutOne()
    {
        var records = new List<Ranked> { new(2, 0, "b"), new(3, 1, "a"), new(1, 2, "c") };
        var slot = new VUKListValue<Ranked>(records);

        Assert.Equal(new[] { 2, 0, 1 }, slot.Sort(context, SortDirection.Ascending, "rank").Select(r => r.id));
        Assert.Equal(new[] { 1, 0, 2 }, slot.Sort(context, SortDirection.Ascending, "Label").Select(r => r.id));
        // Names are case-sensitive: "Rank" is no member, so the items stay as equals.
        Assert.Equal(3, slot.Sort(context, SortDirection.Ascending, "Rank").Count);
    }

    /// <summary>
    /// "System.Int32" comes before "System.String", so 1 precedes "a" when ascending. That holds
    /// for "Length" too, which only the string has.
    /// </summary>
    [Theory]
    [InlineData(SortDirection.Ascending, "1 a")]
    [InlineData(SortDirection.Descending, "a 1")]
    public void ItemsOfDifferentTypesSortByTheirFullTypeNames(SortDirection direction, string expected)
    {
        var slot = new UntypedListValue { value = new List<object?> { "a", 1 } };
        Assert.Equal(expected, string.Join(" ", slot.Sort(context, direction, "anything")));
        Assert.Equal(expected, string.Join(" ", slot.Sort(context, direction, "Length")));
    }

    /// <summary>
    /// A null item has no field to read. It sorts before the ranks 1 and 2 and must not make the
    /// sort throw.
    /// </summary>
    [Fact]
    public void FieldSortingPutsMissingItemsFirst()
    {
        var slot = new VUKListValue<Ranked>(new List<Ranked> { new(2, 0), null!, new(1, 1) });
        Assert.Equal("null 1#1 2#0", string.Join(" ", slot.Sort(context, SortDirection.Ascending, "rank").Select(r => r?.ToString() ?? "null")));
    }

    /// <summary>
    /// A and C share the key 5. Descending gives A C B, where a plain reversal of the ascending B A
    /// C would give C A B.
    /// </summary>
    [Theory]
    [InlineData(SortDirection.Ascending, "B A C")]
    [InlineData(SortDirection.Descending, "A C B")]
    public void EqualKeysKeepTheirListOrderInBothDirections(SortDirection direction, string expected)
    {
        var slot = new GameObjectListValue(new List<GameObject> { Scored("A", 5), Scored("B", 3), Scored("C", 5) });
        Assert.Equal(expected, NamesOf(slot.GetSortedRange(context, 0, 3, direction, OwnerKey("score"))));
    }

    /// <summary>
    /// Ascending puts the keyless X and Z ahead of Y (1) and W (2). Descending puts them last, yet
    /// still X before Z, as ties keep list order.
    /// </summary>
    [Theory]
    [InlineData(SortDirection.Ascending, "X Z Y W")]
    [InlineData(SortDirection.Descending, "W Y X Z")]
    public void MissingKeysComeFirstAndAMissingSortFieldKeepsTheListOrder(SortDirection direction, string expected)
    {
        // X has no variable, Z a variable that holds none: both read as no key.
        var slot = new GameObjectListValue(new List<GameObject> { Scored("W", 2), Scored("X", null, withKey: false), Scored("Y", 1), Scored("Z", null) });

        Assert.Equal(expected, NamesOf(slot.GetSortedRange(context, 0, 4, direction, OwnerKey("score"))));
        // With no sort field at all, the direction has no effect.
        Assert.Equal("W X Y Z", NamesOf(slot.GetSortedRange(context, 0, 4, direction, null)));
    }

    /// <summary>
    /// The whole order is B 10, D 20, C 30, A 40, and two items from index 1 are D and C. Sorting
    /// only the requested part of the list would give other items.
    /// </summary>
    [Fact]
    public void APageIsTakenFromTheWholeOrderAndEachKeyIsReadOnceWithItsItemAsOwner()
    {
        var items = new List<GameObject> { Scored("A", 40), Scored("B", 10), Scored("C", 30), Scored("D", 20) };
        var slot = new GameObjectListValue(items);
        var key = new CountingKey("score");

        Assert.Equal("D C", NamesOf(slot.GetSortedRange(context, 1, 2, SortDirection.Ascending, key)));
        // All four keys are read for a page of two, in list order and once each. Reading them
        // inside the comparison would repeat some.
        Assert.Equal(new[] { "A", "B", "C", "D" }, key.reads);
    }

    /// <summary>
    /// The caller has a score of its own. Had its context been handed on, the reads would show
    /// "Caller" and not "none". With no owner the keys are equal, so even descending keeps 3, 1, 2.
    /// </summary>
    [Fact]
    public void ItemsThatAreNotSceneObjectsReadTheirKeysWithNoOwner()
    {
        var slot = new IntegerListValue { value = new List<int> { 3, 1, 2 } };
        var key = new CountingKey("score");
        Assert.Equal(new[] { 3, 1, 2 }, slot.GetSortedRange(new VUKContext(Scored("Caller", 1)), 0, 3, SortDirection.Descending, key));
        Assert.Equal(new[] { "none", "none", "none" }, key.reads);
    }

    /// <summary>
    /// ThrowsAny accepts derived types, as a negative index or count and a range that is too long
    /// may raise different argument exceptions. The rows with int.MaxValue make index plus count
    /// overflow.
    /// </summary>
    [Theory]
    [InlineData(0, 5)]
    [InlineData(-1, 1)]
    [InlineData(2, -1)]
    [InlineData(1, int.MaxValue)]
    [InlineData(int.MaxValue, 1)]
    public void ARangeOutsideTheListIsAnArgumentError(int index, int count)
    {
        var slot = new IntegerListValue { value = new List<int> { 4, 3, 2, 1 } };
        Assert.ThrowsAny<ArgumentException>(() => slot.GetRange(context, index, count));
        Assert.ThrowsAny<ArgumentException>(() => slot.GetSortedRange(context, index, count, SortDirection.Ascending, null));
    }

    /// <summary>
    /// An integer and a text have no common order, so comparing them fails. Vectors have none
    /// either, but these two are equal and never need one, so they stay as A B.
    /// </summary>
    [Fact]
    public void KeysWithoutACommonOrderFailOnceTwoDifferentOnesMeet()
    {
        var mixed = new GameObjectListValue(new List<GameObject> { Scored("A", 1), Scored("B", "one") });
        Assert.ThrowsAny<InvalidOperationException>(() => mixed.GetSortedRange(context, 0, 2, SortDirection.Ascending, OwnerKey("score")));
        var vectors = new GameObjectListValue(new List<GameObject> { Scored("A", Vector3.One), Scored("B", Vector3.One) });
        Assert.Equal("A B", NamesOf(vectors.GetSortedRange(context, 0, 2, SortDirection.Descending, OwnerKey("score"))));
    }

    /// <summary>
    /// A scene reads whole numbers as integers and fractions as floats, so authored scores of 10 and 7.5 are
    /// keys of two number types: they still order by value, in sorted pages and in a natural sort alike.
    /// </summary>
    [Theory]
    [InlineData(SortDirection.Ascending, "C B A D")]
    [InlineData(SortDirection.Descending, "D A B C")]
    public void NumberKeysOfDifferentTypesOrderByValue(SortDirection direction, string expected)
    {
        // The keys are an int, a float, a long and a double. Their values run -3, 7.5, 10, 12.25,
        // which gives C B A D.
        var scored = new GameObjectListValue(new List<GameObject>
        {
            Scored("A", 10), Scored("B", 7.5f), Scored("C", -3L), Scored("D", 12.25),
        });
        Assert.Equal(expected, NamesOf(scored.GetSortedRange(context, 0, 4, direction, OwnerKey("score"))));

        // The natural sort gets a decimal as well, and the items come back in their own number
        // types and not converted to a common one.
        var numbers = new UntypedListValue { value = new List<object?> { 10, 7.5f, -3L, 12.25, 2m } };
        var sorted = numbers.Sort(context, direction, null);
        var ascending = new List<object?> { -3L, 2m, 7.5f, 10, 12.25 };
        // No two values are equal, so reversing the ascending list gives the one correct
        // descending order.
        if (direction == SortDirection.Descending) ascending.Reverse();
        Assert.Equal(ascending, sorted);
    }

    /// <summary>Each list class makes an empty list of its own when read without one, except the configuration asset list.</summary>
    [Theory]
    [InlineData(typeof(AudioClipListValue))]
    [InlineData(typeof(FloatListValue))]
    [InlineData(typeof(GameObjectListValue))]
    [InlineData(typeof(IntegerListValue))]
    [InlineData(typeof(LayerMaskListValue))]
    [InlineData(typeof(MaterialListValue))]
    [InlineData(typeof(ParticleListValue))]
    [InlineData(typeof(QuaternionListValue))]
    [InlineData(typeof(ScriptableObjectListValue))]
    [InlineData(typeof(SpriteListValue))]
    [InlineData(typeof(StringListValue))]
    [InlineData(typeof(UntypedListValue))]
    [InlineData(typeof(Vector2ListValue))]
    [InlineData(typeof(Vector3ListValue))]
    public void EachListClassReadsAnEmptyListOrNoneAndPagesAsEmpty(Type type)
    {
        // The item type is known only at run time here, so the slot is used through its
        // non-generic interfaces. The type needs a constructor that can be called without
        // arguments.
        var slot = (IVUKListValue)Activator.CreateInstance(type)!;
        var read = ((IVUKValue)slot).GetGenericValue(context);
        if (type == typeof(ScriptableObjectListValue)) Assert.Null(read);
        else Assert.Empty(Assert.IsAssignableFrom<System.Collections.IList>(read));
        Assert.Empty(slot.GenericSort(context, SortDirection.Ascending, null));
        // With no list any page is empty; an empty list of its own has only the empty page.
        var page = type == typeof(ScriptableObjectListValue) ? new object[] { context, 3, 9 } : new object[] { context, 0, 0 };
        // GetRange returns a list of the item type and is called by reflection for that reason.
        // The arguments must match its parameters in order: context, index, count.
        Assert.Empty((System.Collections.IList)type.GetMethod("GetRange")!.Invoke(slot, page)!);
        Assert.Equal(0, ((IVUKListDatasource)slot).Count(context));
        // The item type is taken from the generic base class, so a listed class must derive
        // directly from a base whose first type argument is the item type.
        Assert.Equal(type.BaseType!.GetGenericArguments()[0], slot.CreateNewList().GetType().GetGenericArguments()[0]);
    }
}
