using Korvane.Engine;
using Korvane.VUK;

namespace Korvane.VUK.Values;

/// <summary>
/// The paging and sorting rules that list values and list value components share. Every result is a new
/// list; the list given is never changed. No list gives a new empty list whatever is asked.
/// </summary>
internal static class ListOrdering
{
    /// <summary>The items index to index + count - 1, checked without letting index + count overflow.</summary>
    /// <exception cref="ArgumentOutOfRangeException">The range is not inside the list.</exception>
    public static List<T> Range<T>(List<T>? list, int index, int count)
    {
        if (list is null) return new List<T>();
        CheckRange(list.Count, index, count);
        return list.GetRange(index, count);
    }

    /// <summary>
    /// A sorted copy: natural order without a field name (texts by the current culture), else by the field
    /// or property of that name; descending reverses the sorted copy. The sort is not stable.
    /// </summary>
    /// <exception cref="InvalidOperationException">Two different items have no order between them.</exception>
    public static List<T> Sort<T>(List<T>? list, SortDirection direction, string? sortField)
    {
        if (list is null) return new List<T>();
        var copy = new List<T>(list);
        IComparer<T> comparer = string.IsNullOrEmpty(sortField) ? NaturalOrder<T>.Instance : new FieldComparer<T>(sortField);
        copy.Sort(comparer);
        if (direction == SortDirection.Descending) copy.Reverse();
        return copy;
    }

    /// <summary>
    /// A page of the list ordered by a key per item. One empty context serves every key read, its owner set to
    /// the item when that is a scene object and to none otherwise; every key is read once, before any comparison.
    /// The order is stable both ways: items with equal keys keep their list order.
    /// </summary>
    /// <exception cref="ArgumentOutOfRangeException">The range is not inside the list.</exception>
    /// <exception cref="InvalidOperationException">Two different keys have no order between them.</exception>
    public static List<T> SortedRange<T>(List<T>? list, int index, int count, SortDirection direction, UntypedValue? sortField)
    {
        if (list is null) return new List<T>();
        CheckRange(list.Count, index, count);
        var n = list.Count;
        var keys = new object?[n];
        var keyContext = new VUKContext();
        for (var i = 0; i < n; i++)
        {
            keyContext.owner = list[i] as GameObject;
            keys[i] = sortField?.GetValue(keyContext);
        }
        var order = new int[n];
        for (var i = 0; i < n; i++) order[i] = i;
        var descending = direction == SortDirection.Descending;
        Array.Sort(order, (p, q) =>
        {
            if (p == q) return 0;
            var byKey = descending ? ValueOrder.Compare(keys[q], keys[p]) : ValueOrder.Compare(keys[p], keys[q]);
            return byKey != 0 ? byKey : p.CompareTo(q);
        });
        var page = new List<T>(count);
        for (var i = index; i < index + count; i++) page.Add(list[order[i]]);
        return page;
    }

    private static void CheckRange(int size, int index, int count)
    {
        if (index < 0) throw new ArgumentOutOfRangeException(nameof(index), index, "The index of a page cannot be negative.");
        if (count < 0) throw new ArgumentOutOfRangeException(nameof(count), count, "The size of a page cannot be negative.");
        if ((long)index + count > size)
            throw new ArgumentOutOfRangeException(nameof(count), count, "The page from " + index + " reaches past the end of a list of " + size + ".");
    }

    /// <summary>The items' own order; equal items are equal even when their type has no order.</summary>
    private sealed class NaturalOrder<T> : IComparer<T>
    {
        public static readonly NaturalOrder<T> Instance = new();

        private static readonly bool isText = typeof(T) == typeof(string);

        public int Compare(T? x, T? y)
        {
            if (isText) return ValueOrder.Compare(x, y);
            if (EqualityComparer<T>.Default.Equals(x, y)) return 0;
            return ValueOrder.Compare(x, y);
        }
    }
}
