/*
 * Gives the player tests a fresh engine world, a temporary data folder and a small open project,
 * and removes them again afterwards. A test normally calls Host once to build the conductor and
 * its services, changes state through the returned service, and then reads the results from
 * deferreds, event lists or the saved files. Listen has to be called before the events it should
 * hear. The two fakes at the end stand in for the network side, so that the route through a local
 * player entity can be tested without a connection.
 */
using Korvane.Engine;
using Korvane.Multiplayer;
using Korvane.Players;
using Korvane.Storage;
using Korvane.VUK;

namespace Korvane.Tests.Accounts;

/// <summary>A property kind for the tests.</summary>
public sealed class Strength : CharacterProperty
{
}

/// <summary>
/// A second kind, so that a lookup by type can be seen to skip properties of the wrong type.
/// </summary>
public sealed class Speed : CharacterProperty
{
}

/// <summary>
/// A fresh world with its own persistent data folder and a small project whose settings hash passwords with few
/// iterations; <see cref="Host"/> builds a conductor with local storage and a player service.
/// </summary>
public abstract class PlayerFixture : IDisposable
{
    private readonly string project;

    /// <summary>
    /// Runs before each test's own constructor. Passing null leaves the settings section out of the
    /// project file.
    /// </summary>
    protected PlayerFixture(string? settings = "{ \"passwordHashIterations\": 1000 }")
    {
        EngineLoop.Reset();
        // Only a path is chosen here; the folder is not created. Tests rely on that when they
        // assert that nothing has been saved. The random part keeps test runs from sharing files.
        Data = Path.Combine(Path.GetTempPath(), "korvane-players-" + Guid.NewGuid().ToString("N"));
        Application.PersistentDataPath = Data;
        project = Path.Combine(Path.GetTempPath(), "korvane-players-project-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(project, "scenes"));
        var extra = settings is null ? "" : ", \"settings\": " + settings;
        File.WriteAllText(Path.Combine(project, "project.json"), "{ \"title\": \"Players\", \"scenes\": [\"Main\"]" + extra + " }");
        File.WriteAllText(Path.Combine(project, "scenes", "Main.json"), "{ \"objects\": [] }");
        // Comes last, since the project file and the scene it lists must be on disk when the
        // project is opened.
        Project.Open(project);
    }

    protected string Data { get; }

    /// <summary>
    /// Has no owner, so account lookups made with it end at the service's own account.
    /// </summary>
    protected VUKContext Context { get; } = new();

    /// <summary>
    /// The world is torn down before its folders are deleted. The data folder is tested first
    /// because a test that saves nothing never creates it.
    /// </summary>
    public virtual void Dispose()
    {
        EngineLoop.Reset();
        Application.PersistentDataPath = null!;
        if (Directory.Exists(Data)) Directory.Delete(Data, recursive: true);
        if (Directory.Exists(project)) Directory.Delete(project, recursive: true);
        GC.SuppressFinalize(this);
    }

    /// <summary>A conductor with, as asked, local storage and a player service configured by <paramref name="configure"/>; started by one frame.</summary>
    internal static PlayerService Host(Action<PlayerService>? configure = null, bool storage = true, bool players = true, Action<GameObject>? more = null)
    {
        var root = new GameObject("Conductor");
        // The root stays inactive while services are added and configured, so they start together
        // and with their final settings once it is activated below.
        root.SetActive(false);
        root.AddComponent<Korvane.VUK.Values.ValueHolder>();
        root.AddComponent<Conductor>();
        if (storage) Child(root, "Storage").AddComponent<LocalStorageService>();
        // Stays null when no player service is asked for, so such callers must not use the result.
        PlayerService service = null!;
        if (players)
        {
            service = Child(root, "Players").AddComponent<PlayerService>();
            // Set before the callback runs, so a test can change or replace this default account.
            service.account = new Account { username = "ann", nickname = "Ann" };
            configure?.Invoke(service);
        }
        // Extra services join while the root is still inactive and therefore start together with
        // the others.
        more?.Invoke(root);
        root.SetActive(true);
        EngineLoop.Step();
        return service;
    }

    internal static GameObject Child(GameObject parent, string name)
    {
        var child = new GameObject(name);
        child.Transform.SetParent(parent.Transform, false);
        return child;
    }

    /// <summary>
    /// One file per account holds all its characters, in a folder named after the account.
    /// </summary>
    protected string CharacterFile(string account) => Path.Combine(Data, account, "Character.kvs");

    /// <summary>
    /// The keys are the names the characters are saved under. This throws if nothing was ever saved
    /// for the account.
    /// </summary>
    protected Dictionary<string, object?> ReadCharacters(string account) => Json.ParseObject(File.ReadAllText(CharacterFile(account)));

    /// <summary>The global events of the player service, in order, with a short form of their data.</summary>
    internal static List<string> Listen(params string[] names)
    {
        // The returned list keeps growing as events fire, so callers can hold on to it and compare
        // it later. Events fired before this call are not in it.
        var heard = new List<string>();
        foreach (var name in names)
            VUKEventManager.SubscribeGlobal(name, e => heard.Add(name + Describe(e.data)), false);
        return heard;
    }

    /// <summary>
    /// The leading space belongs to the data, so an event without data is recorded as its bare
    /// name. A pair reads like " ann/Bob". "none" stands for a null account or character only; an
    /// account with an empty name gives " /Bob".
    /// </summary>
    internal static string Describe(object? data) => data switch
    {
        null => "",
        AccountCharacter pair => " " + (pair.account?.username ?? "none") + "/" + (pair.character?.name ?? "none"),
        Account account => " " + account.username,
        Character character => " " + character.name,
        _ => " " + data,
    };

    /// <summary>
    /// Demands that the answer is already there and runs no frame to wait for it. A failed deferred
    /// carries an exception as its result, so it fails the type check, as does a null result.
    /// Derived types are accepted.
    /// </summary>
    internal static T Resolved<T>(Deferred deferred)
    {
        Assert.True(deferred.called);
        return Assert.IsType<T>(deferred.result, exactMatch: false);
    }
}

/// <summary>A player's network hook that records the calls (passwords included, as a server would get them) and answers them at once.</summary>
internal sealed class FakePlayerEntity : Behaviour, IMultiplayerPlayerEntity
{
    public readonly List<string> calls = new();
    public List<Character> characters = new();

    public Deferred LogIn(string username, string password) => Answer("LogIn " + username + " " + password, true);
    public Deferred CreateAccount(string username, string password, string email) => Answer("CreateAccount " + username + " " + password + " " + email, true);
    public Deferred GetCharacters() => Answer("GetCharacters", characters);
    public Deferred SelectCharacter(Character character) => Answer("SelectCharacter " + character?.name, character);
    /// <summary>
    /// The suffix marks the character as the entity's answer, so a test can tell it from one made
    /// locally.
    /// </summary>
    public Deferred CreateCharacter(string name) => Answer("CreateCharacter " + name, new Character { name = name + " (server)" });
    public Deferred DeleteCharacter(Character character) => Answer("DeleteCharacter " + character?.name, true);

    /// <summary>
    /// Records the call before answering, and the answer is complete when the caller receives it.
    /// </summary>
    private Deferred Answer(string call, object? result)
    {
        calls.Add(call);
        return Deferred.Succeed(result);
    }

    public void ChangeState(string stateName, VUKContext context) { }
    public void RunAction(string path, VUKContext context) { }
    public void SendEvent<T>(string eventName, T value) { }
    public void SetValue<T>(string namespaceName, T value) { }
    /// <summary>
    /// Together these flags describe the local player on a client that is not the server.
    /// </summary>
    public bool IsLocalPlayer => true;
    public bool IsServer => false;
    public bool IsClient => true;
    public string? CurrentState => null;
}

/// <summary>A multiplayer service whose only use here is naming the local player object.</summary>
internal sealed class LocalPlayerService : ServiceBehaviour, IMultiplayerService
{
    /// <summary>
    /// Set by the test; the remaining members do nothing or return fixed answers.
    /// </summary>
    public GameObject? LocalPlayer { get; set; }
    public void Initialize(Conductor conductor) { }
    public Deferred Stop() => Deferred.Succeed(true);
    public void StartServer(int port) { }
    public void StartClient(string host, int port, string username, string password) { }
    public void ChangeScene(string sceneName, LoadSceneMode sceneMode, LocalPhysicsMode physicsMode) { }
    public void Spawn(GameObject obj) { }
    public void Destroy(GameObject obj) { }
    public void SendEvent<T>(string eventName, T value) { }
    public void SpawnPlayer(IConnection connection, GameObject obj) { }
    public Deferred LogIn(IConnection connection, string username, string password) => new();
    public IConnection? GetConnection(Account account) => null;
    public GameObject? GetPlayer(Account account) => null;
    public int PlayerCount => 1;
    public bool IsServer => false;
    public bool IsClient => true;
    public bool IsConnected => true;
    public List<IConnection> Connections => new();
}
