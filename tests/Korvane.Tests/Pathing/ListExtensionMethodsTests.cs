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

    private static Node NodeOf(int loc, float f) => new(loc) { g = f, h = 0f };
}
