using System.Diagnostics;
using Korvane.Engine;
using Korvane.Players;
using Korvane.Realms;
using Korvane.Storage;
using Korvane.VUK;

namespace Korvane.Areas;

/// <summary>
/// One place of the game, played in one scene. Saved as "Area.kvs" in the folder of its area identifier
/// inside the folder of its realm; an empty identifier or scene name falls back on the asset's name.
/// </summary>
public class Area : ConfigurationAsset, IStorable
{
    public string realmID = "";
    public string areaID = "";
    public string sceneName = "";

    private string AreaID => string.IsNullOrEmpty(areaID) ? Name : areaID;

    private string SceneName => string.IsNullOrEmpty(sceneName) ? Name : sceneName;

    /// <summary>The loaded scene of the area; none, with an error in the log, when it is not loaded.</summary>
    public Scene? Scene
    {
        get
        {
            var scene = FindScene();
            if (scene is null) EngineLog.Error("The scene lookup for area " + Name + " returned an invalid scene: " + SceneName, this);
            return scene;
        }
    }

    /// <summary>The loaded scene of the area without the error of <see cref="Scene"/>.</summary>
    internal Scene? FindScene() => SceneManager.GetSceneByName(SceneName);

    /// <summary>Shown by the name of its asset, as a label bound to it reads it.</summary>
    public override string ToString() => Name;

    public virtual string GetTypeName(IStorageService service) => nameof(Area);

    public virtual List<string> GetStorageKeys(IStorageService service) => new() { "realmID", "areaID" };

    public virtual Dictionary<string, object?> GetState(IStorageService service, Account? account, Character? character)
    {
        if (string.IsNullOrEmpty(Name)) Name = Guid.NewGuid().ToString();
        return new Dictionary<string, object?> { ["name"] = Name, ["areaID"] = AreaID, ["realmID"] = realmID ?? "" };
    }

    public virtual void SetState(IStorageService service, Dictionary<string, object?>? state)
    {
        if (StoredState.Text(state, "name", this) is { } name) Name = name;
        if (StoredState.Text(state, "areaID", this) is { } id) areaID = id;
        if (StoredState.Text(state, "realmID", this) is { } realm) realmID = realm;
    }

    /// <summary>Loads the area's scene over the next frames; resolves with the area, or fails carrying it when the engine refuses.</summary>
    public virtual Deferred LoadScene(LoadSceneMode mode)
    {
        if (!SceneManager.TryLoadSceneAsync(SceneName, mode, out var operation, out var error))
        {
            EngineLog.Error("Loading area " + Name + ": " + error, this);
            return Deferred.Fail(new AreaException(error, this));
        }
        var done = new Deferred();
        var clock = Stopwatch.StartNew();
        void Completed(AsyncOperation op)
        {
            op.Completed -= Completed;
            EngineLog.Info("Loaded area in " + clock.ElapsedMilliseconds, this);
            done.Callback(this);
        }
        operation.Completed += Completed;
        return done;
    }

    public Deferred Save(Account? account, Character? character) =>
        StoredState.Storage() is { } storage ? storage.Save(this, account, character) : StoredState.NoStorage();

    /// <summary>The stored area, or none when no file exists; with <paramref name="loadScene"/> its scene is loaded before it resolves.</summary>
    public static Deferred Load(string realmID, string areaID, bool loadScene)
    {
        if (StoredState.Storage() is not { } storage) return StoredState.NoStorage();
        var (realm, id) = (realmID ?? "", areaID ?? "");
        // A file that names no identifiers (damaged, or not an object) gives the area it was found under.
        var loading = storage.Load<Area>(new[] { realm, id }).AddCallback((found, _) =>
        {
            if (found is not Area area) return found;
            if (string.IsNullOrEmpty(area.areaID)) area.areaID = id;
            if (string.IsNullOrEmpty(area.realmID)) area.realmID = realm;
            return area;
        });
        return loadScene ? loading.AddCallback((found, _) => found is Area area ? area.LoadScene(LoadSceneMode.Single) : found) : loading;
    }
}
