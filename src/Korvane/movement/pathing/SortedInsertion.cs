namespace Korvane.AI;

/// <summary>What the sorted insertion asks of a list: its length and how the new item compares with an element.</summary>
internal interface ISortedProbe
{
    int Count { get; }

    /// <summary>The new item's <c>CompareTo</c> the element at <paramref name="index"/>: 1 when the item is the cheaper.</summary>
    int CompareWith(int index);
}

/// <summary>
/// Where an item goes in a list kept in descending cost: after the last element when it is no dearer than
/// that one; at the front when it is no cheaper than the first; otherwise where a binary search puts it,
/// before the first element of equal cost that a probe meets. Lists of different shapes share this rule
/// through a struct probe, which the compiler specialises so that nothing is called through an interface.
/// </summary>
internal static class SortedInsertion
{
    public static int IndexFor<TProbe>(ref TProbe probe) where TProbe : struct, ISortedProbe
    {
        var count = probe.Count;
        if (count == 0 || probe.CompareWith(count - 1) >= 0) return count;
        if (probe.CompareWith(0) <= 0) return 0;
        var lower = 0;
        var upper = count - 1;
        while (lower <= upper)
        {
            var middle = lower + (upper - lower) / 2;
            var order = probe.CompareWith(middle);
            if (order == 0) return middle;
            if (order > 0) lower = middle + 1;
            else upper = middle - 1;
        }
        return lower;
    }

    /// <summary>The order of two costs as <see cref="Node.CompareTo"/> gives it: −1 when the first is the dearer.</summary>
    public static int Compare(float cost, float other)
    {
        if (cost > other) return -1;
        return cost == other ? 0 : 1;
    }
}
