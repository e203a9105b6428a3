using Korvane.VUK;
using Korvane.VUK.Values;

namespace Korvane.Players;

/// <summary>
/// Fires ON at every global "OnSelectCharacter" that passes its filters, and at start when a character is
/// current; it never fires OFF. The account and character filters are read at each event; an empty one lets
/// every selection through.
/// </summary>
[VUKCategory("Player")]
[VUKDescription("Fires when a character is selected.")]
public class SelectCharacterTrigger : PlayerEventTrigger
{
    public AccountValue account = new();
    public CharacterValue character = new();

    protected override string EventName => "OnSelectCharacter";

    protected override bool HoldsAtStart(IPlayerService service) => !string.IsNullOrEmpty(service.GetCharacterID(null));

    protected override bool Accepts(VUKEvent e)
    {
        var selected = e.data as AccountCharacter;
        var context = listenContext ?? new VUKContext();
        var wantedAccount = account?.GetValue(context);
        if (!string.IsNullOrEmpty(wantedAccount?.username) && selected?.account?.username != wantedAccount.username) return false;
        var wantedCharacter = character?.GetValue(context);
        return string.IsNullOrEmpty(wantedCharacter?.name) || selected?.character?.name == wantedCharacter.name;
    }
}
