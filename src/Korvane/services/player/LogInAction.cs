using Korvane.Multiplayer;
using Korvane.VUK;

namespace Korvane.Players;

/// <summary>Logs in through the local player's entity, else through the player service. The password is read at the call only and kept nowhere.</summary>
[VUKCategory("Player")]
[VUKDescription("Logs in with a user name and password.")]
public class LogInAction : AccountAction
{
    private protected override Deferred Call(IMultiplayerPlayerEntity entity, string user, string secret, VUKContext context) =>
        entity.LogIn(user, secret);

    private protected override Deferred Call(IPlayerService service, string user, string secret, VUKContext context) =>
        service.LogIn(user, secret);
}
