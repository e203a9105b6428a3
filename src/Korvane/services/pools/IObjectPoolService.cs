using Korvane.Engine;
using Korvane.VUK;

namespace Korvane.Pools;

/// <summary>Named pools of inactive template copies.</summary>
public interface IObjectPoolService : IService
{
    /// <exception cref="KeyNotFoundException">No pool has the name.</exception>
    ObjectPool GetPool(string name);

    bool HasPool(string name);

    /// <summary>A new pool object under the service, replacing the registration of an older pool of that name; it fills over the next frames.</summary>
    ObjectPool CreatePool(string name, GameObject? prefab, int minPoolSize, int maxPoolSize);

    void DestroyPool(string name);

    GameObject? Acquire(string name, Transform? newTransformParent, VUKContext? binding);

    List<GameObject> Acquire(string name, int count, Transform? newTransformParent, VUKContext? binding);

    void Return(string name, GameObject? item);

    void Return(string name, List<GameObject>? items);
}
