using System.Collections;
using Korvane.VUK;
using Korvane.VUK.Values;

namespace Korvane.Players;

/// <summary>Deletes a character from the player service's own account, whatever the owner carries.</summary>
[VUKCategory("Player")]
[VUKDescription("Deletes a character of the playing account.")]
public class DeleteCharacterAction : VUKYieldAction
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
        var service = PlayerHooks.Service();
        if (service is null) yield break;
        yield return service.DeleteCharacter(null, character.GetValue(context)!);
    }
}
