using Korvane.Engine;
using Korvane.Names;

namespace Korvane.VUK;

/// <summary>
/// A hook on a state of an animation controller: runs one action list when the animation state is entered and
/// another when it is left. The lists are templates; each is copied once, on first use, and the copy serves
/// every later entry or exit (it is copied again when a scene unload has destroyed it).
/// </summary>
public class VUKActionStateMachineBehavior : StateMachineBehaviour
{
    public const string PLAYER = "Player";

    /// <summary>Run when the animation state is entered; a template, never run itself.</summary>
    public ActionList? enterActions;

    /// <summary>Run when the animation state is left; a template, never run itself.</summary>
    public ActionList? exitActions;

    public ScriptableObjectOwnerSetting owner = ScriptableObjectOwnerSetting.AnimatorGameObject;

    /// <summary>The name or tag the Named and Tagged settings look for.</summary>
    public string? ownerString;

    [NonSerializedField] public ActionList? enterActionsInstance;

    [NonSerializedField] public ActionList? exitActionsInstance;

    /// <summary>The context kept once made, for every setting but the animator's own object.</summary>
    [NonSerializedField] public VUKContext? cachedContext;

    private WeakReference<INameService>? weakNameService;

    public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) =>
        RunCopy(animator, enterActions, ref enterActionsInstance);

    public override void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) =>
        RunCopy(animator, exitActions, ref exitActionsInstance);

    /// <summary>The context the lists run in, by the owner setting; none when the owner object cannot be found.</summary>
    public VUKContext? GetContext(Animator animator)
    {
        ArgumentNullException.ThrowIfNull(animator);
        if (cachedContext is not null) return cachedContext;
        switch (owner)
        {
            case ScriptableObjectOwnerSetting.AnimatorGameObject:
                return new VUKContext(animator.GameObject);
            case ScriptableObjectOwnerSetting.None:
                return cachedContext = new VUKContext((GameObject?)null);
        }
        var found = FindOwner();
        if (found is null) return null;
        return cachedContext = new VUKContext(found);
    }

    private void RunCopy(Animator animator, ActionList? template, ref ActionList? copy)
    {
        if (template is null) return;
        var context = GetContext(animator);
        if (context is null)
        {
            EngineLog.Warning("The animator state hook on " + animator.GameObject.Name + " found no " + owner + " owner" +
                (string.IsNullOrEmpty(ownerString) ? "" : " \"" + ownerString + "\"") + ", so its actions do not run.", animator);
            return;
        }
        if (!template.Exists())
        {
            EngineLog.Warning("The action list of the animator state hook on " + animator.GameObject.Name + " no longer exists.", animator);
            return;
        }
        // Unloading the scene the copy lived in destroys it.
        if (!copy.Exists()) copy = Instantiate(template);
        copy!.Run(context);
    }

    private GameObject? FindOwner()
    {
        var names = NameService();
        switch (owner)
        {
            case ScriptableObjectOwnerSetting.Player:
                var registered = names?.FirstByTag(PLAYER) ?? names?.FirstByName(PLAYER);
                if (registered.Exists()) return registered;
                return (ProjectSettings.HasTag(PLAYER) ? GameObject.FindWithTag(PLAYER) : null) ?? GameObject.Find(PLAYER);
            case ScriptableObjectOwnerSetting.Named:
                var name = ownerString ?? "";
                if (names is not null) return Live(names.FirstByName(name));
                return GameObject.Find(name) ?? GameObject.Find(name + "(Clone)");
            case ScriptableObjectOwnerSetting.Tagged:
                var tag = ownerString ?? "";
                if (names is not null) return Live(names.FirstByTag(tag));
                return Application.IsPlaying && ProjectSettings.HasTag(tag) ? GameObject.FindWithTag(tag) : null;
            default:
                return null;
        }
    }

    private static GameObject? Live(GameObject? obj) => obj.Exists() ? obj : null;

    /// <summary>The registry, held weakly and looked up again when it is gone.</summary>
    private INameService? NameService()
    {
        if (weakNameService is not null && weakNameService.TryGetTarget(out var held) && (held is not EngineObject o || o.Exists()))
            return held;
        var service = Conductor.instance?.GetLocalServiceByInterface<INameService>();
        weakNameService = service is null ? null : new WeakReference<INameService>(service);
        return service;
    }
}
