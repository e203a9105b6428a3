using Korvane.VUK;

namespace Korvane.VUK.Values;

/// <summary>Something that counts list items in a run context, possibly computing them on demand.</summary>
public interface IVUKListDatasource
{
    int Count(VUKContext context);
}
