/*
 * Sets up a throwaway project on disk, plays it headless and gives derived tests the steps they
 * share. The constructor writes the scenes, loads Court, creates the realm and area assets in
 * memory and begins journalling. A test then calls Start to build the conductor and its services,
 * triggers a change and passes the Deferred to Settle, which steps frames until it ends. Dispose
 * detaches the journal from the shared engine events and deletes the folder.
 */
using System.Numerics;
using Korvane.Areas;
using Korvane.Engine;
using Korvane.Names;
using Korvane.Realms;
using Korvane.Storage;
using Korvane.VUK;

namespace Korvane.Tests.Areas;

/// <summary>
/// A project of small scenes played headless, with an empty data folder, a kept conductor carrying the
/// storage, realm, area (and optionally name) services, a player kept across loads, and a journal of the
/// global area and realm events and the engine's scene loads and unloads.
/// </summary>
public abstract class AreaFixture : IDisposable
{
    protected const float Frame = 1f / 60f;
    /// <summary>
    /// A new GUID for each instance keeps one test's project and saved files out of another's.
    /// </summary>
    private readonly string root = Path.Combine(Path.GetTempPath(), "korvane-areas-" + Guid.NewGuid().ToString("N"));
    protected readonly List<string> journal = new();
    private readonly List<EventSubscription> subscriptions = new();

    protected AreaFixture()
    {
        EngineLoop.Reset();
        Write("project.json", """{ "title": "Areas", "scenes": ["Court", "Cave", "Peak", "Extra"] }""");
        // The name's length gives the door's x: CourtDoor stands at (5, 0, 3) and CaveDoor at (4,
        // 0, 3). DefaultDoor is at (-5, 0, 0) in each scene, so a player's position tells a named
        // door from the default one.
        foreach (var (scene, door) in new[] { ("Court", "CourtDoor"), ("Cave", "CaveDoor"), ("Peak", "PeakDoor"), ("Extra", "ExtraDoor") })
            Write("scenes/" + scene + ".json", "{ \"objects\": [ { \"name\": \"" + door + "\", \"tag\": \"Respawn\", \"position\": [" + scene.Length + ", 0, 3] }, "
                + "{ \"name\": \"DefaultDoor\", \"tag\": \"Respawn\", \"position\": [-5, 0, 0] } ] }");
        Data = Path.Combine(root, "data");
        Directory.CreateDirectory(Data);
        Application.PersistentDataPath = Data;
        Project.Open(root);
        SceneManager.LoadScene("Court");
        Valley = NewRealm("Valley");
        Heights = NewRealm("Heights");
        Court = NewArea("court", "Valley", "Court");
        Cave = NewArea("cave", "Valley", "Cave");
        Peak = NewArea("peak", "Heights", "Peak");
        // Each entry is the event name, a space and the identifier, such as "BeforeAreaChange
        // cave". The subscriptions are kept so that Dispose can end them.
        foreach (var name in new[] { AreaService.BeforeAreaChange, AreaService.OnAreaChange, RealmService.BeforeRealmChange, RealmService.OnRealmChange })
            subscriptions.Add(VUKEventManager.SubscribeGlobal(name, e => journal.Add(name + " " + Describe(e.data))));
        // These handlers are attached after Court was loaded, so that first load isn't journalled.
        SceneManager.SceneLoaded += OnLoaded;
        SceneManager.SceneUnloaded += OnUnloaded;
    }

    protected string Data { get; }

    protected Realm Valley { get; }
    protected Realm Heights { get; }
    protected Area Court { get; }
    protected Area Cave { get; }
    protected Area Peak { get; }

    protected GameObject Player { get; private set; } = null!;

    private void OnLoaded(Scene scene, LoadSceneMode mode) => journal.Add("loaded " + scene.Name);

    private void OnUnloaded(Scene scene) => journal.Add("unloaded " + scene.Name);

    /// <summary>
    /// A null payload becomes "none", which is how a change to no realm shows in the journal.
    /// </summary>
    private static string Describe(object? data) => data switch
    {
        Area a => a.areaID,
        Realm r => r.realmID,
        null => "none",
        _ => data.ToString() ?? "",
    };

    /// <summary>
    /// The realm exists only in memory until a test saves it, so a service can find it only through
    /// its local list.
    /// </summary>
    protected static Realm NewRealm(string id)
    {
        var realm = ConfigurationAsset.CreateInstance<Realm>();
        realm.Name = id;
        realm.realmID = id;
        return realm;
    }

    /// <summary>
    /// The realm is given by identifier and not checked, so a test can make an area whose realm
    /// doesn't exist.
    /// </summary>
    protected static Area NewArea(string id, string realm, string scene)
    {
        var area = ConfigurationAsset.CreateInstance<Area>();
        area.Name = id;
        area.areaID = id;
        area.realmID = realm;
        area.sceneName = scene;
        return area;
    }

    /// <summary>Starts the conductor with its services; the realm and area services start in Valley and the court.</summary>
    protected (AreaService Areas, RealmService? Realms) Start(bool storage = true, bool realms = true, bool names = false, bool debug = true)
    {
        var host = new GameObject("Conductor");
        // The host stays inactive while services are added and filled in, so they wake at
        // SetActive(true) with their realm and area lists already set.
        host.SetActive(false);
        GameObject Child(string name)
        {
            var child = new GameObject(name);
            child.Transform.SetParent(host.Transform, false);
            return child;
        }
        if (storage) Child("Storage").AddComponent<LocalStorageService>();
        if (names) Child("Names").AddComponent<NameService>();
        RealmService? realmService = null;
        if (realms)
        {
            realmService = Child("Realms").AddComponent<RealmService>();
            realmService.realm = Valley;
            // The null entry here, and the one at the head of the area list, make lookups prove
            // that they step over empty slots.
            realmService.localRealms = new List<Realm?> { Valley, null, Heights };
        }
        var areas = Child("Areas").AddComponent<AreaService>();
        areas.area = Court;
        areas.localAreas = new List<Area?> { null, Court, Cave, Peak };
        areas.enableDebugMessages = debug;
        // As a child of the conductor, the player outlives the scenes that a change unloads.
        Player = Child("Player");
        Player.Tag = "Player";
        host.AddComponent<Conductor>();
        host.SetActive(true);
        // One frame lets the services start and announce their first realm and area. Clearing
        // afterwards leaves the journal empty for the test's own changes.
        EngineLoop.Step(Frame);
        journal.Clear();
        return (areas, realmService);
    }

    /// <summary>Steps frames until the Deferred settles; its result or error.</summary>
    protected static object? Settle(Deferred deferred, int frames = 60)
    {
        // A Deferred that is called but paused is still waiting on another one, so its result
        // isn't final. The default of 60 frames is one second of game time, and an error comes
        // back as the result instead of being thrown.
        for (var i = 0; i < frames && (!deferred.called || deferred.paused); i++) EngineLoop.Step(Frame);
        Assert.True(deferred.called && !deferred.paused, "the change did not finish");
        return deferred.result;
    }

    protected static string[] Loaded() => SceneManager.LoadedScenes.Where(s => s.IsLoaded).Select(s => s.Name).ToArray();

    protected static Vector3 DoorPosition(string door) => GameObject.Find(door)!.Transform.Position;

    private void Write(string relative, string text)
    {
        // The relative path may hold a folder, as "scenes/Court.json" does, so the parent is
        // created first; creating one that exists does nothing.
        var full = Path.Combine(root, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, text);
    }

    public virtual void Dispose()
    {
        // SceneManager's events are static, so a handler left attached would keep this fixture
        // alive and journal the loads of later tests.
        SceneManager.SceneLoaded -= OnLoaded;
        SceneManager.SceneUnloaded -= OnUnloaded;
        foreach (var s in subscriptions) s.Unsubscribe();
        Application.PersistentDataPath = null!;
        EngineLoop.Reset();
        try
        {
            // A file still held open must not fail a test that has passed, so an IOException only
            // leaves the temporary folder behind.
            Directory.Delete(root, recursive: true);
        }
        catch (IOException)
        {
        }
        GC.SuppressFinalize(this);
    }
}
