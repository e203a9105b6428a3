using Korvane.Engine;
using Korvane.Players;
using Korvane.VUK;

namespace Korvane.Multiplayer;

/// <summary>
/// The networking hook for the game as a whole. Nothing in this system implements it: every caller looks it
/// up through the <see cref="Conductor"/> and keeps to local behaviour when it is absent.
/// </summary>
public interface IMultiplayerService : IService
{
    void StartServer(int port);

    void StartClient(string host, int port, string username, string password);

    /// <summary>Changes the scene of every connected game; the server's own load is the service's concern.</summary>
    void ChangeScene(string sceneName, LoadSceneMode sceneMode, LocalPhysicsMode physicsMode);

    /// <summary>Hands a newly made object to the clients.</summary>
    void Spawn(GameObject obj);

    /// <summary>Destroys an object on the clients.</summary>
    void Destroy(GameObject obj);

    void SendEvent<T>(string eventName, T value);

    /// <summary>Makes the object the player of that connection.</summary>
    void SpawnPlayer(IConnection connection, GameObject obj);

    Deferred LogIn(IConnection connection, string username, string password);

    IConnection? GetConnection(Account account);

    /// <summary>The account's current player object, or null.</summary>
    GameObject? GetPlayer(Account account);

    int PlayerCount { get; }

    bool IsServer { get; }

    bool IsClient { get; }

    bool IsConnected { get; }

    /// <summary>The scene object of the local player, or null.</summary>
    GameObject? LocalPlayer { get; set; }

    List<IConnection> Connections { get; }
}
