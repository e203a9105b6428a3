using System.Reflection;
using Korvane.Bundles;
using Korvane.Engine;
using Korvane.Multiplayer;
using Korvane.Names;
using Korvane.VUK.Values;

namespace Korvane.VUK;

/// <summary>
/// Says which objects a component works on, or where a referenced variable lives; resolved against a
/// run context each time the objects are needed. A resolution remembers the holders and binding managers
/// it went through, so that the caller can then watch what it refers to (<see cref="Subscribe"/>).
/// </summary>
[Serializable]
public class VUKTarget : IValidatable
{
    /// <summary>The tag and the name of the player object.</summary>
    public const string PLAYER = "Player";

    /// <summary>The suffix the engine gives copies of a template.</summary>
    internal const string CloneSuffix = "(Clone)";

    public VUKTargetType type = VUKTargetType.Owner;

    /// <summary>The name, the tag or the asset name, by <see cref="type"/>.</summary>
    public string? named;

    /// <summary>A relative path applied below each object found.</summary>
    public string? path;

    /// <summary>The variable name, or a variable or member to follow on each object found.</summary>
    public string? referenceName;

    public string? bundleFileName;

    /// <summary>Replace each object by the object its bound widget is bound to.</summary>
    public bool useBinding;

    /// <summary>Keep one object, chosen at random.</summary>
    public bool chooseRandom;

    /// <summary>How often a followed member is polled.</summary>
    public BindingCheckFrequency bindingCheckFrequency = BindingCheckFrequency.Update;

    // Run-time state: cached services, and what the resolutions went through.
    private WeakReference<INameService>? weakNameService;
    private WeakReference<IMultiplayerService>? weakMultiplayerService;
    private List<DataBindingEvents>? dataBindings;

    // The event name each manager in dataBindings announces the followed member under (an object
    // holder's members are announced below "Object.").
    private List<string>? dataBindingPaths;
    private List<ValueHolder>? valueHolders;

    public VUKTarget()
    {
    }

    public VUKTarget(VUKTargetType type, string? named = null)
    {
        this.type = type;
        this.named = named;
    }

    /// <summary>The binding managers that resolutions have bound; never cleared.</summary>
    public List<DataBindingEvents>? DataBindings => dataBindings;

    /// <summary>The holders whose variables the last resolution followed.</summary>
    public List<ValueHolder>? ValueHolders => valueHolders;

    /// <summary>The objects the description stands for in the context, as a new list.</summary>
    public List<GameObject> GetTargets(VUKContext? context)
    {
        var found = new List<GameObject>();
        valueHolders = null;
        if (!Collect(context, found)) return found;
        if (!string.IsNullOrEmpty(path)) ApplyPath(found, path);
        if (useBinding) ApplyBinding(found);
        if (!string.IsNullOrEmpty(referenceName) && type is not (VUKTargetType.Local or VUKTargetType.Global))
            found = FollowReference(found, context);
        if (chooseRandom && found.Count > 1)
        {
            var keep = found[EngineRandom.Range(0, found.Count)];
            found.Clear();
            found.Add(keep);
        }
        return found;
    }

    /// <summary>Calls <paramref name="fn"/> for each resolved object that still exists, in order.</summary>
    public void WithTargets(VUKContext? context, Action<GameObject> fn)
    {
        ArgumentNullException.ThrowIfNull(fn);
        foreach (var target in GetTargets(context))
            if (target.Exists()) fn(target);
    }

    public GameObject? First(VUKContext? context)
    {
        var targets = GetTargets(context);
        return targets.Count == 0 ? null : targets[0];
    }

    /// <summary>
    /// Watches what the last resolution referred to: the followed member on each bound manager, then the
    /// variable on each holder. The caller keeps the handles and unsubscribes them when it rebinds.
    /// </summary>
    public List<EventSubscription> Subscribe(Action<VUKEvent> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        var subscriptions = new List<EventSubscription>();
        var name = referenceName ?? "";
        if (dataBindings is not null)
            for (var i = 0; i < dataBindings.Count; i++)
            {
                var manager = dataBindings[i];
                var path = dataBindingPaths is not null && i < dataBindingPaths.Count ? dataBindingPaths[i] : name;
                if (manager.Exists()) subscriptions.Add(manager.Subscribe(path, callback));
            }
        if (valueHolders is not null)
            foreach (var holder in valueHolders)
                if (holder.Exists()) subscriptions.Add(holder.Subscribe(name, callback));
        return subscriptions;
    }

    public virtual List<ValidationResult> Validate()
    {
        var results = new List<ValidationResult>();
        if (type is VUKTargetType.Named or VUKTargetType.Tagged && string.IsNullOrEmpty(named))
            results.Add(ValidationResult.Error(null, "VUKTarget", "Name must not be empty."));
        return results;
    }

    /// <summary>Fills the list by kind; false when the resolution ends here (a bundle that is not there).</summary>
    private bool Collect(VUKContext? context, List<GameObject> found)
    {
        switch (type)
        {
            case VUKTargetType.Player:
                if (FindPlayer(context) is { } player) found.Add(player);
                break;
            case VUKTargetType.Owner:
                if (context?.owner is { } owner) found.Add(owner);
                break;
            case VUKTargetType.Targeted:
                if (context is not null) found.AddRange(context.targets);
                break;
            case VUKTargetType.Named:
                CollectNamed(found);
                break;
            case VUKTargetType.Tagged:
                CollectTagged(found);
                break;
            case VUKTargetType.Local:
                if (context is not null && context.scope.TryGetValue(referenceName ?? "", out var local))
                    AddHeldObjects(local, context, found);
                break;
            case VUKTargetType.Global:
                if (ValueHolder.Globals[referenceName ?? ""] is { } global)
                    AddHeldObjects(global, context ?? new VUKContext(), found);
                break;
            case VUKTargetType.AssetBundle:
                var bundle = BundleFor(bundleFileName);
                if (bundle is null) return false;
                if (!string.IsNullOrEmpty(named) && bundle.LoadAsset(named, typeof(GameObject)) is GameObject asset)
                    found.Add(asset);
                break;
        }
        return true;
    }

    private GameObject? FindPlayer(VUKContext? context)
    {
        if (context?.overridePlayer.Exists() == true) return context.overridePlayer;
        if (Conductor.instance is not null)
        {
            var local = MultiplayerService()?.LocalPlayer;
            if (local.Exists()) return local;
            var names = NameService();
            var registered = names?.FirstByTag(PLAYER) ?? names?.FirstByName(PLAYER);
            if (registered.Exists()) return registered;
        }
        return GameObject.FindWithTag(PLAYER) ?? GameObject.Find(PLAYER);
    }

    private void CollectNamed(List<GameObject> found)
    {
        var name = named ?? "";
        if (NameService()?.GetByName(name) is { } entry)
        {
            found.AddRange(entry);
            return;
        }
        // A copy made from a template is named after it with the engine's suffix.
        var obj = GameObject.Find(name) ?? GameObject.Find(name + CloneSuffix);
        if (obj is not null) found.Add(obj);
    }

    private void CollectTagged(List<GameObject> found)
    {
        var tag = named ?? "";
        if (NameService()?.GetByTag(tag) is { } entry)
        {
            found.AddRange(entry);
            return;
        }
        if (Application.IsPlaying) found.AddRange(GameObject.FindGameObjectsWithTag(tag));
    }

    private static void AddHeldObjects(IVUKValue variable, VUKContext context, List<GameObject> found)
    {
        switch (variable)
        {
            case IVUKValue<GameObject?> single:
                if (single.GetValue(context) is { } obj) found.Add(obj);
                break;
            case IVUKValue<List<GameObject>> list:
                if (list.GetValue(context) is { } objects) found.AddRange(objects);
                break;
        }
    }

    /// <summary>The loaded bundle of that file name, or null after the warning that says why there is none.</summary>
    internal static AssetBundle? BundleFor(string? fileName)
    {
        var conductor = Conductor.instance;
        if (conductor is null)
        {
            EngineLog.Warning("A conductor is required to download bundles!");
            return null;
        }
        var service = conductor.GetLocalServiceByInterface<IAssetBundleService>();
        if (service is null)
        {
            EngineLog.Warning("An AssetBundleService is required to download bundles!");
            return null;
        }
        if (!service.HaveBundle(fileName ?? ""))
        {
            EngineLog.Warning("The bundle " + fileName + " has not been loaded yet when trying to access it.");
            return null;
        }
        return service.GetBundle(fileName ?? "");
    }

    /// <summary>
    /// Walks the path below each object. Dropped objects go after the pass (each taking out the first equal
    /// entry left), and what the pass collected is appended at the end, in the order it was found.
    /// </summary>
    private static void ApplyPath(List<GameObject> list, string path)
    {
        var lookup = path;
        if (path.EndsWith('*')) lookup = path.Replace("/*", "").Replace("*", "");
        var dropped = new List<GameObject>();
        var appended = new List<GameObject>();
        for (var i = 0; i < list.Count; i++)
        {
            var x = list[i];
            if (!x.Exists())
            {
                dropped.Add(x);
                continue;
            }
            if (path == "*")
            {
                dropped.Add(x);
                AddChildren(x.Transform, appended);
                continue;
            }
            var found = x.Transform.Find(lookup);
            if (found is null)
            {
                dropped.Add(x);
            }
            else if (path.EndsWith("/*", StringComparison.Ordinal))
            {
                dropped.Add(x);
                AddChildren(found, appended);
            }
            else if (found.Parent is null || path.EndsWith("..", StringComparison.Ordinal))
            {
                list[i] = found.GameObject;
            }
            else
            {
                // A plain path stands for every child of that name under the same parent.
                dropped.Add(x);
                foreach (var sibling in found.Parent.Children)
                    if (sibling.GameObject.Name == found.GameObject.Name) appended.Add(sibling.GameObject);
            }
        }
        foreach (var x in dropped) list.Remove(x);
        list.AddRange(appended);
    }

    private static void AddChildren(Transform parent, List<GameObject> into)
    {
        foreach (var child in parent.Children) into.Add(child.GameObject);
    }

    private static void ApplyBinding(List<GameObject> list)
    {
        var dropped = new List<GameObject>();
        for (var i = 0; i < list.Count; i++)
        {
            var bound = list[i].Exists() ? list[i].GetComponent<IBoundWidget>()?.Binding : null;
            if (bound is not null) list[i] = bound;
            else dropped.Add(list[i]);
        }
        foreach (var x in dropped) list.Remove(x);
    }

    private List<GameObject> FollowReference(List<GameObject> list, VUKContext? context)
    {
        valueHolders = new List<ValueHolder>();
        var result = new List<GameObject>();
        var runContext = context ?? new VUKContext();
        foreach (var x in list)
        {
            if (!x.Exists()) continue;
            if (x.GetComponent<ValueHolder>() is { } holder && holder[referenceName!] is { } variable)
            {
                if (variable is IVUKValue<GameObject?> single && single.GetValue(runContext) is { } obj)
                {
                    result.Add(obj);
                    valueHolders.Add(holder);
                    continue;
                }
                if (variable is IVUKValue<List<GameObject>> many)
                {
                    if (many.GetValue(runContext) is { } objects) result.AddRange(objects);
                    valueHolders.Add(holder);
                    continue;
                }
            }
            SearchMembers(x, result);
        }
        return result;
    }

    /// <summary>
    /// Follows a public field or property on the object's components. A leading "&lt;Type&gt;" limits the
    /// search to components of that type once: the name keeps only the member path afterwards.
    /// </summary>
    private void SearchMembers(GameObject x, List<GameObject> result)
    {
        var parts = referenceName!.Split('.');
        string? typeName = null;
        string memberName;
        if (parts[0].Length >= 2 && parts[0].StartsWith('<') && parts[0].EndsWith('>'))
        {
            // A type with no member after it names nothing to follow.
            if (parts.Length < 2) return;
            typeName = parts[0][1..^1];
            memberName = parts[1];
            referenceName = string.Join(".", parts, 1, parts.Length - 1);
        }
        else
        {
            memberName = parts[0];
        }

        foreach (var component in x.GetComponents<Component>())
        {
            if (typeName is not null && component.GetType().Name != typeName) continue;
            if (!TryReadMember(component, memberName, out var value)) continue;
            dataBindings ??= new List<DataBindingEvents>();
            switch (value)
            {
                case null:
                    break;
                case GameObject obj:
                    result.Add(obj);
                    break;
                case IEnumerable<GameObject> objects:
                    result.AddRange(objects);
                    break;
                case Component held:
                    result.Add(held.GameObject);
                    break;
                default:
                    continue;
            }
            Bind(x, component);
        }
    }

    /// <summary>Binds the followed member on the object's binding manager, once per manager.</summary>
    private void Bind(GameObject x, Component component)
    {
        var manager = x.GetOrAddComponent<DataBindingEvents>();
        if (dataBindings!.Contains(manager)) return;
        manager.BindData(component, referenceName!, bindingCheckFrequency);
        dataBindings.Add(manager);
        (dataBindingPaths ??= new List<string>()).Add(DataBindingEvents.StoredPath(component, referenceName!));
    }

    private static bool TryReadMember(Component component, string memberName, out object? value)
    {
        value = null;
        var type = component.GetType();
        var field = type.GetField(memberName, BindingFlags.Public | BindingFlags.Instance);
        try
        {
            if (field is not null)
            {
                value = field.GetValue(component);
                return true;
            }
            var property = PublicProperty(type, memberName);
            if (property is null || property.GetMethod is not { IsPublic: true }) return false;
            value = property.GetValue(component);
            return true;
        }
        catch (TargetInvocationException ex)
        {
            EngineLog.Exception(ex.InnerException ?? ex, component);
            return false;
        }
    }

    /// <summary>
    /// The public property of that name the component shows: a property hidden with "new" leaves two of
    /// them, and the most derived one wins.
    /// </summary>
    private static PropertyInfo? PublicProperty(Type type, string name)
    {
        for (var t = type; t is not null; t = t.BaseType)
            foreach (var property in t.GetProperties(BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly))
                if (property.Name == name && property.GetIndexParameters().Length == 0) return property;
        return null;
    }

    private INameService? NameService()
    {
        var conductor = Conductor.instance;
        if (conductor is null) return null;
        if (weakNameService is not null && weakNameService.TryGetTarget(out var cached) && Alive(cached)) return cached;
        var service = conductor.GetLocalServiceByInterface<INameService>();
        weakNameService = service is null ? null : new WeakReference<INameService>(service);
        return service;
    }

    private IMultiplayerService? MultiplayerService()
    {
        var conductor = Conductor.instance;
        if (conductor is null) return null;
        if (weakMultiplayerService is not null && weakMultiplayerService.TryGetTarget(out var cached) && Alive(cached)) return cached;
        var service = conductor.GetLocalServiceByInterface<IMultiplayerService>();
        weakMultiplayerService = service is null ? null : new WeakReference<IMultiplayerService>(service);
        return service;
    }

    private static bool Alive(object service) => service is not EngineObject obj || !obj.IsDestroyed;
}
