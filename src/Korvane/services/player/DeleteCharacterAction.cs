using System.Collections;
using Korvane.VUK;

namespace Korvane.Players;

/// <summary>Deletes a character from the player service's own account, whatever the owner carries.</summary>
[VUKCategory("Player")]
[VUKDescription("Deletes a character of the playing account.")]
public class DeleteCharacterAction : CharacterAction
{
    public override IEnumerator DoAction(VUKContext context)
    {
        if (Conductor.instance is null) yield break;
        var service = PlayerHooks.Service();
        if (service is null) yield break;
        yield return service.DeleteCharacter(null, character.GetValue(context)!);
    }
}
