using Korvane.Engine;
using Korvane.Names;
using Korvane.Players;
using Korvane.Storage;
using Korvane.VUK;
using Korvane.VUK.Values;

namespace Korvane.Tests.Runtime.Services;

/// <summary>What the host did, in the order it did it.</summary>
internal static class Journal
{
    public static readonly List<string> Entries = new();
}

internal interface IGreeter
{
}

internal class RecordingService : ServiceBehaviour, IService, IGreeter
{
    public Conductor? host;
    public bool failOnStop;
    public Action<Conductor>? onInitialize;

    public void Initialize(Conductor conductor)
    {
        host = conductor;
        Journal.Entries.Add("init " + Name);
        onInitialize?.Invoke(conductor);
    }

    public Deferred Stop()
    {
        Journal.Entries.Add("stop " + Name);
        if (failOnStop) throw new InvalidOperationException("stop failed in " + Name);
        return Deferred.Succeed(true);
    }
}

internal sealed class RecordingAction : VUKAction
{
    public VUKContext? context;

    public override Deferred Run(VUKContext context)
    {
        this.context = context;
        Journal.Entries.Add("run " + Name);
        return base.Run(context);
    }
}

internal sealed class RecordingNames : RecordingService, INameService
{
    public readonly List<GameObject> registered = new();

    public void Register(GameObject obj)
    {
        // Like the real registry, an object is kept once: every event manager on an object registers it.
        if (registered.Contains(obj)) return;
        registered.Add(obj);
        Journal.Entries.Add("register " + obj.Name + (Conductor.instance?.Started == true ? " after start" : " before start"));
    }

    public void Remove(GameObject obj)
    {
        registered.Remove(obj);
        Journal.Entries.Add("remove " + obj.Name);
    }

    public List<GameObject>? GetByName(string name) => null;
    public List<GameObject>? GetByTag(string tag) => null;
    public GameObject? FirstByName(string name) => null;
    public GameObject? FirstByTag(string tag) => null;
}

/// <summary>A storage service whose load of the globals answers when the test says so.</summary>
internal sealed class ControlledStorage : RecordingService, IStorageService
{
    public readonly Deferred pending = new();
    public IReadOnlyList<string>? loadedKeys;
    public GameObject? loadedInto;

    public Deferred Load<T>(IReadOnlyList<string> keys, GameObject? into = null, bool instantiate = false, Transform? parent = null)
        where T : class, IStorable
    {
        loadedKeys = keys.ToList();
        loadedInto = into;
        Journal.Entries.Add(typeof(T) == typeof(ValueHolder) ? "load globals" : "load " + typeof(T).Name);
        return pending;
    }

    public string? SaveSlot { get; set; }
    public Deferred Save(IStorable item, Account? account, Character? character) => Unused();
    public Deferred Delete(IStorable item, Account? account, Character? character) => Unused();
    public Deferred LoadList<T>(IReadOnlyList<string> keys, GameObject? template = null, Transform? parent = null,
        IReadOnlyList<GameObject>? prefabs = null) where T : class, IStorable => Unused();
    public Deferred UpdateListItem(IStorable item, Account? account, Character? character) => Unused();
    public Deferred DeleteListItem(IStorable item, Account? account, Character? character) => Unused();
    private static Deferred Unused() => Deferred.Fail(new NotSupportedException());
}

internal sealed class TestFactory : Behaviour, IConnectionFactory
{
    public string protocol = "test";
    public readonly Dictionary<string, object?> answers = new();
    public int disconnects;

    public string GetProtocol() => protocol;

    public Deferred GetService(ServiceLoc serviceLoc)
    {
        Journal.Entries.Add("ask " + serviceLoc.host);
        return Deferred.Succeed(answers.GetValueOrDefault(serviceLoc.host ?? ""));
    }

    public void DisconnectAll()
    {
        disconnects++;
        Journal.Entries.Add("disconnect " + protocol);
    }
}

/// <summary>A global holder the storage service can load; its own persistence is not under test here.</summary>
internal sealed class StorableHolder : ValueHolder, IStorable
{
    public Dictionary<string, object?>? loadedState;
    public Dictionary<string, object?> state = new();

    string IStorable.GetTypeName(IStorageService service) => "ValueHolder";
    List<string> IStorable.GetStorageKeys(IStorageService service) => new() { "storageKey" };
    Dictionary<string, object?> IStorable.GetState(IStorageService service, Account? account, Character? character) => new(state);
    void IStorable.SetState(IStorageService service, Dictionary<string, object?>? state) => loadedState = state;
}

/// <summary>Builds a host tree the way a scene load would: the whole tree first, then activation.</summary>
internal sealed class HostBuilder
{
    public readonly GameObject root;
    public readonly StorableHolder holder;

    public HostBuilder(string name = "Conductor")
    {
        root = new GameObject(name);
        root.SetActive(false);
        root.AddComponent<Conductor>();
        holder = root.AddComponent<StorableHolder>();
    }

    public GameObject Child(string name, bool active = true)
    {
        var child = new GameObject(name);
        child.Transform.SetParent(root.Transform, false);
        child.SetActive(active);
        return child;
    }

    public T Service<T>(string name, bool active = true) where T : Component => Child(name, active).AddComponent<T>();

    public Conductor Build()
    {
        root.SetActive(true);
        return root.GetComponent<Conductor>()!;
    }
}
