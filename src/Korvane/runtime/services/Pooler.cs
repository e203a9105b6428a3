using Korvane.Engine;

namespace Korvane.VUK;

/// <summary>
/// A pool of inactive copies of a template under a holder object; the last one pushed is handed out first.
/// <see cref="SizeLimit"/> counts the handed-out instances too.
/// </summary>
public class Pooler<T> where T : Component
{
    private Stack<T> _pool = new();
    private readonly GameObject _prefab;
    private bool poolMade;

    public Pooler(GameObject pre, int amount)
    {
        ArgumentNullException.ThrowIfNull(pre);
        PoolerTransform = new GameObject(HolderName(pre)).Transform;
        _prefab = pre;
        SizeLimit = amount;
        ActiveElements = 0;
        CreatePool(amount);
    }

    /// <summary>The holder object's transform, under which instances are made.</summary>
    public Transform PoolerTransform { get; set; }

    public int SizeLimit { get; set; }

    /// <summary>How many instances are handed out.</summary>
    public int ActiveElements { get; set; }

    /// <summary>How many live instances wait in the pool.</summary>
    public int Count
    {
        get
        {
            DropDestroyed();
            return _pool.Count;
        }
    }

    /// <summary>The next instance, switched on, or null when the pool is empty.</summary>
    public T? Pop()
    {
        DropDestroyed();
        return _pool.Count == 0 ? null : Get();
    }

    /// <summary>The next instance; an empty pool grows by one to make it.</summary>
    public T PopResize()
    {
        DropDestroyed();
        if (_pool.Count == 0)
        {
            SizeLimit++;
            _pool.Push(CreateObject(_prefab));
        }
        return Get();
    }

    /// <summary>Takes an instance back, switched off; beyond the limit it is destroyed instead.</summary>
    public void Push(T obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        if (obj.IsDestroyed || obj.GameObject.IsDestroyed)
        {
            // Gone already (a scene load, say): it must never be handed out again.
            ActiveElements--;
            return;
        }
        obj.GameObject.SetActive(false);
        DropDestroyed();
        // The returning instance still counts as handed out here, so a pool at its limit takes it back.
        if (SizeLimit < (long)_pool.Count + ActiveElements) EngineObject.Destroy(obj.GameObject);
        else _pool.Push(obj);
        ActiveElements--;
    }

    /// <summary>Sets the limit and grows or shrinks the pool toward it; handed-out instances are left alone.</summary>
    public void ResizePool(int val)
    {
        SizeLimit = val;
        DropDestroyed();
        var total = (long)_pool.Count + ActiveElements;
        if (total < val)
        {
            for (var i = total; i < val; i++) _pool.Push(CreateObject(_prefab));
            return;
        }
        for (var i = val; i < total && _pool.Count > 0; i++) EngineObject.Destroy(_pool.Pop().GameObject);
    }

    public void Destroy()
    {
        DestroyPool();
        var holder = PoolerTransform.GameObject;
        if (holder.Exists()) EngineObject.Destroy(holder);
    }

    protected void CreatePool(int amount)
    {
        if (poolMade) DestroyPool();
        _pool = new Stack<T>();
        ActiveElements = 0;
        for (var i = 0; i < amount; i++) _pool.Push(CreateObject(_prefab));
        poolMade = true;
    }

    protected T CreateObject(GameObject pre)
    {
        var copy = EngineObject.Instantiate(pre, Holder());
        copy.SetActive(false);
        var component = copy.GetComponent<T>();
        if (component is not null) return component;
        EngineObject.Destroy(copy);
        throw new InvalidOperationException("The pooled template '" + pre.Name + "' has no " + typeof(T).Name + " component.");
    }

    protected T Get()
    {
        var obj = _pool.Pop();
        obj.GameObject.SetActive(true);
        ActiveElements++;
        return obj;
    }

    protected void DestroyPool()
    {
        foreach (var obj in _pool)
            if (obj.GameObject.Exists()) EngineObject.Destroy(obj.GameObject);
    }

    /// <summary>A scene load may have taken the holder and its instances; pooling goes on under a new holder.</summary>
    private Transform Holder()
    {
        if (!PoolerTransform.GameObject.Exists()) PoolerTransform = new GameObject(HolderName(_prefab)).Transform;
        return PoolerTransform;
    }

    private void DropDestroyed()
    {
        var dead = false;
        foreach (var obj in _pool)
        {
            if (obj.GameObject.Exists()) continue;
            dead = true;
            break;
        }
        if (!dead) return;
        // A stack enumerates from the top; rebuild it bottom first to keep the order.
        _pool = new Stack<T>(_pool.Where(o => o.GameObject.Exists()).Reverse());
    }

    private static string HolderName(GameObject pre) => "PooledObject_" + pre.Name;
}
