/*
 * Pins the order in which a path search takes nodes from its open list. AddSorted is first checked
 * alone, by the index a new node gets and by what happens to ties. It then serves as the reference
 * that OpenList is compared with, over a long seeded mix of insertions and removals. NodeOf builds
 * the nodes for these tests.
 */
using Korvane.AI;

namespace Korvane.Tests.Pathing;

public sealed class ListExtensionMethodsTests
{
    // The open list runs from the dearest to the cheapest, so the next node to expand is the last one.
    [Theory]
    [InlineData(new float[0], 5f, 0)]
    [InlineData(new[] { 9f, 7f, 5f }, 3f, 3)]
    [InlineData(new[] { 9f, 7f, 5f }, 5f, 3)]
    [InlineData(new[] { 9f, 7f, 5f }, 9f, 0)]
    [InlineData(new[] { 9f, 7f, 5f }, 10f, 0)]
    [InlineData(new[] { 9f, 7f, 5f }, 6f, 2)]
    [InlineData(new[] { 9f, 7f, 5f }, 8f, 1)]
    [InlineData(new[] { 9f, 7f, 5f }, 7f, 1)]
    [InlineData(new[] { 9f, 7f, 7f, 7f, 5f }, 7f, 2)]
    [InlineData(new[] { 9f, 8f, 7f, 6f, 5f, 4f, 3f }, 3.5f, 6)]
    public void An_item_lands_where_the_three_cases_put_it(float[] existing, float cost, int expected)
    {
        var list = existing.Select((f, i) => NodeOf(i, f)).ToList();
        var item = NodeOf(99, cost);

        list.AddSorted(item);

        // A tie inside the list need not land at the edge of its run of equals: 7 into 9, 7, 7, 7,
        // 5 goes to index 2, between two equal nodes.
        Assert.Equal(expected, list.IndexOf(item));
        Assert.Equal(existing.Length + 1, list.Count);
    }

    [Fact]
    public void Among_equal_costs_the_item_added_last_is_expanded_first()
    {
        var list = new List<Node>();
        var first = NodeOf(1, 4f);
        var second = NodeOf(2, 4f);
        list.AddSorted(first);
        list.AddSorted(second);

        Assert.Same(second, list[^1]);
    }

    // The grid search keeps its open list in its own buffer; it must take nodes in exactly the order the
    // list rule gives, ties included, however insertions and removals interleave.
    [Theory]
    [InlineData(1, 3)]
    [InlineData(2, 5)]
    [InlineData(3, 40)]
    public void The_grid_searchs_open_list_expands_in_the_order_of_the_list_rule(int seed, int distinctCosts)
    {
        var random = new Random(seed);
        var reference = new List<Node>();
        var open = new OpenList();
        open.Begin();
        var expected = new List<int>();
        var actual = new List<int>();
        for (var step = 0; step < 3000; step++)
        {
            // One branch drives both lists, so they hold the same nodes at each step. The count
            // test comes first so that nothing is taken from an empty list.
            if (reference.Count > 0 && random.Next(3) == 0)
            {
                expected.Add(reference[^1].loc);
                reference.RemoveAt(reference.Count - 1);
                actual.Add(open.RemoveLast());
                continue;
            }
            // The step number is a unique loc, so comparing locs tells tied nodes apart. With
            // distinctCosts at 3 the costs are 0, 1 and 2, which makes ties constant.
            var node = NodeOf(step, random.Next(distinctCosts));
            reference.AddSorted(node);
            open.AddSorted(node.loc, node.f);
        }
        while (reference.Count > 0)
        {
            expected.Add(reference[^1].loc);
            reference.RemoveAt(reference.Count - 1);
            actual.Add(open.RemoveLast());
        }

        Assert.Equal(expected, actual);
        Assert.Equal(0, open.Count);
    }

    private static Node NodeOf(int loc, float f) => new(loc) { g = f, h = 0f };
}
