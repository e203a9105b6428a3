using Korvane.Engine;
using Korvane.Multiplayer;
using Korvane.VUK;
using Korvane.VUK.Values;

namespace Korvane.Players;

/// <summary>
/// The list bind for character selection: instead of a list value it fetches the playing account's characters
/// from the player service (or the local player's entity, when the player service is also the network layer),
/// keeps each on a holder object of its own among its direct children (an <see cref="ObjectHolder"/> holding
/// the <see cref="Character"/>, named after it) and lists those holders. Every fetch replaces the holders; a
/// failed fetch leaves everything as it was. It fetches at each bind and at each "CharactersChanged", and
/// rebuilds after each successful fetch; the start hook does not rebuild. Paging, sorting, filtering, pools
/// and placeholders are the list bind's. The inherited list value is not used.
/// </summary>
[VUKCategory("UI")]
[VUKDescription("Shows the characters of the playing account as items of a layout group.")]
public class CharacterListUILayoutGroupDataBind : UILayoutGroupDataBind
{
    /// <summary>The current items; dropped at every fetch.</summary>
    [NonSerializedField] public List<GameObject>? cachedList;

    /// <summary>The holders of the last fetch: active direct children with a holder, not destroyed, in child order.</summary>
    private List<GameObject> Characters
    {
        get
        {
            if (cachedList is not null) return cachedList;
            var found = new List<GameObject>();
            for (var i = 0; i < Transform.ChildCount; i++)
            {
                var child = Transform.GetChild(i).GameObject;
                if (child.Exists() && child.ActiveSelf && child.GetComponent<ObjectHolder>() is not null) found.Add(child);
            }
            return cachedList = found;
        }
    }

    protected override bool RebuildsAtStart => false;

    protected override void BindItems() => FetchThenRebuild();

    protected override int ListCount() => Characters.Count;

    protected override EventSubscription? SubscribeToChanges(VUKContext read) =>
        VUKEventManager.SubscribeGlobal("CharactersChanged", _ => FetchThenRebuild(), false);

    protected override List<GameObject> GetElements(VUKContext read, int index, int count, bool sorted) =>
        sorted ? GetSortedRange(null, index, count, sortDirection, sortField) : Characters.GetRange(index, count);

    /// <summary>The items ordered by the key read for each in an empty context owned by it, stable in child order; then the range.</summary>
    private List<GameObject> GetSortedRange(VUKContext? context, int index, int count, SortDirection direction, UntypedValue? key) =>
        ListOrdering.SortedRange(Characters, index, count, direction, key);

    private void FetchThenRebuild() =>
        GetCharacters(context).AddCallback((characters, _) =>
        {
            RebuildChildren();
            return characters;
        }).AddErrback((error, _) =>
        {
            EngineLog.Warning("The characters of " + GameObject.Name + " could not be listed: " + (error as Exception)?.Message, this);
            return null;
        });

    /// <summary>Fetches the characters and replaces the holders with new ones, one per character; resolves with the list received.</summary>
    private Deferred GetCharacters(VUKContext? context)
    {
        var conductor = Conductor.instance;
        if (conductor is null)
        {
            EngineLog.Error("Can't use characters without a conductor!", GameObject);
            return Deferred.Fail(new InvalidOperationException("Can't use characters without a conductor"));
        }
        var service = conductor.GetLocalServiceByInterface<IPlayerService>();
        if (service is null)
        {
            EngineLog.Error("Can't use characters without a player service!", GameObject);
            return Deferred.Fail(new InvalidOperationException("Can't use characters without a player service"));
        }
        Deferred fetch;
        if (service is IMultiplayerService network)
        {
            var local = network.LocalPlayer;
            var entity = local.Exists() ? local!.GetComponent<IMultiplayerPlayerEntity>() : null;
            fetch = entity?.GetCharacters() ?? service.GetCharacters(service.GetAccount(local));
        }
        else
        {
            fetch = service.GetCharacters(service.GetAccount(null));
        }
        return fetch.AddCallback((result, _) =>
        {
            var received = result as List<Character> ?? new List<Character>();
            EngineLog.Info("Destroying " + Characters.Count + " characters.", GameObject);
            foreach (var holder in Characters) Destroy(holder);
            cachedList = null;
            EngineLog.Info("GOT " + received.Count + " characters.", GameObject);
            foreach (var character in received)
            {
                var holder = new GameObject(character?.name ?? "");
                holder.Transform.SetParent(Transform, false);
                holder.AddComponent<ObjectHolder>().Object = character;
            }
            cachedList = null;
            return received;
        });
    }
}
