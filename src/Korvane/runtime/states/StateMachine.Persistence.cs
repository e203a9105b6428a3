using System.Collections;
using System.Numerics;
using Korvane.Engine;
using Korvane.Players;
using Korvane.Storage;
using Korvane.VUK.Values;

namespace Korvane.VUK;

// One save of a machine holds its current state, optionally its transform, and the states of the other
// storable components on its object and on its active descendants.
public partial class StateMachine : IStorable
{
    /// <summary>How long a change waits before the one save it and any changes after it share.</summary>
    public const float SaveDelay = 0.5f;

    private const string StorageKeyKey = "storageKey";
    private const string CurrentStateKey = "currentState";
    private const string PositionKey = "position";
    private const string RotationKey = "rotation";
    private const string ComponentsKey = "components";
    private const string ChildrenKey = "children";

    public virtual string GetTypeName(IStorageService service) => storageKeyType switch
    {
        StorageKeyType.InstanceName => GameObject.Name.Replace(VUKTarget.CloneSuffix, "", StringComparison.Ordinal),
        _ => GetType().Name,
    };

    public virtual List<string> GetStorageKeys(IStorageService service)
    {
        var keys = StorageUtilities.GetGenericStorageKeys(storageLevel, service);
        keys.Add(StorageKeyKey);
        return keys;
    }

    public virtual Dictionary<string, object?> GetState(IStorageService service, Account? account, Character? character)
    {
        var state = new Dictionary<string, object?>();
        if (string.IsNullOrEmpty(storageKey)) storageKey = Guid.NewGuid().ToString("D");
        state[StorageKeyKey] = storageKey;
        StorageUtilities.AddGenericStorageKeys(storageLevel, state, service, account, character);
        state[CurrentStateKey] = CurrentStateName;
        if (persistTransform)
        {
            var p = Transform.Position;
            var r = Transform.Rotation;
            state[PositionKey] = new[] { p.X, p.Y, p.Z };
            state[RotationKey] = new[] { r.W, r.X, r.Y, r.Z };
        }

        var components = new Dictionary<string, object?>();
        foreach (var storable in OwnStorables())
            components[storable.GetTypeName(service)] = storable.GetState(service, account, character);
        state[ComponentsKey] = components;

        var children = new Dictionary<string, object?>();
        foreach (var (owner, storable) in DescendantStorables())
        {
            if (children.GetValueOrDefault(owner.Name) is not Dictionary<string, object?> entry)
                children[owner.Name] = entry = new Dictionary<string, object?>();
            entry[storable.GetTypeName(service)] = storable.GetState(service, account, character);
        }
        state[ChildrenKey] = children;
        return state;
    }

    /// <summary>Restores what the state holds; a missing or ill-typed entry leaves its part as it is.</summary>
    public virtual void SetState(IStorageService service, Dictionary<string, object?>? state)
    {
        if (state is null) return;
        if (state.TryGetValue(StorageKeyKey, out var key) && key is string keyText) storageKey = keyText;
        // The state is entered before any component state comes back.
        if (state.TryGetValue(CurrentStateKey, out var current) && current is string currentName) CurrentStateName = currentName;

        if (persistTransform && state.TryGetValue(PositionKey, out var position))
        {
            if (TryReadFloats(position, 3, out var p)) Transform.Position = new Vector3(p[0], p[1], p[2]);
            if (state.TryGetValue(RotationKey, out var rotation) && TryReadFloats(rotation, 4, out var r))
            {
                var q = new Quaternion(r[1], r[2], r[3], r[0]);
                if (q.LengthSquared() > 1e-12f) Transform.Rotation = q;
            }
        }

        if (state.TryGetValue(ComponentsKey, out var componentsValue) && componentsValue is Dictionary<string, object?> components)
            foreach (var storable in OwnStorables())
                if (components.TryGetValue(storable.GetTypeName(service), out var entry))
                    storable.SetState(service, entry as Dictionary<string, object?>);

        if (state.TryGetValue(ChildrenKey, out var childrenValue) && childrenValue is Dictionary<string, object?> children)
            foreach (var (owner, storable) in DescendantStorables())
                if (children.TryGetValue(owner.Name, out var byType) && byType is Dictionary<string, object?> entries
                    && entries.TryGetValue(storable.GetTypeName(service), out var entry))
                    storable.SetState(service, entry as Dictionary<string, object?>);
    }

    /// <summary>
    /// The other storable components of the machine's own object. State machines are left out: two of them
    /// on one object would otherwise each save the other inside itself without end.
    /// </summary>
    private List<IStorable> OwnStorables()
    {
        var found = new List<IStorable>();
        foreach (var storable in GetComponents<IStorable>())
            if (storable is not StateMachine) found.Add(storable);
        return found;
    }

    /// <summary>Storable components below the machine's object, on active objects, value components excepted (their holder saves them).</summary>
    private List<(GameObject Owner, IStorable Storable)> DescendantStorables()
    {
        var found = new List<(GameObject, IStorable)>();
        foreach (var storable in GetComponentsInChildren<IStorable>())
        {
            if (storable is not Component component || component.GameObject == GameObject) continue;
            if (storable is VUKCustomMonoBehaviour) continue;
            found.Add((component.GameObject, storable));
        }
        return found;
    }

    /// <summary>Reads a saved array of numbers, whole or not; anything shorter, non-numeric or not finite fails.</summary>
    private static bool TryReadFloats(object? value, int count, out float[] floats)
    {
        floats = new float[count];
        if (value is string || value is not IEnumerable items) return false;
        var i = 0;
        foreach (var item in items)
        {
            if (i == count) break;
            float f;
            switch (item)
            {
                case float x: f = x; break;
                case double x: f = (float)x; break;
                case int x: f = x; break;
                case long x: f = x; break;
                case decimal x: f = (float)x; break;
                default: return false;
            }
            if (!float.IsFinite(f)) return false;
            floats[i++] = f;
        }
        return i == count;
    }

    /// <summary>Schedules one save 0.5 seconds from now, unless one is pending already.</summary>
    public void QueueSave()
    {
        if (storageLevel == StorageLevel.None || queuedSaveCall is not null) return;
        var conductor = Conductor.instance;
        if (conductor is null) return;
        // The save belongs to the player this object has now.
        var account = DirectAccount();
        var character = DirectCharacter();
        queuedSaveCall = conductor.CallLater(_ =>
        {
            // A direct save in between has already written it.
            if (queuedSaveCall is null || IsDestroyed) return;
            SaveLogged(account, character);
        }, SaveDelay);
    }

    /// <summary>Saves now; a pending debounced save then does nothing when it fires.</summary>
    public Deferred Save(Account? account, Character? character)
    {
        if (storageLevel == StorageLevel.None) return Deferred.Succeed(true);
        queuedSaveCall = null;
        var storage = Conductor.instance?.GetLocalServiceByInterface<IStorageService>();
        if (storage is null) return Deferred.Fail(new InvalidOperationException("No storage service."));
        try
        {
            return storeInList ? storage.UpdateListItem(this, account, character) : storage.Save(this, account, character);
        }
        catch (Exception ex)
        {
            return Deferred.Fail(ex);
        }
    }

    private void SaveLogged(Account? account, Character? character)
    {
        var context = GameObject;
        Save(account, character).AddErrback((error, _) =>
        {
            EngineLog.Error("Could not save the state machine " + context.Name + ": " + (error is Exception ex ? ex.Message : error), context);
            return null;
        });
    }

    private Account? DirectAccount() => GetComponent<PlayerCharacter>()?.account;

    private Character? DirectCharacter() => GetComponent<PlayerCharacter>()?.character;
}
