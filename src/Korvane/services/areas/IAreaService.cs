using Korvane.VUK;

namespace Korvane.Areas;

/// <summary>The area service: the area the player is in.</summary>
public interface IAreaService : IService
{
    /// <summary>The current area's identifier; empty when there is none.</summary>
    string GetAreaID();
}
