using Korvane.Engine;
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
public class SelectCharacterTrigger : VUKTrigger
{
    public AccountValue account = new();
    public CharacterValue character = new();
    [NonSerializedField] public EventSubscription? subscription;

    private VUKContext? listenContext;

    public override Deferred StartListening(VUKContext context, TriggerCallback? callback)
    {
        var wasListening = IsListening;
        var listening = base.StartListening(context, callback);
        if (wasListening) return listening;
        listenContext = context;
        var service = PlayerHooks.Service();
        if (service is null) return listening;
        if (checkOnStart && !string.IsNullOrEmpty(service.GetCharacterID(null))) Fire(true, new List<GameObject>());
        if (IsListening) subscription = VUKEventManager.SubscribeGlobal("OnSelectCharacter", OnSelected, false);
        return listening;
    }

    private void OnSelected(VUKEvent e)
    {
        var selected = e.data as AccountCharacter;
        var context = listenContext ?? new VUKContext();
        var wantedAccount = account?.GetValue(context);
        if (!string.IsNullOrEmpty(wantedAccount?.username) && selected?.account?.username != wantedAccount.username) return;
        var wantedCharacter = character?.GetValue(context);
        if (!string.IsNullOrEmpty(wantedCharacter?.name) && selected?.character?.name != wantedCharacter.name) return;
        Fire(true, new List<GameObject>());
    }

    public override void StopListening()
    {
        if (!IsListening) return;
        subscription?.Unsubscribe();
        subscription = null;
        base.StopListening();
    }
}
