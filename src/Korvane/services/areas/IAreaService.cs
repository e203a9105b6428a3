using Korvane.VUK;

namespace Korvane.Areas;

/// <summary>The area service: the area the player is in, and the way into another.</summary>
public interface IAreaService : IService
{
    /// <summary>The current area's identifier as configured (no asset-name fallback); empty when there is none.</summary>
    string GetAreaID();

    /// <summary>The current area, or none.</summary>
    Area? GetArea();

    /// <summary>The door of the last area change; "DefaultDoor" when none was named.</summary>
    string GetLastDoorName();

    /// <summary>Moves the player into the area; resolves with it once its scene is loaded and the player placed.</summary>
    Deferred EnterArea(string realmID, string areaID, string door);
}
