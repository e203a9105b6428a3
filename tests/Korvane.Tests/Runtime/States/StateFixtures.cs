using Korvane.Engine;
using Korvane.Players;
using Korvane.Storage;
using Korvane.VUK;

namespace Korvane.Tests.Runtime.States;

/// <summary>An instant action that writes "name" when run and "stop:name" when a running one is stopped.</summary>
internal sealed class Note : VUKAction
{
    public static readonly List<string> Journal = new();

    public override Deferred Run(VUKContext context)
    {
        var run = base.Run(context);
        Journal.Add(GameObject.Name);
        return run;
    }

    public override bool Stop()
    {
        var wasRunning = base.Stop();
        if (wasRunning) Journal.Add("stop:" + GameObject.Name);
        return wasRunning;
    }
}

/// <summary>An instant action that writes its object's name when run.</summary>
internal sealed class InstantNote : VUKInstantAction
{
    public override void DoAction(VUKContext context) => Note.Journal.Add(GameObject.Name);
}

/// <summary>An action that asks the machine above its state to change to <see cref="to"/> when it runs.</summary>
internal sealed class ChangeOnRun : VUKInstantAction
{
    public string to = "";

    public override void DoAction(VUKContext context) =>
        Transform.Parent!.Parent!.GameObject.GetComponent<StateMachine>()!.ChangeState(to, context);
}

/// <summary>A storable component with one number.</summary>
internal sealed class Counter : VUKComponent, IStorable
{
    public int count;

    public string GetTypeName(IStorageService service) => "Counter";

    public List<string> GetStorageKeys(IStorageService service) => new();

    public Dictionary<string, object?> GetState(IStorageService service, Account? account, Character? character) =>
        new() { ["count"] = count };

    public void SetState(IStorageService service, Dictionary<string, object?>? state)
    {
        if (state?.GetValueOrDefault("count") is int n) count = n;
    }
}

/// <summary>The real storage service, counting the saves that reach it.</summary>
internal sealed class CountingStorage : LocalStorageService
{
    public int saves;

    public override Deferred Save(IStorable item, Account? account, Character? character)
    {
        saves++;
        return base.Save(item, account, character);
    }
}

internal static class StateFixtures
{
    public static GameObject Child(GameObject parent, string name)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform, false);
        return go;
    }

    /// <summary>A machine (not running on start unless asked) with one child state per name.</summary>
    public static StateMachine Machine(string name, params string[] states) => Machine(name, runOnStart: false, states);

    public static StateMachine Machine(string name, bool runOnStart, params string[] states)
    {
        var go = new GameObject(name);
        go.SetActive(false);
        var machine = go.AddComponent<StateMachine>();
        machine.runOnStart = runOnStart;
        foreach (var state in states) Child(go, state).AddComponent<State>();
        go.SetActive(true);
        return machine;
    }

    /// <summary>A <see cref="Note"/> action on a new child of the object.</summary>
    public static Note NoteUnder(GameObject parent, string name) => Child(parent, name).AddComponent<Note>();

    public static GameObject StateObject(StateMachine machine, string name) => machine.Transform.Find(name)!.GameObject;

    /// <summary>A conductor whose children carry services of the given types, in that order (not yet started).</summary>
    public static Conductor MakeConductor(params Type[] serviceTypes)
    {
        var root = new GameObject("Conductor");
        root.SetActive(false);
        foreach (var type in serviceTypes) Child(root, type.Name).AddComponent(type);
        var conductor = root.AddComponent<Conductor>();
        root.SetActive(true);
        return conductor;
    }
}

/// <summary>A multiplayer service that only knows its local player.</summary>
internal sealed class LocalPlayerOnlyService : ServiceBehaviour, Korvane.Multiplayer.IMultiplayerService
{
    public GameObject? LocalPlayer { get; set; }

    public void Initialize(Conductor conductor) { }
    public Deferred Stop() => Deferred.Succeed(true);
    public void StartServer(int port) => throw new NotSupportedException();
    public void StartClient(string host, int port, string username, string password) => throw new NotSupportedException();
    public void ChangeScene(string sceneName, LoadSceneMode sceneMode, Korvane.Multiplayer.LocalPhysicsMode physicsMode) => throw new NotSupportedException();
    public void Spawn(GameObject obj) => throw new NotSupportedException();
    public void Destroy(GameObject obj) => throw new NotSupportedException();
    public void SendEvent<T>(string eventName, T value) => throw new NotSupportedException();
    public void SpawnPlayer(Korvane.Multiplayer.IConnection connection, GameObject obj) => throw new NotSupportedException();
    public Deferred LogIn(Korvane.Multiplayer.IConnection connection, string username, string password) => throw new NotSupportedException();
    public Korvane.Multiplayer.IConnection? GetConnection(Account account) => null;
    public GameObject? GetPlayer(Account account) => null;
    public int PlayerCount => 1;
    public bool IsServer => false;
    public bool IsClient => true;
    public bool IsConnected => true;
    public List<Korvane.Multiplayer.IConnection> Connections => new();
}
