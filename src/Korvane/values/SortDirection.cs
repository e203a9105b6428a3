namespace Korvane.VUK.Values;

/// <summary>The order of a sort. Any number other than <see cref="Descending"/> sorts ascending.</summary>
public enum SortDirection
{
    Ascending = 0,
    Descending = 1,
}
