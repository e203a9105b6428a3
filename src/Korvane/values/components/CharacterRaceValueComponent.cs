using Korvane.Players;

namespace Korvane.VUK.Values;

/// <summary>A stored character race below a value holder.</summary>
public class CharacterRaceValueComponent : VUKGenericValueComponent<CharacterRace?>
{
    public CharacterRaceValueComponent()
    {
    }
}
