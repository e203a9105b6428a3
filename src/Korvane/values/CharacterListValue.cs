/*
 * Carries a list of characters; the list base class counts, pages and sorts it, and counts zero
 * when no list is held.
 */
using Korvane.Players;
using Korvane.VUK;

namespace Korvane.VUK.Values;

[Serializable]
public class CharacterListValue : VUKListValue<Character>
{
    public CharacterListValue()
    {
    }

    public CharacterListValue(List<Character> val) : base(val)
    {
    }

    public CharacterListValue(VUKTargetType targetType) : base(targetType)
    {
    }
}
