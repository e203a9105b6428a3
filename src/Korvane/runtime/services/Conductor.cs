using System.Collections;
using Korvane.Engine;
using Korvane.Names;
using Korvane.Storage;
using Korvane.VUK.Values;

namespace Korvane.VUK;

/// <summary>
/// The service host: one per game, on a root object whose direct children each carry one service.
/// It registers and initialises those services when created, runs one start-up action per child and
/// loads the global variables when it starts, then runs the <see cref="CallOnInitialized"/> callbacks.
/// It also runs delayed and looping calls and drains, every frame, a queue that other threads may fill.
/// </summary>
public class Conductor : Behaviour
{
    private static Conductor? current;

    private bool started;
    private readonly Queue<QueuedCall> callsFromThreads = new();
    private readonly OrderedDictionary<string, IService> services = new(StringComparer.Ordinal);
    private readonly Dictionary<string, IConnectionFactory> connectionFactories = new(StringComparer.Ordinal);
    private readonly List<Action<Conductor>> callOnCompletes = new();
    private WeakReference<INameService>? weakNameService;
    private bool duplicate;

    static Conductor()
    {
        EngineLoop.Resetting += static () => current = null;
    }

    /// <summary>The single host, or null when there is none or its object has been destroyed.</summary>
    public static Conductor? instance => current.Exists() ? current : null;

    public static Conductor? GetConductor() => instance;

    public bool Started => started;

    /// <summary>The registered services by the name of the child object that carries each, in registration order.</summary>
    public IReadOnlyDictionary<string, IService> Services => services;

    protected override void Awake()
    {
        if (instance is { } first && first != this)
        {
            // The first host keeps its services, globals and pending calls; the newcomer goes with its children.
            duplicate = true;
            Destroy(GameObject);
            return;
        }
        DontDestroyOnLoad(GameObject);
        Log.getInstance().log("Starting Conductor");
        current = this;
        // The global variables must be in place before any service initialises and reads them.
        GetComponent<Korvane.VUK.Values.ValueHolder>()?.SetAsGlobal();
        RegisterServices();
    }

    private void RegisterServices()
    {
        var transform = Transform;
        for (var i = 0; i < transform.ChildCount; i++)
        {
            var child = transform.GetChild(i).GameObject;
            var service = child.GetComponent<IService>();
            var factory = child.GetComponent<IConnectionFactory>();
            if (service is not null) RegisterService(child.Name, service);
            if (factory is not null) RegisterConnectionFactory(factory);
        }
    }

    /// <summary>A repeated name keeps its place in the search order and now holds the new service.</summary>
    public void RegisterService(string name, IService service)
    {
        services[name] = service;
        service.Initialize(this);
    }

    /// <summary>A repeated protocol replaces the earlier factory.</summary>
    public void RegisterConnectionFactory(IConnectionFactory cfact) =>
        connectionFactories[cfact.GetProtocol()] = cfact;

    protected override void Start()
    {
        if (duplicate) return;
        var transform = Transform;
        for (var i = 0; i < transform.ChildCount; i++)
        {
            var action = transform.GetChild(i).GameObject.GetComponent<VUKAction>();
            if (action is null) continue;
            try
            {
                action.Run(new VUKContext(GameObject));
            }
            catch (Exception ex)
            {
                // One broken start-up action must not keep every service from hearing that start-up finished.
                EngineLog.Exception(ex, action);
            }
        }

        var storage = GetLocalServiceByInterface<IStorageService>();
        var holder = GetComponent<ValueHolder>();
        if (storage is not null && holder is not null && holder.storageLevel != StorageLevel.None)
            StartCoroutine(LoadData(holder, storage));
        else
            FinishStartup();

        RegisterWithNameService();
    }

    private IEnumerator LoadData(ValueHolder holder, IStorageService storage)
    {
        Deferred? loading = null;
        try
        {
            var keys = StorageUtilities.GenerateGenericStorageKeys(holder.storageLevel, storage, null, null);
            keys.Add(holder.storageKey ?? "");
            loading = storage.Load<ValueHolder>(keys, GameObject, false, null);
            // A failed load must not hold the game back: log it and start with the globals as they are.
            loading.AddErrback(static (error, _) =>
            {
                EngineLog.Error("Could not load the global variables: " + error);
                return null;
            });
        }
        catch (Exception ex)
        {
            EngineLog.Error("Could not load the global variables: " + ex);
            loading = null;
        }
        if (loading is not null) yield return loading;
        FinishStartup();
    }

    private void FinishStartup()
    {
        started = true;
        // Counted afresh each turn; callbacks added now run at once inside CallOnInitialized.
        for (var i = 0; i < callOnCompletes.Count; i++)
        {
            try
            {
                callOnCompletes[i](this);
            }
            catch (Exception ex)
            {
                EngineLog.Exception(ex, GameObject);
            }
        }
    }

    private void RegisterWithNameService()
    {
        var names = GetLocalServiceByInterface<INameService>();
        weakNameService = names is null ? null : new WeakReference<INameService>(names);
        names?.Register(GameObject);
    }

    /// <summary>Runs the callback once start-up has finished: at once when it already has.</summary>
    public void CallOnInitialized(Action<Conductor> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        if (started) callback(this);
        else callOnCompletes.Add(callback);
    }

    /// <summary>The first registered service, in registration order, that implements T.</summary>
    public T? GetLocalServiceByInterface<T>() where T : class
    {
        foreach (var service in services.Values)
        {
            if (service is EngineObject obj && obj.IsDestroyed) continue;
            if (service is T found) return found;
        }
        return null;
    }

    /// <exception cref="KeyNotFoundException">No service is registered under the name.</exception>
    public IService GetLocalServiceByName(string name)
    {
        if (services.TryGetValue(name, out var service)) return service;
        throw new KeyNotFoundException("No service is registered under the name '" + name + "'.");
    }

    /// <exception cref="KeyNotFoundException">A local name that is not registered, or a protocol without a factory.</exception>
    public Deferred GetService(ServiceLoc serviceLoc)
    {
        ArgumentNullException.ThrowIfNull(serviceLoc);
        if (serviceLoc.protocol == "local") return Deferred.Succeed(GetLocalServiceByName(LocalName(serviceLoc.path)));
        if (serviceLoc.protocol is not null && connectionFactories.TryGetValue(serviceLoc.protocol, out var factory))
            return factory.GetService(serviceLoc);
        throw new KeyNotFoundException("No connection factory is registered for the protocol '" + serviceLoc.protocol + "'.");
    }

    /// <summary>A URL's path begins with "/", the registered name does not; accept either form.</summary>
    private string LocalName(string? path)
    {
        path ??= "";
        if (services.ContainsKey(path) || !path.StartsWith('/')) return path;
        return path[1..];
    }

    /// <summary>Tries the locations in order; the first result that is not null (a service or an error) is the answer.</summary>
    public Deferred GetOneService(IEnumerable<ServiceLoc> serviceLocs)
    {
        var remaining = new Queue<ServiceLoc>(serviceLocs);
        if (remaining.Count == 0) throw new InvalidOperationException("Out of connections in getOneService!");
        var first = GetService(remaining.Dequeue());
        first.AddBoth(Next);
        return first;

        // Thrown, not returned: like any link that throws, the failure is logged as it turns the chain.
        object? Next(object? result, object?[] args)
        {
            if (result is not null) return result;
            if (remaining.Count == 0) throw new InvalidOperationException("Out of connections in getOneService!");
            return GetService(remaining.Dequeue()).AddBoth(Next);
        }
    }

    /// <summary>
    /// Calls <paramref name="func"/> after <paramref name="time"/> seconds of scaled game time, in the
    /// drain of the frame after the wait ends. Cancelling the handle after the wait has no effect.
    /// </summary>
    public DelayedCall CallLater(Action<object?[]> func, float time, params object?[]? args)
    {
        ArgumentNullException.ThrowIfNull(func);
        var call = new DelayedCall(func, time, args ?? Array.Empty<object?>());
        StartCoroutine(WaitThenQueue(call));
        return call;
    }

    private IEnumerator WaitThenQueue(DelayedCall call)
    {
        yield return Wait(call.time);
        if (call.cancelled) yield break;
        try
        {
            QueueCallFromThread(call.func, call.args);
        }
        catch (Exception ex)
        {
            Log.getInstance().err(ex);
        }
    }

    /// <summary>Calls <paramref name="func"/> every <paramref name="time"/> seconds until cancelled or until a call throws.</summary>
    public DelayedCall LoopingCall(Action<object?[]> func, float time, params object?[]? args)
    {
        ArgumentNullException.ThrowIfNull(func);
        var call = new DelayedCall(func, time, args ?? Array.Empty<object?>());
        StartCoroutine(Loop(call));
        return call;
    }

    private IEnumerator Loop(DelayedCall call)
    {
        while (!call.cancelled)
        {
            yield return Wait(call.time);
            if (call.cancelled) yield break;
            try
            {
                call.func(call.args);
            }
            catch (Exception ex)
            {
                Log.getInstance().err(ex);
                yield break;
            }
        }
    }

    // A period of zero, a negative one or NaN still waits one frame, so a loop can never spin inside a frame.
    private static object? Wait(float seconds) => seconds > 0f ? new WaitForSeconds(seconds) : null;

    /// <summary>The one operation any thread may call: the call runs on the main thread in a later drain.</summary>
    public void QueueCallFromThread(Action<object?[]> func, params object?[]? args)
    {
        ArgumentNullException.ThrowIfNull(func);
        var call = new QueuedCall(func, args ?? Array.Empty<object?>());
        lock (callsFromThreads) callsFromThreads.Enqueue(call);
    }

    protected override void Update()
    {
        while (true)
        {
            QueuedCall call;
            lock (callsFromThreads)
            {
                if (callsFromThreads.Count == 0) return;
                call = callsFromThreads.Dequeue();
            }
            try
            {
                call.Call();
            }
            catch (Exception ex)
            {
                // The calls behind it wait for the next frame's drain.
                Log.getInstance().err(ex);
                return;
            }
        }
    }

    protected override void OnApplicationQuit()
    {
        if (duplicate) return;
        // One service failing to stop must not keep the others from saving their last state.
        foreach (var (name, service) in services)
        {
            try
            {
                service.Stop();
            }
            catch (Exception ex)
            {
                EngineLog.Error("The service '" + name + "' failed to stop: " + ex, GameObject);
            }
        }
        foreach (var factory in connectionFactories.Values)
        {
            try
            {
                factory.DisconnectAll();
            }
            catch (Exception ex)
            {
                EngineLog.Exception(ex, GameObject);
            }
        }
    }

    protected override void OnDestroy()
    {
        if (duplicate || weakNameService is null) return;
        if (!weakNameService.TryGetTarget(out var names)) return;
        if (names is EngineObject obj && obj.IsDestroyed) return;
        names.Remove(GameObject);
    }
}
