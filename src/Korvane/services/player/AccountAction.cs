using System.Collections;
using Korvane.Multiplayer;
using Korvane.VUK;
using Korvane.VUK.Values;

namespace Korvane.Players;

/// <summary>
/// An action that hands a user name and password to the local player's entity, else to the player service,
/// and waits for the answer. The password is read at the call only and kept nowhere.
/// </summary>
public abstract class AccountAction : VUKYieldAction
{
    public StringValue username = new();
    public StringValue password = new();

    public override List<ValidationResult> Validate()
    {
        var results = base.Validate();
        results.AddRange(ValidateField("username"));
        results.AddRange(ValidateField("password"));
        if (PlayerHooks.IsConstant(username) && string.IsNullOrEmpty(username?.value))
            results.Add(ValidationResult.Error(this, "username", "username must not be empty."));
        return results;
    }

    private protected abstract Deferred Call(IMultiplayerPlayerEntity entity, string user, string secret, VUKContext context);

    private protected abstract Deferred Call(IPlayerService service, string user, string secret, VUKContext context);

    public override IEnumerator DoAction(VUKContext context)
    {
        var call = PlayerHooks.ThroughEntityOrService(
            entity => Call(entity, username.GetValue(context) ?? "", password.GetValue(context) ?? "", context),
            service => Call(service, username.GetValue(context) ?? "", password.GetValue(context) ?? "", context));
        if (call is null) yield break;
        yield return call;
    }
}
