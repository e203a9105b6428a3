using Korvane.Engine;
using Korvane.VUK;

namespace Korvane.Pools;

/// <summary>
/// Owns the object pools by name: the pools authored as its direct children, in child order (a later name
/// replaces an earlier one), and those made by <see cref="CreatePool"/>. At quit every pool's idle objects
/// are destroyed.
/// </summary>
[VUKDescription("Keeps named pools of inactive copies of template objects.")]
public class ObjectPoolService : ServiceBehaviour, IObjectPoolService
{
    [NonSerializedField] public Dictionary<string, ObjectPool> pools = new(StringComparer.Ordinal);

    public virtual ObjectPool GetPool(string name)
    {
        if (pools.TryGetValue(name ?? "", out var pool)) return pool;
        throw new KeyNotFoundException("There is no object pool named '" + name + "'.");
    }

    public virtual bool HasPool(string name) => pools.ContainsKey(name ?? "");

    public virtual ObjectPool CreatePool(string name, GameObject? prefab, int minPoolSize, int maxPoolSize)
    {
        var holder = new GameObject(name ?? "");
        holder.Transform.SetParent(Transform, false);
        var pool = holder.AddComponent<ObjectPool>();
        pool.prefab = prefab;
        pool.minimumPoolSize = minPoolSize;
        pool.maximumPoolSize = maxPoolSize;
        pools[name ?? ""] = pool;
        return pool;
    }

    /// <summary>Destroys the idle objects and the pool's own object; objects that are out stay.</summary>
    public virtual void DestroyPool(string name)
    {
        if (!pools.Remove(name ?? "", out var pool)) return;
        pool.Stop();
        if (pool.Exists()) Destroy(pool.GameObject);
    }

    public virtual GameObject? Acquire(string name, Transform? newTransformParent, VUKContext? binding) =>
        GetPool(name).Acquire(newTransformParent, binding);

    public virtual List<GameObject> Acquire(string name, int count, Transform? newTransformParent, VUKContext? binding) =>
        GetPool(name).Acquire(count, newTransformParent, binding);

    public virtual void Return(string name, GameObject? item) => GetPool(name).Return(item);

    public virtual void Return(string name, List<GameObject>? items) => GetPool(name).Return(items);

    public virtual void Initialize(Conductor conductor)
    {
        pools = new Dictionary<string, ObjectPool>(StringComparer.Ordinal);
        for (var i = 0; i < Transform.ChildCount; i++)
        {
            var child = Transform.GetChild(i).GameObject;
            var pool = child.GetComponent<ObjectPool>();
            if (pool is not null) pools[child.Name] = pool;
        }
    }

    public virtual Deferred Stop()
    {
        foreach (var pool in pools.Values)
            if (pool.Exists()) pool.Stop();
        return Deferred.Succeed(true);
    }
}
