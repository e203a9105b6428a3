/*
 * Carries a character or none, built from the character itself or from the target type through
 * which it is looked up.
 */
using Korvane.Players;
using Korvane.VUK;

namespace Korvane.VUK.Values;

[Serializable]
public class CharacterValue : VUKValue<Character?>
{
    public CharacterValue()
    {
    }

    public CharacterValue(Character? val) : base(val)
    {
    }

    public CharacterValue(VUKTargetType targetType) : base(targetType)
    {
    }
}
