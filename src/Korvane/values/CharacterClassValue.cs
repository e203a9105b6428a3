/*
 * Carries a character class or none; its constructors accept a target type but no class to start
 * with.
 */
using Korvane.Players;
using Korvane.VUK;

namespace Korvane.VUK.Values;

[Serializable]
public class CharacterClassValue : VUKValue<CharacterClass?>
{
    public CharacterClassValue()
    {
    }

    public CharacterClassValue(VUKTargetType targetType) : base(targetType)
    {
    }
}
