namespace Korvane.Players;

/// <summary>What "OnSelectCharacter" carries: the account (possibly none) and the character selected.</summary>
public class AccountCharacter
{
    public Account? account;
    public Character? character;

    public AccountCharacter(Account? account, Character? character)
    {
        this.account = account;
        this.character = character;
    }
}
