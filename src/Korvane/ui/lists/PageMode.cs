namespace Korvane.VUK;

/// <summary>How much of its list a list bind shows.</summary>
public enum PageMode
{
    None = 0,
    Paginated = 1,
    InfiniteScroll = 2,
}
