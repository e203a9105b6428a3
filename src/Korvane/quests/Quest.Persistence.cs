using Korvane.Engine;
using Korvane.Players;
using Korvane.Storage;
using Korvane.VUK;

namespace Korvane.Quests;

// A quest is one entry, under its storage key, of the "Quest" list file of its player's character. Saves are
// debounced: the first change queues one save half a second later, written with the state of that moment.
public partial class Quest : IStorable
{
    public const float SaveDelay = 0.5f;

    /// <summary>The pending debounced save; none when no save is pending.</summary>
    [NonSerializedField] public DelayedCall? queuedSaveCall;

    /// <summary>Queues one save half a second from now, unless one is pending or there is no conductor.</summary>
    public void QueueSave()
    {
        if (queuedSaveCall is not null) return;
        var conductor = Conductor.instance;
        if (conductor is null || conductor.IsDestroyed) return;
        queuedSaveCall = conductor.CallLater(_ =>
        {
            if (queuedSaveCall is null || IsDestroyed) return;
            Save();
        }, SaveDelay);
    }

    /// <summary>Writes the quest's entry now for the nearest player above it; resolves with false without a storage service.</summary>
    public Deferred Save()
    {
        queuedSaveCall = null;
        var storage = Conductor.instance?.GetLocalServiceByInterface<IStorageService>();
        if (storage is null) return Deferred.Succeed(false);
        PlayerCharacter? player = null;
        for (var t = Transform; t is not null && player is null; t = t.Parent) player = t.GameObject.GetComponent<PlayerCharacter>();
        // The storage service logs a failed write; nothing waits on it.
        return storage.UpdateListItem(this, player?.account, player?.character).AddErrback(static (_, _) => false);
    }

    /// <summary>A save still pending is written now, so that a change made just before the object goes is kept.</summary>
    private void FlushQueuedSave()
    {
        var call = queuedSaveCall;
        if (call is null) return;
        if (!call.cancelled) call.Cancel();
        Save();
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        FlushQueuedSave();
    }

    // Quitting marks every object destroyed before its destroy hook runs, and the storage service goes with
    // them: a pending save is written here, while the service is still there.
    protected override void OnApplicationQuit()
    {
        base.OnApplicationQuit();
        FlushQueuedSave();
    }

    public virtual string GetTypeName(IStorageService service) => "Quest";

    /// <summary>
    /// The Character level's generic key names, then "storageKey": the holders load quests from the Character
    /// level's folders, so a quest is saved there whatever its <see cref="storageLevel"/>.
    /// </summary>
    public virtual List<string> GetStorageKeys(IStorageService service)
    {
        var keys = StorageUtilities.GetGenericStorageKeys(StorageLevel.Character, service);
        keys.Add("storageKey");
        return keys;
    }

    public virtual Dictionary<string, object?> GetState(IStorageService service, Account? account, Character? character)
    {
        if (string.IsNullOrEmpty(storageKey)) storageKey = Guid.NewGuid().ToString("D");
        var state = new Dictionary<string, object?>
        {
            ["storageKey"] = storageKey,
            ["name"] = GameObject.Name,
            ["status"] = (int)status,
            ["assetBundleName"] = bundleName,
        };
        StorageUtilities.AddGenericStorageKeys(StorageLevel.Character, state, service, account, character);
        var stages = new Dictionary<string, object?>();
        foreach (var stage in Stages) stages[stage.GameObject.Name] = stage.GetState(service);
        state["stages"] = stages;
        return state;
    }

    /// <summary>
    /// Restores the saved statuses without running any transition, then re-arms an active quest. The whole
    /// state is checked first: a damaged one fails naming the quest and the key, and leaves the quest as it was.
    /// </summary>
    /// <exception cref="InvalidDataException">The state lacks an entry or holds one of the wrong kind.</exception>
    public virtual void SetState(IStorageService service, Dictionary<string, object?>? state)
    {
        QuestStateCheck.Check(GameObject.Name, state);
        initializing = true;
        storageKey = (string)state!["storageKey"]!;
        status = (QuestStatus)(int)state["status"]!;
        if (state.TryGetValue("assetBundleName", out var bundle)) bundleName = bundle as string;
        if (state.GetValueOrDefault("name") is string name) GameObject.Name = name;
        var own = Stages;
        foreach (var (_, value) in (Dictionary<string, object?>)state["stages"]!)
        {
            var stageState = (Dictionary<string, object?>)value!;
            var stageName = stageState.GetValueOrDefault("name") as string;
            own.FirstOrDefault(s => s.GameObject.Name == stageName)?.SetState(service, stageState);
        }
        initializing = false;
        if (status == QuestStatus.Active) Activate();
    }
}
