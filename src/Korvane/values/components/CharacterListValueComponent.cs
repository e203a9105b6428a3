using Korvane.Players;

namespace Korvane.VUK.Values;

/// <summary>A stored list of character records below a value holder.</summary>
public class CharacterListValueComponent : VUKGenericListValueComponent<Character>
{
    public CharacterListValueComponent()
    {
    }
}
