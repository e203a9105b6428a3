using System.Collections;
using Korvane.VUK;

namespace Korvane.VUK.Values;

/// <summary>
/// A typed value whose T is a list of elements. Besides reading and writing the list it counts, pages and
/// sorts it. Each operation first follows the reference: a referenced list variable (another list value or a
/// list value component) gets the call unchanged. Otherwise the list is read, which also binds a member; a
/// bound list data source then answers counts and pages itself, unsorted.
/// </summary>
[Serializable]
public class VUKListValue<T> : VUKValue<List<T>>, IVUKListValue<T>
{
    public VUKListValue()
    {
    }

    public VUKListValue(List<T> val) : base(val)
    {
    }

    public VUKListValue(VUKTargetType targetType) : base(targetType)
    {
    }

    /// <exception cref="InvalidOperationException">Two different items have no order between them.</exception>
    public virtual List<T> Sort(VUKContext context, SortDirection direction, string? sortField)
    {
        if (ForwardTarget(context) is { } forward) return forward.Sort(context, direction, sortField);
        return ListOrdering.Sort(GetValue(context), direction, sortField);
    }

    /// <exception cref="ArgumentOutOfRangeException">A range outside the list.</exception>
    /// <exception cref="InvalidOperationException">Two different keys have no order between them.</exception>
    public virtual List<T> GetSortedRange(VUKContext context, int index, int count, SortDirection direction, UntypedValue? sortField)
    {
        if (ForwardTarget(context) is { } forward) return forward.GetSortedRange(context, index, count, direction, sortField);
        var list = GetValue(context);
        if (dataSource is IVUKListDatasource<T> source) return source.GetRange(context, index, count);
        return ListOrdering.SortedRange(list, index, count, direction, sortField);
    }

    public virtual IList GenericSort(VUKContext context, SortDirection direction, string? sortField) => Sort(context, direction, sortField);

    public virtual IList CreateNewList() => new List<T>();

    /// <exception cref="ArgumentOutOfRangeException">A range outside the list.</exception>
    public virtual List<T> GetRange(VUKContext context, int index, int count)
    {
        if (ForwardTarget(context) is { } forward) return forward.GetRange(context, index, count);
        var list = GetValue(context);
        if (dataSource is IVUKListDatasource<T> source) return source.GetRange(context, index, count);
        return ListOrdering.Range(list, index, count);
    }

    public virtual int Count(VUKContext context)
    {
        if (ForwardTarget(context) is { } forward) return forward.Count(context);
        var list = GetValue(context);
        if (dataSource is not null) return dataSource.Count(context);
        return list?.Count ?? 0;
    }

    /// <summary>The list variable this value refers to, when that is one that pages and sorts by itself.</summary>
    private IVUKListValue<T>? ForwardTarget(VUKContext context) =>
        GetReferencedValue(context) is IVUKListValue<T> list && !ReferenceEquals(list, this) ? list : null;
}
