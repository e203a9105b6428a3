using Korvane.Multiplayer;
using Korvane.VUK;
using Korvane.VUK.Values;

namespace Korvane.Players;

/// <summary>Creates an account through the local player's entity, else through the player service (which has no server to do it).</summary>
[VUKCategory("Player")]
[VUKDescription("Creates an account with a user name, password and e-mail address.")]
public class CreateAccountAction : AccountAction
{
    public StringValue email = new();

    private protected override Deferred Call(IMultiplayerPlayerEntity entity, string user, string secret, VUKContext context) =>
        entity.CreateAccount(user, secret, email.GetValue(context) ?? "");

    private protected override Deferred Call(IPlayerService service, string user, string secret, VUKContext context) =>
        service.CreateAccount(user, secret, email.GetValue(context) ?? "");
}
