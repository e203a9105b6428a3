using System.Diagnostics;
using Korvane.Engine;
using Korvane.Names;
using Korvane.Realms;
using Korvane.VUK;

namespace Korvane.Areas;

/// <summary>
/// Keeps the current area and moves the player between areas: "BeforeAreaChange", then the realm change or
/// the unload of the old scene, the new area made current, its scene loaded in single mode, the player put
/// at the named door, and "OnAreaChange" last. An area is looked for among <see cref="localAreas"/> by its
/// configured identifier, then in storage.
/// </summary>
/// <remarks>
/// When the old area's scene is the only one loaded the engine cannot unload it; the single-mode load
/// replaces it instead, as in a realm change.
/// </remarks>
public class AreaService : ServiceBehaviour, IAreaService
{
    public const string DefaultDoor = "DefaultDoor";
    public const string BeforeAreaChange = "BeforeAreaChange";
    public const string OnAreaChange = "OnAreaChange";

    [NonSerializedField] public Conductor? parent;
    public bool enableDebugMessages;
    public Area? area;
    public string lastDoorName = DefaultDoor;
    public List<Area?> localAreas = new();

    public virtual string GetAreaID() => area?.areaID ?? "";

    public virtual Area? GetArea() => area;

    public virtual string GetLastDoorName() => string.IsNullOrEmpty(lastDoorName) ? DefaultDoor : lastDoorName;

    public virtual Deferred EnterArea(string realmID, string areaID, string door)
    {
        Debug("Entering realm / area: " + realmID + " / " + areaID);
        foreach (var listed in localAreas ?? new List<Area?>())
            if (listed is not null && listed.areaID == areaID)
                return ChangeArea(listed, door);
        return Area.Load(realmID, areaID, false).AddCallback((found, _) =>
            found is Area stored ? ChangeArea(stored, door) : new InvalidOperationException("Area '" + areaID + "' was not found."));
    }

    private Deferred ChangeArea(Area next, string door)
    {
        VUKEventManager.FireGlobalEvent(GameObject, BeforeAreaChange, next);
        var realms = Host?.GetLocalServiceByInterface<IRealmService>();
        var realmChanged = realms is not null && next.realmID != realms.GetRealmID();
        var before = realmChanged ? realms!.EnterRealm(next.realmID) : UnloadOldArea();
        return before.AddCallback((_, _) =>
        {
            area = next;
            lastDoorName = door;
            return next.LoadScene(LoadSceneMode.Single);
        }).AddCallback((_, _) =>
        {
            if (realmChanged) Debug("Loaded scene: " + next.sceneName);
            PlacePlayerAtDoor(FindDoor(door));
            VUKEventManager.FireGlobalEvent(GameObject, OnAreaChange, area);
            return area;
        });
    }

    private Deferred UnloadOldArea()
    {
        var old = area;
        if (old is null) return Deferred.Succeed(null);
        Debug("Unloading area: " + old.Name);
        // The only loaded scene cannot be unloaded; the single-mode load that follows replaces it.
        var loaded = old.FindScene();
        if (loaded is not null && SceneManager.LoadedScenes.Count(s => s.IsLoaded) == 1) return Deferred.Succeed(old);
        if (!SceneManager.TryUnloadSceneAsync(old.Scene, out var operation, out var error))
        {
            if (enableDebugMessages) EngineLog.Error("Unloading area \"" + old.Name + "\": " + error, this);
            return Deferred.Fail(new AreaException(error, old));
        }
        var done = new Deferred();
        var clock = Stopwatch.StartNew();
        void Completed(AsyncOperation op)
        {
            op.Completed -= Completed;
            Debug("Unloaded old area in " + clock.ElapsedMilliseconds);
            done.Callback(old);
        }
        operation.Completed += Completed;
        return done;
    }

    /// <summary>The door: the name registry's first object of that name, else a "Respawn"-tagged object of exactly that name.</summary>
    public GameObject? FindDoor(string doorName)
    {
        var name = string.IsNullOrEmpty(doorName) ? DefaultDoor : doorName;
        if (Host?.GetLocalServiceByInterface<INameService>()?.FirstByName(name) is { } registered) return registered;
        foreach (var candidate in GameObject.FindGameObjectsWithTag("Respawn"))
            if (candidate.Name == name) return candidate;
        if (enableDebugMessages) EngineLog.Warning("Did not find door: " + name, this);
        return null;
    }

    private void PlacePlayerAtDoor(GameObject? door)
    {
        if (door is null) return;
        Debug("PlacePlayerAtDoor: " + door.Name + " at " + door.Transform.Position);
        if (GameObject.FindWithTag("Player") is { } player) player.Transform.Position = door.Transform.Position;
    }

    /// <summary>The configured area is announced once start-up has finished; no scene is loaded.</summary>
    public virtual void Initialize(Conductor conductor)
    {
        parent = conductor;
        conductor.CallOnInitialized(_ =>
        {
            if (area is not null) VUKEventManager.FireGlobalEvent(GameObject, OnAreaChange, area);
        });
    }

    public virtual Deferred Stop() => Deferred.Succeed(true);

    private Conductor? Host => parent.Exists() ? parent : Conductor.instance;

    private void Debug(string message)
    {
        if (enableDebugMessages) EngineLog.Info(message, this);
    }
}
