using System.Collections;
using Korvane.VUK;

namespace Korvane.Players;

/// <summary>Selects a character through the local player's entity, else through the player service with the owner's player account (or none).</summary>
[VUKCategory("Player")]
[VUKDescription("Makes a character the current one.")]
public class SelectCharacterAction : CharacterAction
{
    public override IEnumerator DoAction(VUKContext context)
    {
        var call = PlayerHooks.ThroughEntityOrService(
            entity => entity.SelectCharacter(character.GetValue(context)!),
            service => service.SelectCharacter(PlayerHooks.OwnerAccount(context), character.GetValue(context)));
        if (call is null) yield break;
        yield return call;
    }
}
