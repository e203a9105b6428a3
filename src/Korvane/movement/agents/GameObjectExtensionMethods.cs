using Korvane.Engine;
using Korvane.VUK;

namespace Korvane.AI;

public static class GameObjectExtensionMethods
{
    /// <summary>
    /// The object's pathing agent; when it has none, a new one of the kind the path service prefers, or a
    /// navigation-mesh agent when there is no host or no service.
    /// </summary>
    public static IPathingManager GetOrAddPathingManager(this GameObject obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        if (obj.GetComponent<IPathingManager>() is { } existing) return existing;
        if (Conductor.instance?.GetLocalServiceByInterface<IPathingService>() is { } service) return service.AddManagerComponent(obj);
        return obj.AddComponent<NavmeshPathingManager>();
    }
}
