using Korvane.Engine;
using Korvane.VUK;

namespace Korvane.Pools;

/// <summary>
/// Idle, inactive copies of a template under this object, handed out oldest first. Every frame the pool
/// makes one object while fewer than <see cref="minimumPoolSize"/> exist (idle or out) or, above a
/// positive <see cref="maximumPoolSize"/> of idle ones, destroys the oldest: at most one per frame.
/// Objects destroyed behind the pool's back are dropped and no longer counted; a pool without a live
/// template makes nothing and says so once.
/// </summary>
public class ObjectPool : Behaviour
{
    /// <summary>The idle objects, oldest first.</summary>
    [NonSerializedField] public List<GameObject> pool = new();

    public GameObject? prefab;
    public int minimumPoolSize;

    /// <summary>The most idle objects kept; 0 or less means no limit.</summary>
    public int maximumPoolSize;

    /// <summary>Objects made and not destroyed, idle or out.</summary>
    [NonSerializedField] public int spawnCount;

    private bool reportedNoPrefab;

    protected override void Update()
    {
        DropDestroyed();
        if (spawnCount < minimumPoolSize) Spawn(1);
        else if (maximumPoolSize > 0 && pool.Count > maximumPoolSize) Destroy(1);
    }

    /// <summary>Makes idle copies of the template at once.</summary>
    public void Spawn(int count)
    {
        for (var i = 0; i < count; i++)
        {
            var made = MakeOne();
            if (made is null) return;
            pool.Add(made);
        }
    }

    /// <summary>Destroys up to <paramref name="count"/> idle objects, oldest first.</summary>
    public void Destroy(int count)
    {
        // Objects already destroyed elsewhere neither take a turn nor stay counted.
        DropDestroyed();
        for (var i = 0; i < count && pool.Count > 0; i++)
        {
            var oldest = pool[0];
            pool.RemoveAt(0);
            EngineObject.Destroy(oldest);
            spawnCount--;
        }
    }

    /// <summary>Destroys every idle object.</summary>
    public void Stop()
    {
        DropDestroyed();
        Destroy(pool.Count);
    }

    /// <summary>
    /// The oldest idle object (a new one when none is idle), under <paramref name="newTransformParent"/>
    /// with its world position kept and scale 1, its binds given <paramref name="binding"/>, then active.
    /// None when the pool has no template to copy.
    /// </summary>
    public GameObject? Acquire(Transform? newTransformParent, VUKContext? binding)
    {
        DropDestroyed();
        if (pool.Count == 0) Spawn(1);
        if (pool.Count == 0) return null;
        var item = pool[0];
        item.Transform.SetParent(newTransformParent, true);
        item.Transform.LocalScale = System.Numerics.Vector3.One;
        if (binding is not null)
        {
            ResetBindingManagers(item);
            var own = item.GetComponent<DataBindBase>();
            if (own is not null) own.SetContext(binding);
            else
            {
                for (var i = 0; i < item.Transform.ChildCount; i++)
                    item.Transform.GetChild(i).GameObject.GetComponent<DataBindBase>()?.SetContext(binding);
            }
        }
        item.SetActive(true);
        pool.Remove(item);
        return item;
    }

    public List<GameObject> Acquire(int count, Transform? newTransformParent, VUKContext? binding)
    {
        var items = new List<GameObject>();
        for (var i = 0; i < count; i++)
        {
            var item = Acquire(newTransformParent, binding);
            if (item is not null) items.Add(item);
        }
        return items;
    }

    /// <summary>Back to the end of the idle list, under the pool, inactive. A destroyed object is ignored.</summary>
    public void Return(GameObject? item)
    {
        if (!item.Exists()) return;
        pool.Add(item!);
        Park(item!);
    }

    /// <summary>All deactivated first, then appended in order.</summary>
    public void Return(List<GameObject>? items)
    {
        if (items is null) return;
        var live = items.Where(i => i.Exists()).ToList();
        foreach (var item in live) Park(item);
        pool.AddRange(live);
    }

    private void Park(GameObject item)
    {
        item.Transform.SetParent(Transform, true);
        item.SetActive(false);
    }

    private GameObject? MakeOne()
    {
        if (!prefab.Exists())
        {
            if (!reportedNoPrefab) EngineLog.Error("The object pool " + GameObject.Name + " has no template to copy; it makes nothing.", this);
            reportedNoPrefab = true;
            return null;
        }
        var made = EngineObject.Instantiate(prefab!, Transform);
        made.SetActive(false);
        spawnCount++;
        return made;
    }

    /// <summary>Idle objects destroyed by other means leave the list and the count.</summary>
    private void DropDestroyed()
    {
        var dropped = pool.RemoveAll(o => !o.Exists());
        spawnCount -= dropped;
    }

    // A recycled row starts from fresh bindings: the ones it had followed its previous context.
    private static void ResetBindingManagers(GameObject item)
    {
        foreach (var manager in item.GetComponentsInChildren<DataBindingEvents>(true)) manager.Reset();
    }
}
