using Korvane.Engine;
using Korvane.Players;
using Korvane.VUK;

namespace Korvane.Storage;

/// <summary>
/// Keeps saved game state. Every operation returns a <see cref="Deferred"/>; file work is synchronous, so the
/// result is already resolved or failed when the call returns (list entries from asset bundles aside).
/// </summary>
public interface IStorageService : IService
{
    /// <summary>Writes the item's single-item file; resolves with true.</summary>
    Deferred Save(IStorable item, Account? account, Character? character);

    /// <summary>
    /// Reads one item of type T from the folders named by <paramref name="keys"/>: into <paramref name="into"/>'s
    /// T component (or into a copy of it under <paramref name="parent"/> when <paramref name="instantiate"/> is
    /// set), else into a new object named "temp" for component types, else into a new T. Resolves with the item,
    /// or with null when there is no file.
    /// </summary>
    Deferred Load<T>(IReadOnlyList<string> keys, GameObject? into = null, bool instantiate = false, Transform? parent = null)
        where T : class, IStorable;

    /// <summary>Removes the item's single-item file; resolves with true, also when there was none.</summary>
    Deferred Delete(IStorable item, Account? account, Character? character);

    /// <summary>Reads every entry of a list file of type T, in file order; resolves with a <see cref="List{T}"/>.</summary>
    Deferred LoadList<T>(IReadOnlyList<string> keys, GameObject? template = null, Transform? parent = null,
        IReadOnlyList<GameObject>? prefabs = null) where T : class, IStorable;

    /// <summary>Puts the item's state into its list file under the value of its last storage key.</summary>
    Deferred UpdateListItem(IStorable item, Account? account, Character? character);

    /// <summary>Removes the item's entry from its list file; resolves with true whether or not it was there.</summary>
    Deferred DeleteListItem(IStorable item, Account? account, Character? character);

    /// <summary>When not empty, one more folder level for the levels that use a save slot.</summary>
    string? SaveSlot { get; set; }
}
