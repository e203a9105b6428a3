using Korvane.Engine;
using Korvane.Bundles;
using Korvane.Players;
using Korvane.VUK;

namespace Korvane.Storage;

/// <summary>
/// Keeps every saved item as a JSON file under the persistent data folder: one folder per storage-key value,
/// then the item's type name with ".kvs". Nothing is cached; every call reads or writes its file afresh.
/// A single-item file whose load failed is copied aside before anything overwrites it, so a damaged save
/// costs nothing that was still readable in it.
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

    /// <summary>Full paths of single-item files that failed to load and have not been kept aside yet.</summary>
    private readonly HashSet<string> failedLoads = new(StringComparer.Ordinal);

    public virtual Deferred Save(IStorable item, Account? account, Character? character)
    {
        try
        {
            ArgumentNullException.ThrowIfNull(item);
            var state = item.GetState(this, account, character);
            var path = ItemPath(item, state, forList: false);
            KeepFailedLoadAside(path);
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
            try
            {
                var state = StorageFiles.ReadObject(path, out var exists);
                if (!exists)
                {
                    if (!keepMadeWithoutFile) DestroyMade(ref made);
                    return Deferred.Succeed(null);
                }
                if (state is not null) KeepKeyFoundUnder(item, keys, state, path);
                item.SetState(this, state);
                failedLoads.Remove(path);
            }
            catch
            {
                if (File.Exists(path)) failedLoads.Add(path);
                throw;
            }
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
        var made = new List<GameObject>();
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
            var pending = new List<object?>();
            if (entries is not null)
            {
                foreach (var (name, value) in entries)
                {
                    if (value is not Dictionary<string, object?> entry)
                        throw new InvalidDataException("The entry '" + name + "' of the save file '" + path + "' is not a JSON object.");
                    var item = ListItem<T>(entry, typeName, template, parent, prefabs, made, out var fromBundle);
                    if (item is not null)
                    {
                        item.SetState(this, entry);
                        result.Add(item);
                        continue;
                    }
                    var load = fromBundle!.DownloadAndLoad<T>();
                    // A local or loaded bundle answers at once: its item keeps its place in file order.
                    if (load.called && load.result is Exception failed) throw failed;
                    if (load.called)
                    {
                        var loaded = (T)load.result!;
                        loaded.SetState(this, entry);
                        result.Add(loaded);
                        continue;
                    }
                    pending.Add(load.AddCallback((r, _) =>
                    {
                        var late = (T)r!;
                        late.SetState(this, entry);
                        result.Add(late);
                        return r;
                    }));
                }
            }
            if (pending.Count == 0) return Deferred.Succeed(result);
            var whole = new Deferred();
            Deferred.GatherResults(pending).AddCallback((_, _) =>
            {
                whole.Callback(result);
                return null;
            }).AddErrback((error, _) =>
            {
                foreach (var obj in made)
                {
                    GameObject? copy = obj;
                    DestroyMade(ref copy);
                }
                whole.Errback(error);
                return null;
            });
            return whole;
        }
        catch (Exception e)
        {
            // A list that could not load whole leaves nothing of itself in the scene; objects it found stay.
            foreach (var obj in made)
            {
                GameObject? copy = obj;
                DestroyMade(ref copy);
            }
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
            var entries = StorageFiles.ReadObject(path, out var exists);
            // A file that holds no JSON object counts as an empty list, but what it held is kept beside it.
            if (exists && entries is null)
            {
                failedLoads.Add(path);
                KeepFailedLoadAside(path);
            }
            entries ??= new Dictionary<string, object?>();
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
        StoragePaths.CheckEntryName(entryName, className, keys[^1]);
        return (path, entryName);
    }

    /// <summary>
    /// The object an entry loads into; objects made for it are added to <paramref name="made"/>. An entry that
    /// comes from an asset bundle gives none and the reference to load it through.
    /// </summary>
    private T? ListItem<T>(Dictionary<string, object?> entry, string typeName, GameObject? template, Transform? parent,
        IReadOnlyList<GameObject>? prefabs, List<GameObject> made, out BundledItemReference? fromBundle) where T : class, IStorable
    {
        fromBundle = null;
        if (template is not null)
        {
            var copy = EngineObject.Instantiate(template, parent);
            made.Add(copy);
            return copy.GetComponent<T>()!;
        }
        if (!IsComponentType<T>()) return Activator.CreateInstance<T>();

        var name = entry.GetValueOrDefault("name") as string ?? typeof(T).Name;
        var bundleName = entry.GetValueOrDefault("assetBundleName") as string;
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
                if (fromPrefab is not null)
                {
                    made.Add(copy);
                    return fromPrefab;
                }
                EngineObject.Destroy(copy);
            }
        }
        if (!string.IsNullOrEmpty(bundleName) && name.Length > 0)
        {
            fromBundle = new BundledItemReference(bundleName, name);
            return null;
        }
        made.Add(NewObjectWith<T>(name, parent, out var component));
        return component;
    }

    /// <summary>
    /// Before the first write over a file whose load failed, copies it aside and says where, so whatever the
    /// damaged save still held can be recovered. A copy that can't be made fails the write.
    /// </summary>
    private void KeepFailedLoadAside(string path)
    {
        if (!failedLoads.Contains(path)) return;
        if (File.Exists(path))
        {
            var kept = StorageFiles.KeepAside(path);
            EngineLog.Warning("The save file '" + path + "' could not be loaded; it was kept as '" + kept + "' before being overwritten.", this);
        }
        failedLoads.Remove(path);
    }

    /// <summary>
    /// An item found under a storage key keeps that key, whatever the file says: otherwise a file with another
    /// key would send every later save to a folder the next launch never looks in. Found under an empty key, the
    /// item takes the file's.
    /// </summary>
    private void KeepKeyFoundUnder(IStorable item, IReadOnlyList<string> keys, Dictionary<string, object?> state, string path)
    {
        if (keys.Count == 0 || string.IsNullOrEmpty(keys[^1])) return;
        // The values name the item's keys in order only when there are as many of each.
        var names = item.GetStorageKeys(this);
        if (names is null || names.Count != keys.Count) return;
        var keyName = names[^1];
        if (state.GetValueOrDefault(keyName) is not string saved || saved == keys[^1]) return;
        EngineLog.Warning("The save file '" + path + "' gives the " + keyName + " '" + saved + "', but it was found under '"
            + keys[^1] + "'; that key is kept.", this);
        state[keyName] = keys[^1];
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
