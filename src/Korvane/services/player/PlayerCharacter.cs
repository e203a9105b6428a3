using Korvane.Engine;

namespace Korvane.Players;

/// <summary>Ties its object to a player: what is saved on this object is saved under this account and character.</summary>
public class PlayerCharacter : Behaviour
{
    public Account? account;

    public Character? character;
}
