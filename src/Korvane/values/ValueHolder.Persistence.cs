using Korvane.Engine;
using Korvane.Players;
using Korvane.Storage;
using Korvane.VUK;

namespace Korvane.VUK.Values;

/// <summary>
/// Saving and loading a holder's persisted value components through the storage service, as one
/// "ValueHolder.kvs" file in the folders of its storage keys. Changes are saved debounced: one save half a
/// second after the first change, holding the values of the moment it runs.
/// </summary>
public partial class ValueHolder : IStorable
{
    private const float SaveDelay = 0.5f;

    /// <summary>The pending debounced save, and the player it was queued for.</summary>
    private DelayedCall? queuedSaveCall;
    private Account? queuedAccount;
    private Character? queuedCharacter;

    /// <summary>Whether a debounced save is waiting to run.</summary>
    public bool HasQueuedSave => queuedSaveCall is not null;

    partial void OnVariablesChanged() => QueueSave();

    /// <summary>
    /// Asks for one save half a second later, for the player on this object as it is now. Nothing happens
    /// without a storage level, without a conductor, or while a save is already pending.
    /// </summary>
    public void QueueSave()
    {
        if (storageLevel == StorageLevel.None || queuedSaveCall is not null) return;
        var conductor = Conductor.instance;
        if (conductor is null) return;
        var player = GetComponent<PlayerCharacter>();
        queuedAccount = player?.account;
        queuedCharacter = player?.character;
        DelayedCall? call = null;
        call = conductor.CallLater(_ =>
        {
            if (call is null || !ReferenceEquals(queuedSaveCall, call)) return;
            // The storage service logs its own errors; nothing waits on a queued save.
            Save(queuedAccount, queuedCharacter).AddErrback(static (_, _) => null);
        }, SaveDelay);
        queuedSaveCall = call;
    }

    /// <summary>
    /// Writes the holder through the storage service; from then on every "ValueChanged" here queues a save.
    /// A holder without a storage level succeeds at once and writes nothing.
    /// </summary>
    public Deferred Save(Account? account, Character? character)
    {
        if (storageLevel == StorageLevel.None) return Deferred.Succeed(true);
        queuedSaveCall = null;
        var storage = Conductor.instance?.GetLocalServiceByInterface<IStorageService>();
        if (storage is null) return Deferred.Fail(new InvalidOperationException("No storage service."));
        SubscribeToChanges();
        return storage.Save(this, account, character);
    }

    /// <summary>Reads the holder's saved state into it: false without a conductor or storage service, true without a storage level.</summary>
    public Deferred Load()
    {
        var conductor = Conductor.instance;
        if (conductor is null) return Deferred.Succeed(false);
        var storage = conductor.GetLocalServiceByInterface<IStorageService>();
        if (storage is null) return Deferred.Succeed(false);
        if (storageLevel == StorageLevel.None) return Deferred.Succeed(true);
        var player = GetComponent<PlayerCharacter>();
        var keys = StorageUtilities.GenerateGenericStorageKeys(storageLevel, storage, player?.account, player?.character);
        keys.Add(storageKey ?? "");
        SubscribeToChanges();
        return storage.Load<ValueHolder>(keys, GameObject, false, null);
    }

    private void SubscribeToChanges() => subscription ??= Subscribe("ValueChanged", _ => QueueSave());

    /// <summary>
    /// A save still pending is written now, so that a change made just before the object goes (or the game
    /// quits) is not lost.
    /// </summary>
    private void FlushQueuedSave()
    {
        var call = queuedSaveCall;
        if (call is null) return;
        queuedSaveCall = null;
        if (!call.cancelled) call.Cancel();
        Save(queuedAccount, queuedCharacter).AddErrback(static (_, _) => null);
    }

    protected override void OnApplicationQuit()
    {
        base.OnApplicationQuit();
        FlushQueuedSave();
    }

    /// <summary>Asks the state machine on this object to queue its own save; it does so only when it has a storage level of its own.</summary>
    internal void QueueStateMachineSave() => GetComponent<StateMachine>()?.QueueSave();

    public string GetTypeName(IStorageService service) => "ValueHolder";

    /// <summary>The level's generic key names, then "storageKey".</summary>
    public List<string> GetStorageKeys(IStorageService service)
    {
        var keys = StorageUtilities.GetGenericStorageKeys(storageLevel, service);
        keys.Add("storageKey");
        return keys;
    }

    /// <summary>
    /// The storage key (made once when empty), the level's key values and, under "values", the entry of
    /// every persisted value component on this object and its active descendants by object name.
    /// </summary>
    public Dictionary<string, object?> GetState(IStorageService service, Account? account, Character? character)
    {
        if (string.IsNullOrEmpty(storageKey)) storageKey = Guid.NewGuid().ToString("D");
        var state = new Dictionary<string, object?> { ["storageKey"] = storageKey };
        StorageUtilities.AddGenericStorageKeys(storageLevel, state, service, account, character);
        var values = new Dictionary<string, object?>();
        foreach (var component in PersistedComponents())
        {
            try
            {
                values[component.GameObject.Name] = component.GetState(service, account, character);
            }
            catch (InvalidCastException e)
            {
                // One value that has no saved form must not cost the others their save.
                EngineLog.Warning("The value " + component.GameObject.Name + " of the value holder on " + GameObject.Name +
                    " is left out of the save: " + e.Message, component);
            }
        }
        state["values"] = values;
        return state;
    }

    /// <summary>Gives each persisted value component its saved entry; the others keep their values.</summary>
    /// <exception cref="InvalidDataException">The state lacks "storageKey", or "values" is not an object.</exception>
    public void SetState(IStorageService service, Dictionary<string, object?>? state)
    {
        if (state is null) throw new InvalidDataException("The saved value holder of " + GameObject.Name + " is not a JSON object.");
        if (!state.TryGetValue("storageKey", out var key))
            throw new InvalidDataException("The saved value holder of " + GameObject.Name + " has no \"storageKey\".");
        storageKey = key as string ?? throw new InvalidDataException("The \"storageKey\" saved for the value holder of " + GameObject.Name + " is not a text.");
        var values = state.GetValueOrDefault("values") as Dictionary<string, object?>;
        foreach (var component in PersistedComponents())
        {
            if (values is null)
                throw new InvalidDataException("The \"values\" saved for the value holder of " + GameObject.Name + " are not a JSON object.");
            if (!values.TryGetValue(component.GameObject.Name, out var entry)) continue;
            component.SetState(service, entry as Dictionary<string, object?>);
        }
    }

    /// <summary>The persisted value components on this object and its active descendants, in tree order.</summary>
    private IEnumerable<VUKCustomMonoBehaviour> PersistedComponents()
    {
        IEnumerable<VUKCustomMonoBehaviour> components = IsDestroyed ? RegisteredComponents() : GetComponentsInChildren<VUKCustomMonoBehaviour>(includeInactive: false);
        foreach (var component in components)
            if (component.persist) yield return component;
    }

    /// <summary>
    /// While the object is being torn down the engine no longer hands out its components, but the tree is
    /// still whole: the components wired into the scope stand in for them, so a last save still has its values.
    /// </summary>
    private List<VUKCustomMonoBehaviour> RegisteredComponents()
    {
        var byObject = new Dictionary<GameObject, List<VUKCustomMonoBehaviour>>();
        foreach (var variable in scope.Values)
        {
            if (variable is not VUKCustomMonoBehaviour component) continue;
            if (!byObject.TryGetValue(component.GameObject, out var list)) byObject[component.GameObject] = list = new();
            list.Add(component);
        }
        var ordered = new List<VUKCustomMonoBehaviour>();
        var pending = new Stack<Transform>();
        pending.Push(Transform);
        while (pending.Count > 0)
        {
            var transform = pending.Pop();
            if (!transform.GameObject.ActiveInHierarchy) continue;
            if (byObject.TryGetValue(transform.GameObject, out var here)) ordered.AddRange(here);
            for (var i = transform.ChildCount - 1; i >= 0; i--) pending.Push(transform.GetChild(i));
        }
        return ordered;
    }
}
