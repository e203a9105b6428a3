using System.Collections;
using Korvane.VUK;
using Korvane.VUK.Values;

namespace Korvane.Players;

/// <summary>Creates an account through the local player's entity, else through the player service (which has no server to do it).</summary>
[VUKCategory("Player")]
[VUKDescription("Creates an account with a user name, password and e-mail address.")]
public class CreateAccountAction : VUKYieldAction
{
    public StringValue username = new();
    public StringValue password = new();
    public StringValue email = new();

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
            yield return entity.CreateAccount(username.GetValue(context) ?? "", password.GetValue(context) ?? "", email.GetValue(context) ?? "");
            yield break;
        }
        var service = PlayerHooks.Service();
        if (service is null) yield break;
        yield return service.CreateAccount(username.GetValue(context) ?? "", password.GetValue(context) ?? "", email.GetValue(context) ?? "");
    }
}
