/*
 * Asks the player service for a character list, waits on the returned Deferred and writes the
 * result to a variable; without a conductor or service it ends silently and leaves the variable
 * alone.
 */
using System.Collections;
using Korvane.VUK;
using Korvane.VUK.Values;

namespace Korvane.Players;

/// <summary>Lists the characters of the owner's player account (or the service's) into <see cref="target"/>.</summary>
[VUKCategory("Player")]
[VUKDescription("Lists the characters of the playing account into a variable.")]
public class GetCharactersAction : VUKYieldAction
{
    public CharacterListValue target = new();

    public override List<ValidationResult> Validate()
    {
        var results = base.Validate();
        results.AddRange(ValidateField("target"));
        // The list is written to the target, so a constant gives it nowhere to go.
        if (PlayerHooks.IsConstant(target))
            results.Add(ValidationResult.Error(this, "target", "target must be a reference."));
        return results;
    }

    public override IEnumerator DoAction(VUKContext context)
    {
        if (Conductor.instance is null) yield break;
        var service = PlayerHooks.Service();
        if (service is null) yield break;
        var listed = service.GetCharacters(PlayerHooks.OwnerAccount(context));
        yield return listed;
        // A result of another type becomes null, and that null is written too.
        target?.SetValue(context, (listed.result as List<Character>)!);
    }
}
