using Korvane.Bundles;
using Korvane.Engine;
using Korvane.VUK.Values;

namespace Korvane.VUK;

/// <summary>
/// Says which objects a component works on, or where a referenced variable lives; resolved against a
/// run context each time the objects are needed.
/// </summary>
[Serializable]
public class VUKTarget : IValidatable
{
    /// <summary>The tag and the name of the player object.</summary>
    public const string PLAYER = "Player";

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

    public VUKTarget()
    {
    }

    public VUKTarget(VUKTargetType type, string? named = null)
    {
        this.type = type;
        this.named = named;
    }

    /// <summary>
    /// The objects the description stands for in the context, as a new list. This covers the kinds of
    /// target through the engine's own searches; relative paths, bound widgets, followed members, the
    /// name registry and the random choice are not applied here yet.
    /// </summary>
    public List<GameObject> GetTargets(VUKContext? context)
    {
        var found = new List<GameObject>();
        switch (type)
        {
            case VUKTargetType.Player:
                var player = context?.overridePlayer;
                if (!player.Exists()) player = GameObject.FindWithTag(PLAYER) ?? GameObject.Find(PLAYER);
                if (player.Exists()) found.Add(player);
                break;
            case VUKTargetType.Owner:
                if (context?.owner is { } owner) found.Add(owner);
                break;
            case VUKTargetType.Targeted:
                if (context is not null) found.AddRange(context.targets);
                break;
            case VUKTargetType.Named:
                if (string.IsNullOrEmpty(named)) break;
                var byName = GameObject.Find(named) ?? GameObject.Find(named + "(Clone)");
                if (byName is not null) found.Add(byName);
                break;
            case VUKTargetType.Tagged:
                if (!string.IsNullOrEmpty(named) && Application.IsPlaying) found.AddRange(GameObject.FindGameObjectsWithTag(named));
                break;
            case VUKTargetType.Local:
                if (context is not null && context.scope.TryGetValue(referenceName ?? "", out var local)) AddHeldObjects(local, context, found);
                break;
            case VUKTargetType.Global:
                var global = ValueHolder.Globals[referenceName ?? ""];
                if (global is not null) AddHeldObjects(global, context ?? new VUKContext(), found);
                break;
            case VUKTargetType.AssetBundle:
                var template = LoadBundleTemplate();
                if (template is not null) found.Add(template);
                break;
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

    /// <summary>The bundle warnings are the same ones a typed value's read gives; both report a missing bundle.</summary>
    private GameObject? LoadBundleTemplate()
    {
        var bundle = BundleFor(bundleFileName);
        if (bundle is null || string.IsNullOrEmpty(named) || !bundle.Contains(named)) return null;
        return bundle.LoadAsset(named, typeof(GameObject)) as GameObject;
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

    public virtual List<ValidationResult> Validate()
    {
        var results = new List<ValidationResult>();
        if (type is VUKTargetType.Named or VUKTargetType.Tagged && string.IsNullOrEmpty(named))
            results.Add(ValidationResult.Error(null, "VUKTarget", "Name must not be empty."));
        return results;
    }
}
