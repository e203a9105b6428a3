using Korvane.VUK;

namespace Korvane.Players;

/// <summary>Ties its object to a player: what is saved on this object is saved under this account and character.</summary>
public class PlayerCharacter : VUKComponent
{
    public Account? account;

    public Character? character;
}
