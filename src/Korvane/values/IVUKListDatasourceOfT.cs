using Korvane.VUK;

namespace Korvane.VUK.Values;

/// <summary>A list data source that serves pages of its items.</summary>
public interface IVUKListDatasource<T> : IVUKListDatasource
{
    List<T> GetRange(VUKContext context, int index, int count);
}
