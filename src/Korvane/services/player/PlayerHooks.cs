using Korvane.Engine;
using Korvane.Multiplayer;
using Korvane.VUK;

namespace Korvane.Players;

/// <summary>What the player actions, triggers and conditions share: the local player entity, the service, the owner's account.</summary>
internal static class PlayerHooks
{
    /// <summary>The multiplayer entity of the local player object, when a multiplayer service has one.</summary>
    public static IMultiplayerPlayerEntity? LocalPlayerEntity()
    {
        var local = Conductor.instance?.GetLocalServiceByInterface<IMultiplayerService>()?.LocalPlayer;
        return local.Exists() ? local!.GetComponent<IMultiplayerPlayerEntity>() : null;
    }

    /// <summary>
    /// Starts a call on the local player's entity when there is one, else on the player service; without a
    /// host, or with neither, there is nothing to wait for.
    /// </summary>
    public static Deferred? ThroughEntityOrService(Func<IMultiplayerPlayerEntity, Deferred> byEntity, Func<IPlayerService, Deferred> byService)
    {
        if (Conductor.instance is null) return null;
        var entity = LocalPlayerEntity();
        if (entity is not null) return byEntity(entity);
        var service = Service();
        return service is null ? null : byService(service);
    }

    public static IPlayerService? Service() => Conductor.instance?.GetLocalServiceByInterface<IPlayerService>();

    /// <summary>The account of the <see cref="PlayerCharacter"/> on the run context's owner, or none.</summary>
    public static Account? OwnerAccount(VUKContext context) =>
        context?.owner.Exists() == true ? context.owner!.GetComponent<PlayerCharacter>()?.account : null;

    public static bool IsConstant(Korvane.VUK.Values.VUKValueBase? value) =>
        value is null || value.referenceTarget is null || value.referenceTarget.type == VUKTargetType.None;
}
