using Korvane.VUK;

namespace Korvane.VUK.Values;

/// <summary>
/// A list variable that can count its items, page through them, sort them by a field of the items and hand
/// out a page ordered by a key read from each item. Results are new lists; the stored list never changes.
/// </summary>
public interface IVUKListValue<T> : IVUKValue<List<T>>, IVUKListValue, IVUKListDatasource<T>
{
    /// <summary>A sorted copy: by natural order without a field name, else by that public field or property of the items.</summary>
    List<T> Sort(VUKContext context, SortDirection direction, string? sortField);

    /// <summary>The items index to index + count - 1 of the list ordered, stably, by the key <paramref name="sortField"/> reads for each item.</summary>
    List<T> GetSortedRange(VUKContext context, int index, int count, SortDirection direction, UntypedValue? sortField);
}
