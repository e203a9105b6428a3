using System.Collections;
using Korvane.Storage;
using Korvane.VUK;

namespace Korvane.VUK.Values;

/// <summary>
/// A stored list below a value holder that counts, pages and sorts itself by the rules of list values. It
/// always works on its own stored list, read through <see cref="VUKGenericValueComponent{T}.GetValue"/>: it
/// forwards nowhere and has no data source. Every result is a new list and nothing is announced; a range
/// outside the list is an argument error, and items or keys without an order between them are an error.
/// </summary>
public class VUKGenericListValueComponent<T> : VUKGenericValueComponent<List<T>>, IVUKListValue<T>
{
    public int Count(VUKContext context) => GetValue(context)?.Count ?? 0;

    /// <exception cref="ArgumentOutOfRangeException">A range outside the list.</exception>
    public List<T> GetRange(VUKContext context, int index, int count) => ListOrdering.Range(GetValue(context), index, count);

    /// <exception cref="InvalidOperationException">Two different items have no order between them.</exception>
    public List<T> Sort(VUKContext context, SortDirection direction, string? sortField) =>
        ListOrdering.Sort(GetValue(context), direction, sortField);

    public IList GenericSort(VUKContext context, SortDirection direction, string? sortField) => Sort(context, direction, sortField);

    /// <summary>The keys are read in a context of their own; the given one only reads the stored list.</summary>
    /// <exception cref="ArgumentOutOfRangeException">A range outside the list.</exception>
    /// <exception cref="InvalidOperationException">Two different keys have no order between them.</exception>
    public List<T> GetSortedRange(VUKContext context, int index, int count, SortDirection direction, UntypedValue? sortField) =>
        ListOrdering.SortedRange(GetValue(context), index, count, direction, sortField);

    public IList CreateNewList() => new List<T>();

    /// <summary>
    /// Takes a saved list back item by item, without announcing, saving or replicating. A saved value that is
    /// no list of T (not an array, or an array of another kind of item) leaves the stored list as it was.
    /// </summary>
    /// <exception cref="ArgumentNullException">No state.</exception>
    /// <exception cref="KeyNotFoundException">The state has no "value".</exception>
    /// <exception cref="InvalidCastException">An item of a mixed array is no T; the stored list stays as it was.</exception>
    public override void SetState(IStorageService service, Dictionary<string, object?>? state)
    {
        if (StoredValues.DecodeList<T>(SavedValue(state), GameObject.Name) is { } restored) value = restored;
    }
}
