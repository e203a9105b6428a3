using Korvane.Engine;
using Korvane.Multiplayer;
using Korvane.Storage;
using Korvane.VUK;

namespace Korvane.VUK.Values;

/// <summary>What the value component classes share: casts, announcements, the steps after a store.</summary>
internal static class ValueComponents
{

    /// <summary>The T that <paramref name="val"/> carries; an invalid cast, or a null error for a value type.</summary>
    public static T Cast<T>(object? val)
    {
        switch (val)
        {
            case T typed:
                return typed;
            case null when !typeof(T).IsValueType || Nullable.GetUnderlyingType(typeof(T)) is not null:
                return default!;
            case null:
                throw new NullReferenceException("A " + typeof(T).Name + " value cannot be set to none.");
            default:
                throw new InvalidCastException("A " + val.GetType().FullName + " is not a " + typeof(T).FullName + ".");
        }
    }

    /// <summary>
    /// Announces a component's value under its object's name: on the global bus when its holder keeps the
    /// globals, else on the holder's own bus. Asking for the globals makes them when there are none.
    /// </summary>
    public static void MarkChanged(VUKCustomMonoBehaviour component, object? value)
    {
        var holder = component.valueHolder;
        if (!holder.Exists()) return;
        var globals = ValueHolder.Globals;
        var name = component.GameObject.Name;
        if (ReferenceEquals(holder, globals))
        {
            var source = holder.GameObject;
            VUKEventManager.FireGlobalEvent(source, name, value);
            VUKEventManager.FireGlobalEvent(source, "GlobalChanged", name);
            return;
        }
        holder.FireEvent(name, value);
        holder.FireEvent("ValueChanged", name);
    }

    /// <summary>
    /// After a stored value changed: its name and "ValueChanged" on the holder (never global events), then
    /// the holder's save and, for a saved holder, the save of the state machine on its object.
    /// </summary>
    public static void AnnounceAndQueueSaves(VUKCustomMonoBehaviour component, object? value)
    {
        var holder = component.valueHolder;
        if (!holder.Exists()) return;
        var name = component.nameSpaceName ?? "";
        holder.FireEvent(name, value);
        holder.FireEvent("ValueChanged", name);
        QueueSaves(holder);
    }

    /// <summary>The saves a stored value's change asks for: the holder's, and for a saved holder its state machine's.</summary>
    public static void QueueSaves(ValueHolder holder)
    {
        holder.QueueSave();
        if (holder.storageLevel != StorageLevel.None) holder.QueueStateMachineSave();
    }

    /// <summary>Hands the write to the multiplayer entity on the holder's object when the replication type says so.</summary>
    public static void Replicate<T>(VUKCustomMonoBehaviour component, ValueReplicationType replication, T value)
    {
        if (replication == ValueReplicationType.None) return;
        var holder = component.valueHolder;
        if (!holder.Exists()) return;
        var entity = holder.GetComponent<IMultiplayerEntity>();
        if (entity is null) return;
        var send = replication switch
        {
            ValueReplicationType.Bidirectional => true,
            // A host is client and server at once; what it writes already is the server's.
            ValueReplicationType.ClientToServer => entity.IsClient && !entity.IsServer,
            ValueReplicationType.ServerToClient => entity.IsServer,
            _ => false,
        };
        if (send) entity.SetValue(component.nameSpaceName ?? "", value);
    }
}
