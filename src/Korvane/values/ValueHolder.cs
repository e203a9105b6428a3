using Korvane.Storage;
using Korvane.VUK;

namespace Korvane.VUK.Values;

/// <summary>
/// Keeps the named variables of one scene object; a variable written through it is announced on its bus,
/// by the variable's name and then as "ValueChanged".
/// </summary>
public class ValueHolder : VUKEventManager
{
    /// <summary>Where the holder is saved; <see cref="StorageLevel.None"/> means it is not.</summary>
    public StorageLevel storageLevel = StorageLevel.None;

    /// <summary>The holder's own storage key, the last folder of its save path.</summary>
    public string? storageKey;

    /// <summary>The variables kept in this holder's scope, by name.</summary>
    [Korvane.Engine.NonSerializedField] public Dictionary<string, IVUKValue> scope = new();
}
