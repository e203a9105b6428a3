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
        var probe = new ListProbe<T>(list, item);
        list.Insert(SortedInsertion.IndexFor(ref probe), item);
    }

    private readonly struct ListProbe<T>(List<T> list, T item) : ISortedProbe where T : IComparable<T>
    {
        public int Count => list.Count;

        public int CompareWith(int index) => item.CompareTo(list[index]);
    }
}
