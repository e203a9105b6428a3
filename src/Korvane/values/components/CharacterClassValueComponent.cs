using Korvane.Players;

namespace Korvane.VUK.Values;

/// <summary>A stored character class below a value holder.</summary>
public class CharacterClassValueComponent : VUKGenericValueComponent<CharacterClass?>
{
    public CharacterClassValueComponent()
    {
    }
}
