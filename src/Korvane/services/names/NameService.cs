/*
 * Keeps two parallel indexes from a string key to a list of objects, one filled from object names
 * and one from tags. Register and Remove each update both through the shared AddTo and RemoveFrom,
 * and the look-ups read them; RegisterName makes those two calls from its Start and OnDestroy.
 * Keys are worked out afresh at each call, so an object's name and tag must be the same at Remove
 * as they were at Register for its entries to be found.
 */
using Korvane.Engine;
using Korvane.VUK;

namespace Korvane.Names;

/// <summary>
/// The registry of scene objects by name and by tag, so that targets and door look-ups find objects without
/// searching the scene. Names are keyed without the copy suffix and surrounding blanks; tags as they are.
/// </summary>
public class NameService : ServiceBehaviour, INameService
{
    private const string CloneSuffix = "(Clone)";

    public Dictionary<string, List<GameObject>> namedCache = new(StringComparer.Ordinal);

    public Dictionary<string, List<GameObject>> taggedCache = new(StringComparer.Ordinal);

    /// <summary>
    /// Names are always compared exactly, which is what a case-sensitive registry does; with the flag clear the
    /// comparison stays exact too, so no setting folds case.
    /// </summary>
    public bool caseSensitive;

    /// <summary>
    /// Gates warnings and errors as well as information, so while it is clear a failed removal or
    /// look-up logs nothing, and a null result is a look-up's only sign of a miss.
    /// </summary>
    public bool enableDebugMessages;

    /// <summary>The name key of an object name: every "(Clone)" removed, blanks trimmed from both ends.</summary>
    public static string ProccessName(string? name) =>
        (name ?? "").Replace(CloneSuffix, "", StringComparison.Ordinal).Trim();

    /// <summary>
    /// An object named "Door(Clone)" with the tag "Exit" is listed under "Door" in the name cache
    /// and under "Exit" in the tag cache.
    /// </summary>
    public virtual void Register(GameObject obj)
    {
        if (obj is null) return;
        var name = obj.Name;
        var key = ProccessName(name);
        AddTo(namedCache, key, obj,
            "Created a new Name entry in NameService for '" + key + "' and successfully registered '" + name + "'.",
            "Succesfully registered '" + name + "' to NameService under the Name entry '" + key + "'.",
            "The GameObject named '" + name + "' is already registered under the Name entry '" + key + "'.");
        var tag = obj.Tag;
        AddTo(taggedCache, tag, obj,
            "Created a new Tag entry in NameService for '" + tag + "' and successfully registered '" + name + "'.",
            "Succesfully registered '" + name + "' to NameService under the Tag entry '" + tag + "'.",
            "The GameObject named '" + name + "' is already registered under the Tag entry '" + tag + "'.");
    }

    public virtual void Remove(GameObject obj)
    {
        if (obj is null) return;
        var name = obj.Name;
        var key = ProccessName(name);
        RemoveFrom(namedCache, key, obj,
            "Cannot remove the GameObject '" + name + "' from NameService because it is not registered under the Name entry '" + key + "'.",
            "Cannot remove the GameObject '" + name + "' from NameService because no Name entry exists for '" + key + "'.");
        var tag = obj.Tag;
        // Runs even when the name removal found nothing, because RemoveFrom logs and returns
        // instead of throwing; the two caches are cleaned independently.
        RemoveFrom(taggedCache, tag, obj,
            "Cannot remove the GameObject '" + name + "' from NameService because it is not registered under the Tag entry '" + tag + "'.",
            "Cannot remove the GameObject '" + name + "' from NameService because no Tag entry exists for '" + tag + "'.");
    }

    /// <summary>
    /// Hands out the registry's own list, not a copy: later registrations show up in it, and a
    /// caller that registers or removes objects under this key while enumerating it breaks the
    /// enumeration.
    /// </summary>
    public virtual List<GameObject>? GetByName(string name)
    {
        var key = ProccessName(name);
        if (namedCache.TryGetValue(key, out var list)) return list;
        DebugWarning("NameService didn't find any GameObjects registered under the name '" + key + "'.", null);
        return null;
    }

    public virtual List<GameObject>? GetByTag(string tag)
    {
        // A null key would make the dictionary look-up throw, so a null tag is looked up as the
        // empty one.
        tag ??= "";
        if (taggedCache.TryGetValue(tag, out var list)) return list;
        DebugWarning("NameService didn't find any GameObjects registered under the tag '" + tag + "'.", null);
        return null;
    }

    public virtual GameObject? FirstByName(string name)
    {
        var list = GetByName(name);
        if (list is null) return null;
        // RemoveFrom drops a list once it empties, so an empty one is met here only if code
        // outside this class emptied it through the public cache or a returned list.
        if (list.Count == 0)
        {
            DebugWarning("NameService found an entry for a GameObject named '" + ProccessName(name) + "', but no registered GameObjects remain.", null);
            return null;
        }
        // The earliest registration still present, since AddTo appends and removal keeps the order
        // of the rest.
        return list[0];
    }

    public virtual GameObject? FirstByTag(string tag)
    {
        var list = GetByTag(tag);
        if (list is null) return null;
        if (list.Count == 0)
        {
            DebugWarning("NameService found an entry for a GameObject tagged '" + tag + "', but no registered GameObjects remain.", null);
            return null;
        }
        return list[0];
    }

    public virtual void Initialize(Conductor conductor)
    {
    }

    /// <summary>Keeps the caches: the registry lives as long as its object.</summary>
    public virtual Deferred Stop() => Deferred.Succeed(true);

    private void AddTo(Dictionary<string, List<GameObject>> cache, string key, GameObject obj,
        string created, string added, string already)
    {
        if (!cache.TryGetValue(key, out var list))
        {
            cache[key] = new List<GameObject> { obj };
            DebugInfo(created, obj);
        }
        else if (!list.Contains(obj))
        {
            list.Add(obj);
            DebugInfo(added, obj);
        }
        else
        {
            DebugWarning(already, obj);
        }
    }

    private void RemoveFrom(Dictionary<string, List<GameObject>> cache, string key, GameObject obj,
        string notInEntry, string noEntry)
    {
        if (!cache.TryGetValue(key, out var list))
        {
            DebugError(noEntry, obj);
            return;
        }
        if (!list.Remove(obj))
        {
            DebugError(notInEntry, obj);
            return;
        }
        // Without this, look-ups would return an empty list instead of null. The next registration
        // under the key starts a new list, so a list obtained earlier no longer follows the
        // registry.
        if (list.Count == 0) cache.Remove(key);
    }

    private void DebugInfo(string message, EngineObject? context)
    {
        if (enableDebugMessages) EngineLog.Info(message, context);
    }

    private void DebugWarning(string message, EngineObject? context)
    {
        if (enableDebugMessages) EngineLog.Warning(message, context);
    }

    private void DebugError(string message, EngineObject? context)
    {
        if (enableDebugMessages) EngineLog.Error(message, context);
    }
}
