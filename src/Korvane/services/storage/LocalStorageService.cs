using Korvane.Engine;
using Korvane.Players;
using Korvane.VUK;

namespace Korvane.Storage;

/// <summary>
/// Keeps every saved item as a JSON file under the persistent data folder: one folder per storage-key value,
/// then the item's type name with ".kvs". Nothing is cached; every call reads or writes its file afresh.
/// </summary>
public class LocalStorageService : ServiceBehaviour, IStorageService
{
    [SerializeField] private string? saveSlot;

    public virtual string? SaveSlot
    {
        get => saveSlot;
        set => saveSlot = value;
    }

    private static string Root => Application.PersistentDataPath;

    public virtual Deferred Save(IStorable item, Account? account, Character? character)
    {
        try
        {
            ArgumentNullException.ThrowIfNull(item);
            var state = item.GetState(this, account, character);
            var path = ItemPath(item, state, forList: false);
            StorageFiles.WriteAtomic(path, state);
            return Deferred.Succeed(true);
        }
        catch (Exception e)
        {
            EngineLog.Exception(e, this);
            return Deferred.Fail(e);
        }
    }

    public virtual Deferred Load<T>(IReadOnlyList<string> keys, GameObject? into = null, bool instantiate = false,
        Transform? parent = null) where T : class, IStorable
    {
        GameObject? made = null;
        var keepMadeWithoutFile = false;
        try
        {
            ArgumentNullException.ThrowIfNull(keys);
            T item;
            if (into is not null)
            {
                var target = into;
                if (instantiate)
                {
                    target = EngineObject.Instantiate(into, parent);
                    made = target;
                    // The copy was asked for; it stays even when nothing was saved yet.
                    keepMadeWithoutFile = true;
                }
                item = target.GetComponent<T>() ?? throw NoMatchingComponent<T>(target);
            }
            else if (IsComponentType<T>())
            {
                made = NewObjectWith<T>("temp", parent, out item);
            }
            else
            {
                item = Activator.CreateInstance<T>();
            }

            var path = StoragePaths.FromValues(Root, keys, item.GetTypeName(this), forList: false);
            var state = StorageFiles.ReadObject(path, out var exists);
            if (!exists)
            {
                if (!keepMadeWithoutFile) DestroyMade(ref made);
                return Deferred.Succeed(null);
            }
            item.SetState(this, state);
            return Deferred.Succeed(item);
        }
        catch (Exception e)
        {
            DestroyMade(ref made);
            return Deferred.Fail(e);
        }
    }

    public virtual Deferred Delete(IStorable item, Account? account, Character? character)
    {
        try
        {
            ArgumentNullException.ThrowIfNull(item);
            var state = item.GetState(this, account, character);
            var path = ItemPath(item, state, forList: false);
            if (File.Exists(path)) File.Delete(path);
            return Deferred.Succeed(true);
        }
        catch (Exception e)
        {
            return Deferred.Fail(e);
        }
    }

    public virtual Deferred LoadList<T>(IReadOnlyList<string> keys, GameObject? template = null, Transform? parent = null,
        IReadOnlyList<GameObject>? prefabs = null) where T : class, IStorable
    {
        GameObject? temp = null;
        try
        {
            ArgumentNullException.ThrowIfNull(keys);
            T named;
            if (template is not null) named = template.GetComponent<T>() ?? throw NoMatchingComponent<T>(template);
            else if (IsComponentType<T>()) temp = NewObjectWith("temp", null, out named);
            else named = Activator.CreateInstance<T>();

            var typeName = named.GetTypeName(this);
            var path = StoragePaths.FromValues(Root, keys, typeName, forList: false);
            var entries = StorageFiles.ReadObject(path, out _);
            var result = new List<T>();
            if (entries is not null)
            {
                foreach (var (_, value) in entries)
                {
                    var entry = value as Dictionary<string, object?>;
                    var item = ListItem<T>(entry, typeName, template, parent, prefabs);
                    item.SetState(this, entry);
                    result.Add(item);
                }
            }
            return Deferred.Succeed(result);
        }
        catch (Exception e)
        {
            return Deferred.Fail(e);
        }
        finally
        {
            // Only there to ask the type name; it never outlives the call, whatever happened.
            DestroyMade(ref temp);
        }
    }

    public virtual Deferred UpdateListItem(IStorable item, Account? account, Character? character)
    {
        try
        {
            ArgumentNullException.ThrowIfNull(item);
            var state = item.GetState(this, account, character);
            var (path, entryName) = ListPath(item, state);
            var entries = StorageFiles.ReadObject(path, out _) ?? new Dictionary<string, object?>();
            entries[entryName] = state;
            StorageFiles.WriteAtomic(path, entries);
            return Deferred.Succeed(true);
        }
        catch (Exception e)
        {
            EngineLog.Error(e.Message, this);
            return Deferred.Fail(e);
        }
    }

    public virtual Deferred DeleteListItem(IStorable item, Account? account, Character? character)
    {
        try
        {
            ArgumentNullException.ThrowIfNull(item);
            var state = item.GetState(this, account, character);
            var (path, entryName) = ListPath(item, state);
            var entries = StorageFiles.ReadObject(path, out _);
            if (entries is not null && entries.ContainsKey(entryName))
            {
                var kept = new Dictionary<string, object?>(entries.Count);
                foreach (var (name, value) in entries)
                    if (name != entryName) kept[name] = value;
                StorageFiles.WriteAtomic(path, kept);
            }
            return Deferred.Succeed(true);
        }
        catch (Exception e)
        {
            return Deferred.Fail(e);
        }
    }

    public virtual void Initialize(Conductor conductor)
    {
    }

    public virtual Deferred Stop() => Deferred.Succeed(true);

    private string ItemPath(IStorable item, Dictionary<string, object?> state, bool forList)
    {
        ArgumentNullException.ThrowIfNull(state);
        var keys = item.GetStorageKeys(this) ?? [];
        return StoragePaths.FromItem(Root, keys, state, item.GetTypeName(this), item.GetType().Name, forList);
    }

    /// <summary>The list file of an item (all its keys but the last as folders) and the name of its entry there.</summary>
    private (string Path, string EntryName) ListPath(IStorable item, Dictionary<string, object?> state)
    {
        ArgumentNullException.ThrowIfNull(state);
        var keys = item.GetStorageKeys(this) ?? [];
        var className = item.GetType().Name;
        if (keys.Count == 0)
            throw new InvalidOperationException("Can't serialize " + className + " as a list entry: it has no storage keys.");
        var path = StoragePaths.FromItem(Root, keys, state, item.GetTypeName(this), className, forList: true);
        var entryName = StoragePaths.KeyValue(state, keys[^1], className) ?? "";
        return (path, entryName);
    }

    private T ListItem<T>(Dictionary<string, object?>? entry, string typeName, GameObject? template, Transform? parent,
        IReadOnlyList<GameObject>? prefabs) where T : class, IStorable
    {
        if (template is not null)
        {
            var copy = EngineObject.Instantiate(template, parent);
            return copy.GetComponent<T>()!;
        }
        if (!IsComponentType<T>()) return Activator.CreateInstance<T>();

        var name = entry?.GetValueOrDefault("name") as string ?? typeof(T).Name;
        var bundleName = entry?.GetValueOrDefault("assetBundleName") as string;
        if (parent is not null && name.Length > 0)
        {
            var child = DirectChild(parent, name)?.GetComponent<T>();
            if (child is not null) return child;
        }
        if (prefabs is not null && name.Length > 0)
        {
            var prefab = prefabs.FirstOrDefault(p => p is not null && p.Name == name);
            if (prefab is not null)
            {
                var copy = EngineObject.Instantiate(prefab, parent);
                copy.Name = prefab.Name;
                var fromPrefab = copy.GetComponent<T>();
                if (fromPrefab is not null) return fromPrefab;
                EngineObject.Destroy(copy);
            }
        }
        if (!string.IsNullOrEmpty(bundleName) && name.Length > 0)
        {
            throw new InvalidOperationException("Can't load the entry '" + name + "' of " + typeName + ".kvs: it comes from the asset bundle '"
                + bundleName + "', and asset bundles can't be loaded here.");
        }
        NewObjectWith<T>(name, parent, out var made);
        return made;
    }

    private static GameObject? DirectChild(Transform parent, string name)
    {
        for (var i = 0; i < parent.ChildCount; i++)
        {
            var child = parent.GetChild(i);
            if (child.GameObject.Name == name) return child.GameObject;
        }
        return null;
    }

    private static bool IsComponentType<T>() => typeof(Component).IsAssignableFrom(typeof(T));

    private static GameObject NewObjectWith<T>(string name, Transform? parent, out T component) where T : class
    {
        var obj = new GameObject(name);
        if (parent is not null) obj.Transform.SetParent(parent, false);
        component = (T)(object)obj.AddComponent(typeof(T));
        return obj;
    }

    private static void DestroyMade(ref GameObject? made)
    {
        if (made is not null && !made.IsDestroyed) EngineObject.Destroy(made);
        made = null;
    }

    private static ArgumentException NoMatchingComponent<T>(GameObject obj) =>
        new("Can not load " + typeof(T).Name + " into " + obj.Name + " as it has no matching " + typeof(T).Name + " component.");
}
