namespace Korvane.AI;

/// <summary>The sorted insertion that keeps a search's open list in descending cost, the cheapest last.</summary>
public static class ListExtensionMethods
{
    /// <summary>
    /// Inserts <paramref name="item"/> so that the list stays in descending cost by the items' own
    /// <c>CompareTo</c> (which answers 1 when this item is the cheaper). An item no dearer than the last is
    /// appended, so it is taken before its equals; one no cheaper than the first goes to the front; otherwise
    /// a binary search places it, before an equal element when a probe meets one.
    /// </summary>
    public static void AddSorted<T>(this List<T> list, T item) where T : IComparable<T>
    {
        ArgumentNullException.ThrowIfNull(list);
        var count = list.Count;
        if (count == 0 || item.CompareTo(list[count - 1]) >= 0)
        {
            list.Add(item);
            return;
        }
        if (item.CompareTo(list[0]) > 0)
        {
            var lower = 0;
            var upper = count - 1;
            while (lower <= upper)
            {
                var probe = lower + (upper - lower) / 2;
                var order = item.CompareTo(list[probe]);
                if (order == 0)
                {
                    list.Insert(probe, item);
                    return;
                }
                if (order > 0) lower = probe + 1;
                else upper = probe - 1;
            }
            list.Insert(lower, item);
            return;
        }
        list.Insert(0, item);
    }
}
