using System.Collections;
using Korvane.VUK;
using Korvane.VUK.Values;

namespace Korvane.Players;

/// <summary>Logs in through the local player's entity, else through the player service. The password is read at the call only and kept nowhere.</summary>
[VUKCategory("Player")]
[VUKDescription("Logs in with a user name and password.")]
public class LogInAction : VUKYieldAction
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

    public override IEnumerator DoAction(VUKContext context)
    {
        if (Conductor.instance is null) yield break;
        var entity = PlayerHooks.LocalPlayerEntity();
        if (entity is not null)
        {
            yield return entity.LogIn(username.GetValue(context) ?? "", password.GetValue(context) ?? "");
            yield break;
        }
        var service = PlayerHooks.Service();
        if (service is null) yield break;
        yield return service.LogIn(username.GetValue(context) ?? "", password.GetValue(context) ?? "");
    }
}
