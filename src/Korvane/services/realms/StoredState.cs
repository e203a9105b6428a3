using Korvane.Engine;
using Korvane.Storage;
using Korvane.VUK;

namespace Korvane.Realms;

/// <summary>What the realm and area records share when they are saved and read back.</summary>
internal static class StoredState
{
    public const string NoStorageMessage = "No storage service.";

    public static IStorageService? Storage() => Conductor.instance?.GetLocalServiceByInterface<IStorageService>();

    public static Deferred NoStorage() => Deferred.Fail(new InvalidOperationException(NoStorageMessage));

    /// <summary>The text stored under <paramref name="key"/>; none, with a warning naming the field, when it is missing or not text.</summary>
    public static string? Text(Dictionary<string, object?>? state, string key, EngineObject owner)
    {
        if (state is not null && state.TryGetValue(key, out var value) && value is string text) return text;
        EngineLog.Warning(owner.GetType().Name + " state has no text under \"" + key + "\"; the field keeps its value.", owner);
        return null;
    }
}
