using Korvane.Engine;
using Korvane.VUK;

namespace Korvane.Multiplayer;

/// <summary>What the multiplayer actions, conditions and triggers share: finding the service, with the errors when there is none.</summary>
public static class MultiplayerHooks
{
    public const string NoConductor = "No conductor found!";
    public const string NoService = "A multiplayer server is required!";

    /// <summary>The service; without a host or a service, an error with the component as context and none.</summary>
    public static IMultiplayerService? Service(VUKComponent component)
    {
        var host = Conductor.instance;
        if (host is null)
        {
            EngineLog.Error(NoConductor, component);
            return null;
        }
        var service = host.GetLocalServiceByInterface<IMultiplayerService>();
        if (service is null) EngineLog.Error(NoService, component);
        return service;
    }

    /// <summary>
    /// Counts the targets that carry an entity and those whose entity is the local player; <paramref name="collect"/>
    /// receives each counted object with whether it is the local player.
    /// </summary>
    public static (int matches, int count) CountLocalPlayers(VUKTarget? target, VUKContext context, Action<GameObject, bool>? collect = null)
    {
        int matches = 0, count = 0;
        foreach (var obj in target?.GetTargets(context) ?? new List<GameObject>())
        {
            if (!obj.Exists() || obj.GetComponent<IMultiplayerEntity>() is not { } entity) continue;
            count++;
            var local = entity.IsLocalPlayer;
            if (local) matches++;
            collect?.Invoke(obj, local);
        }
        return (matches, count);
    }
}
