using Korvane.VUK;
using Korvane.VUK.Values;

namespace Korvane.Players;

/// <summary>An action on one character of the playing account, which an authored constant must name.</summary>
public abstract class CharacterAction : VUKYieldAction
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
}
