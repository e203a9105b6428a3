/*
 * Stands in for the network in action tests: scene changes, spawns and destroys are only written
 * as text to calls, which a test compares with the lines it expects. The test sets server, player
 * and connection beforehand to choose what the queries answer. Several other operations throw, so
 * an action that reaches one fails its test.
 */
using Korvane.Engine;
using Korvane.Multiplayer;
using Korvane.Players;
using Korvane.VUK;

namespace Korvane.Tests.Actions;

/// <summary>A multiplayer service that writes down every call the actions make on it.</summary>
internal sealed class RecordingMultiplayer : ServiceBehaviour, IMultiplayerService
{
    public readonly List<string> calls = new();
    public bool server { get; set; }
    public GameObject? player { get; set; }
    public IConnection? connection { get; set; }

    public GameObject? LocalPlayer { get; set; }

    public void Initialize(Conductor conductor) { }
    public Deferred Stop() => Deferred.Succeed(true);
    public void StartServer(int port) => throw new NotSupportedException();
    public void StartClient(string host, int port, string username, string password) => throw new NotSupportedException();
    public void ChangeScene(string sceneName, LoadSceneMode sceneMode, LocalPhysicsMode physicsMode) =>
        calls.Add("ChangeScene " + sceneName + " " + sceneMode + " " + physicsMode);
    /// <summary>
    /// The "(gone)" suffix shows that the object was already destroyed when the call arrived, which
    /// reveals a wrong order of calls.
    /// </summary>
    public void Spawn(GameObject obj) => calls.Add("Spawn " + obj.Name + (obj.IsDestroyed ? " (gone)" : ""));
    public void Destroy(GameObject obj) => calls.Add("Destroy " + obj.Name + (obj.IsDestroyed ? " (gone)" : ""));
    public void SendEvent<T>(string eventName, T value) => throw new NotSupportedException();
    public void SpawnPlayer(IConnection connection, GameObject obj) => calls.Add("SpawnPlayer " + obj.Name);
    public Deferred LogIn(IConnection connection, string username, string password) => throw new NotSupportedException();
    public IConnection? GetConnection(Account account) => connection;
    public GameObject? GetPlayer(Account account) => player;
    public int PlayerCount => 1;
    public bool IsServer => server;
    /// <summary>
    /// The opposite of IsServer, so this service never acts as both at once.
    /// </summary>
    public bool IsClient => !server;
    public bool IsConnected => true;
    public List<IConnection> Connections => new();
}
