using Korvane.Players;

namespace Korvane.VUK.Values;

/// <summary>A stored character record below a value holder.</summary>
public class CharacterValueComponent : VUKGenericValueComponent<Character?>
{
    public CharacterValueComponent()
    {
    }
}
