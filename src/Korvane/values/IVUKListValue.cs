using System.Collections;
using Korvane.VUK;

namespace Korvane.VUK.Values;

/// <summary>The untyped side of a list variable: sorting and making lists without knowing the element type.</summary>
public interface IVUKListValue
{
    /// <summary>A new sorted copy of the list, as <see cref="IVUKListValue{T}.Sort"/> makes it.</summary>
    IList GenericSort(VUKContext context, SortDirection direction, string? sortField);

    /// <summary>A new empty list of the element type, stored nowhere.</summary>
    IList CreateNewList();
}
