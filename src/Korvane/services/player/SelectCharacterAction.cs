using System.Collections;
using Korvane.VUK;
using Korvane.VUK.Values;

namespace Korvane.Players;

/// <summary>Selects a character through the local player's entity, else through the player service with the owner's player account (or none).</summary>
[VUKCategory("Player")]
[VUKDescription("Makes a character the current one.")]
public class SelectCharacterAction : VUKYieldAction
{
    public CharacterValue character = new();

    public override List<ValidationResult> Validate()
    {
        var results = base.Validate();
        results.AddRange(ValidateField("character"));
        if (PlayerHooks.IsConstant(character) && character?.value is null)
            results.Add(ValidationResult.Error(this, "character", "character must not be null."));
        return results;
    }

    public override IEnumerator DoAction(VUKContext context)
    {
        if (Conductor.instance is null) yield break;
        var entity = PlayerHooks.LocalPlayerEntity();
        if (entity is not null)
        {
            yield return entity.SelectCharacter(character.GetValue(context)!);
            yield break;
        }
        var service = PlayerHooks.Service();
        if (service is null) yield break;
        yield return service.SelectCharacter(PlayerHooks.OwnerAccount(context), character.GetValue(context));
    }
}
