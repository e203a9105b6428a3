/*
 * Carries a character race or none; its constructors accept a target type but no race to start
 * with.
 */
using Korvane.Players;
using Korvane.VUK;

namespace Korvane.VUK.Values;

[Serializable]
public class CharacterRaceValue : VUKValue<CharacterRace?>
{
    public CharacterRaceValue()
    {
    }

    public CharacterRaceValue(VUKTargetType targetType) : base(targetType)
    {
    }
}
