/*
 * Checks list components placed below a value holder: sorting, paging, their results as separate
 * lists, and what happens without a list. The shared fixture builds the holder and its child, a
 * test then sets the component's value field and calls the list operations on it directly. Sort
 * orders by the items or one of their members, while GetSortedRange orders by a key value read for
 * the items, and the two treat ties differently. The record component at the end exists to give
 * Sort items with a named field.
 */
using System.Numerics;
using Korvane.Engine;
using Korvane.VUK;
using Korvane.VUK.Values;
using static Korvane.Tests.Lists.ListFixture;

namespace Korvane.Tests.Lists;

public sealed class ListValueComponentTests : IDisposable
{
    private readonly VUKContext context = new();

    /// <summary>
    /// The test framework makes a new instance for every test case, so the engine's global state is
    /// reset before and after each one.
    /// </summary>
    public ListValueComponentTests() => EngineLoop.Reset();

    public void Dispose() => EngineLoop.Reset();

    /// <summary>
    /// Must be called before the step under test, since it hears only later events. The returned
    /// list goes on filling. The second subscription is to the variable name "list", which the
    /// tests give to the child object.
    /// </summary>
    private static List<string> Listen(ValueHolder holder)
    {
        var heard = new List<string>();
        holder.Subscribe("ValueChanged", e => heard.Add("ValueChanged " + e.data));
        holder.Subscribe("list", e => heard.Add("list"));
        return heard;
    }

    /// <summary>
    /// Forty records share the ranks 0 to 4, eight to a rank, and differ by id, so the order among
    /// equals is visible.
    /// </summary>
    [Fact]
    public void DescendingIsTheExactReverseOfAscendingAndEqualKeysKeepTheListOrderInPages()
    {
        var (_, list) = Holder<VUKGenericListValueComponentOfRanked>("list");
        list.value = Enumerable.Range(0, 40).Select(i => new Ranked(i % 5, i)).ToList();

        var up = list.Sort(context, SortDirection.Ascending, "rank");
        var down = list.Sort(context, SortDirection.Descending, "rank");

        // Ranked has no Equals of its own, so this compares instances: equal ranks must be
        // reversed as well. GetSortedRange differs here, as it keeps equal keys in list order in
        // both directions.
        Assert.Equal(Enumerable.Reverse(up), down);
        Assert.Equal(up.Select(r => r.rank).Order(), up.Select(r => r.rank));
        // Items that are no scene objects all read the same key, so a sorted page keeps the list order.
        Assert.Equal(Enumerable.Range(0, 8), list.GetSortedRange(context, 0, 8, SortDirection.Descending, OwnerKey("score")).Select(r => r.id));
    }

    /// <summary>
    /// Each result is emptied after the call. If one shared its storage with the component, the
    /// final comparison with 3, 1, 2 would fail.
    /// </summary>
    [Fact]
    public void ResultsAreNewListsAndNothingIsAnnounced()
    {
        var (holder, list) = Holder<IntegerListValueComponent>("list");
        list.value = new List<int> { 3, 1, 2 };
        var heard = Listen(holder);

        foreach (var result in new[] { list.Sort(context, SortDirection.Ascending, ""), list.GetRange(context, 0, 3),
                     list.GetSortedRange(context, 0, 3, SortDirection.Ascending, null), (List<int>)list.GenericSort(context, SortDirection.Descending, null) })
        {
            Assert.NotSame(list.value, result);
            result.Clear();
        }
        Assert.Empty((List<int>)list.CreateNewList());

        Assert.Equal(new[] { 3, 1, 2 }, list.value);
        Assert.Equal(3, list.Count(context));
        Assert.Empty(heard);
        Assert.False(holder.HasQueuedSave);
    }

    /// <summary>
    /// An empty page right at the end (3, 0) fits, while 4 items from index 0 do not. In the row
    /// with int.MaxValue, index plus count overflows to a negative number, and the page must still
    /// be refused.
    /// </summary>
    [Theory]
    [InlineData(3, 0, true)]
    [InlineData(0, 3, true)]
    [InlineData(0, 4, false)]
    [InlineData(1, int.MaxValue, false)]
    [InlineData(-1, 0, false)]
    public void APageMustLieInsideTheList(int index, int count, bool fits)
    {
        var (_, list) = Holder<StringListValueComponent>("list");
        list.value = new List<string?> { "a", "b", "c" };
        if (fits)
        {
            Assert.Equal(list.value.Skip(index).Take(count), list.GetRange(context, index, count));
            Assert.Equal(count, list.GetSortedRange(context, index, count, SortDirection.Ascending, null).Count);
            return;
        }
        Assert.Throws<ArgumentOutOfRangeException>(() => list.GetRange(context, index, count));
        Assert.Throws<ArgumentOutOfRangeException>(() => list.GetSortedRange(context, index, count, SortDirection.Ascending, null));
    }

    /// <summary>
    /// With a null list the range is not checked: (5, 5) and (-1, 2) give an empty result, though a
    /// real list of no items would refuse them.
    /// </summary>
    [Fact]
    public void WithoutAListEveryOperationGivesAnEmptyListWhateverTheRange()
    {
        var (_, list) = Holder<UntypedListValueComponent>("list");
        list.value = null!;

        Assert.Equal(0, list.Count(context));
        Assert.Empty(list.GetRange(context, 5, 5));
        Assert.Empty(list.GetSortedRange(context, -1, 2, SortDirection.Descending, null));
        Assert.Empty(list.Sort(context, SortDirection.Ascending, null));
    }

    /// <summary>
    /// Vector3 implements no comparison, so a sort can succeed only when no two different vectors
    /// have to be ordered.
    /// </summary>
    [Fact]
    public void VectorsHaveNoOrderButOneOrEqualOnesSort()
    {
        var (_, list) = Holder<Vector3ListValueComponent>("list");
        list.value = new List<Vector3> { Vector3.UnitX };
        Assert.Equal(list.value, list.Sort(context, SortDirection.Ascending, null));
        list.value = new List<Vector3> { Vector3.One, Vector3.One, Vector3.One };
        Assert.Equal(list.value, list.Sort(context, SortDirection.Descending, null));

        list.value = new List<Vector3> { Vector3.UnitX, Vector3.UnitY };
        Assert.ThrowsAny<InvalidOperationException>(() => list.Sort(context, SortDirection.Ascending, null));
        // By a field they do order.
        Assert.Equal(new[] { Vector3.UnitY, Vector3.UnitX }, list.Sort(context, SortDirection.Descending, "Y"));
    }

    /// <summary>
    /// Bob and Dee both have 30 and stay in list order even when descending. The second call passes
    /// a context without an owner and still finds the scores, because the key is read with the item
    /// as owner.
    /// </summary>
    [Fact]
    public void ObjectsSortByAVariableOfTheirOwnHolders()
    {
        var (_, list) = Holder<GameObjectListValueComponent>("leaders");
        list.value = new List<GameObject> { Scored("Ann", 12), Scored("Bob", 30), Scored("Cid", 7), Scored("Dee", 30) };

        Assert.Equal("Bob Dee Ann", NamesOf(list.GetSortedRange(new VUKContext(list.GameObject), 0, 3, SortDirection.Descending, OwnerKey("score"))));
        Assert.Equal("Cid Ann", NamesOf(list.GetSortedRange(context, 0, 2, SortDirection.Ascending, OwnerKey("score"))));
    }

    [Fact]
    public void AnUntypedListHoldsAnEmptyListFromItsStartUnannounced()
    {
        // Built by hand because the listener must be in place before activation, and because two
        // list components sit on one child.
        var obj = new GameObject("Holder");
        obj.SetActive(false);
        var holder = obj.AddComponent<ValueHolder>();
        var child = new GameObject("list");
        child.Transform.SetParent(obj.Transform, false);
        var list = child.AddComponent<UntypedListValueComponent>();
        var given = child.AddComponent<UntypedListValueComponent>();
        given.value = new List<object?> { 1 };
        var heard = Listen(holder);
        obj.SetActive(true);
        Assert.Null(list.value);

        // The empty list appears during this step, not on activation, and a list given beforehand
        // is kept.
        EngineLoop.Step();

        Assert.Empty(list.value!);
        Assert.Equal(new List<object?> { 1 }, given.value);
        Assert.Empty(heard);
    }
}

/// <summary>A list component of records, to sort by a field.</summary>
internal sealed class VUKGenericListValueComponentOfRanked : VUKGenericListValueComponent<Ranked>
{
}
