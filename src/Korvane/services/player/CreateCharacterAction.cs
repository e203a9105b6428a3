/*
 * Starts one creation request, yields its Deferred so that the sequence waits for the answer, then
 * stores the outcome. The entity route takes only the name, while the service route also needs an
 * account, resolved from the context's owner. A missing conductor or service is logged and ends
 * the action with the target variable untouched.
 */
using System.Collections;
using Korvane.Engine;
using Korvane.VUK;
using Korvane.VUK.Values;

namespace Korvane.Players;

/// <summary>Creates a character through the local player's entity, else through the player service for the owner's account, and writes it into <see cref="saveTo"/>.</summary>
[VUKCategory("Player")]
[VUKDescription("Creates a character with a name and keeps it in a variable.")]
public class CreateCharacterAction : VUKYieldAction
{
    public StringValue characterName = new();
    public CharacterValue saveTo = new();

    public override List<ValidationResult> Validate()
    {
        var results = base.Validate();
        results.AddRange(ValidateField("characterName"));
        results.AddRange(ValidateField("saveTo"));
        // Only a constant can be judged here; a referenced name is known when the action runs,
        // where null is passed on as an empty string.
        if (PlayerHooks.IsConstant(characterName) && string.IsNullOrEmpty(characterName?.value))
            results.Add(ValidationResult.Error(this, "characterName", "characterName must not be empty."));
        return results;
    }

    public override IEnumerator DoAction(VUKContext context)
    {
        if (Conductor.instance is null)
        {
            EngineLog.Error("A conductor is required!", GameObject);
            yield break;
        }
        Deferred made;
        var entity = PlayerHooks.LocalPlayerEntity();
        if (entity is not null) made = entity.CreateCharacter(characterName.GetValue(context) ?? "");
        else
        {
            var service = PlayerHooks.Service();
            if (service is null)
            {
                EngineLog.Error("A player service is required!", GameObject);
                yield break;
            }
            made = service.CreateCharacter(service.GetAccount(context.owner), characterName.GetValue(context) ?? "");
        }
        yield return made;
        // Read only after the yield, when the request has been waited for. A result that is not a
        // Character is written as null, replacing what the variable held.
        saveTo?.SetValue(context, made.result as Character);
    }
}
