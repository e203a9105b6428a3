using Korvane.Engine;
using Korvane.Players;
using Korvane.Storage;
using Korvane.VUK;

namespace Korvane.VUK.Values;

/// <summary>
/// A value component that stores a T. A write stores, announces on the holder, queues the saves and
/// hands the write to the object's multiplayer entity by <see cref="replicationType"/>.
/// </summary>
public class VUKGenericValueComponent<T> : VUKCustomValueComponent<T>
{
    /// <summary>The stored value.</summary>
    [SerializeField] public T value = default!;

    public ValueReplicationType replicationType = ValueReplicationType.None;

    /// <summary>While set, writes are not replicated (a write that came from the network is not sent back).</summary>
    public bool IsReplicating { get; set; }

    public override T GetValue(VUKContext context) => value;

    /// <summary>Every write counts, also of an equal value.</summary>
    public override void SetValue(VUKContext context, T val) => Store(val);

    /// <summary>The write sequence after any conversion a subclass makes.</summary>
    protected void Store(T val)
    {
        value = val;
        if (LiveHolder is null) return;
        ValueComponents.AnnounceAndQueueSaves(this, val);
        if (!IsReplicating) ValueComponents.Replicate(this, replicationType, val);
    }

    /// <summary>The name and the stored value; the value is announced on the holder again (without "ValueChanged").</summary>
    public override Dictionary<string, object?> GetState(IStorageService service, Account? account, Character? character)
    {
        var state = base.GetState(service, account, character);
        state["value"] = StoredValues.Encode(value, typeof(T), GameObject);
        var holder = LiveHolder;
        if (holder is not null) holder.FireEvent(nameSpaceName ?? "", value);
        return state;
    }

    /// <summary>Takes the saved value back without announcing, saving or replicating.</summary>
    /// <exception cref="ArgumentNullException">No state.</exception>
    /// <exception cref="KeyNotFoundException">The state has no "value".</exception>
    /// <exception cref="InvalidCastException">The saved value is no T.</exception>
    public override void SetState(IStorageService service, Dictionary<string, object?>? state) => value = Restore(SavedValue(state));

    /// <summary>The "value" entry of a saved state.</summary>
    /// <exception cref="ArgumentNullException">No state.</exception>
    /// <exception cref="KeyNotFoundException">The state has no "value".</exception>
    protected object? SavedValue(Dictionary<string, object?>? state)
    {
        ArgumentNullException.ThrowIfNull(state);
        if (!state.TryGetValue("value", out var stored))
            throw new KeyNotFoundException("The saved entry of '" + GameObject.Name + "' has no \"value\".");
        return stored;
    }

    /// <summary>The saved form read back as a T.</summary>
    protected virtual T Restore(object? stored) => StoredValues.Decode<T>(stored, GameObject.Name);
}
