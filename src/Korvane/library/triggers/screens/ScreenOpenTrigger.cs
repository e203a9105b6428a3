using Korvane.Engine;
using Korvane.VUK.Values;

namespace Korvane.VUK;

/// <summary>
/// On while a named window is open: fires ON, with the window's object, when the window's open is
/// announced (screen name + "Open"), and OFF when its close is (screen name + "Close"), once per change.
/// With check-on-start it fires ON at once when the window is open already. Screen names are window
/// names: the template's name followed by "(Clone)". Without a screen service it warns once and listens
/// without ever firing.
/// </summary>
[VUKCategory("UI/Screens")]
[VUKDescription("Fires while a named window is open.")]
public class ScreenOpenTrigger : VUKTrigger
{
    public StringValue screenName = new();

    [NonSerializedField] public IUIService? _uiService;
    [NonSerializedField] public VUKContext? _context;
    [NonSerializedField] public List<EventSubscription>? subs;

    private bool warnedNoService;

    public override List<ValidationResult> Validate()
    {
        var results = base.Validate();
        ScreenNames.Validate(this, screenName, results);
        return results;
    }

    public override Deferred StartListening(VUKContext context, TriggerCallback? callback)
    {
        var wasListening = IsListening;
        var listening = base.StartListening(context, callback);
        if (wasListening) return listening;
        _uiService = ScreenSteps.Service;
        _context = context;
        subs = new List<EventSubscription>();
        if (_uiService is null && !warnedNoService)
        {
            warnedNoService = true;
            EngineLog.Warning("ScreenOpenTrigger " + Name + ": there is no screen service, so it cannot tell which windows are open.", this);
        }
        // Without a service nothing can tell which windows are open: the trigger listens but never fires.
        if (_uiService is null) return listening;
        var name = screenName?.GetValue(context) ?? "";
        if (checkOnStart && _uiService.IsUIElementOpen(name)) Fire(true, WindowObject(name));
        subs.Add(VUKEventManager.SubscribeGlobal(name + UIService.OpenSuffix, OnOpen));
        subs.Add(VUKEventManager.SubscribeGlobal(name + UIService.CloseSuffix, OnClose));
        return listening;
    }

    public override void StopListening()
    {
        if (!IsListening) return;
        var held = subs;
        subs = null;
        if (held is not null)
            foreach (var subscription in held) subscription.Unsubscribe();
        base.StopListening();
    }

    public void OnOpen(VUKEvent evt)
    {
        if (triggered) return;
        Fire(true, WindowObject(screenName?.GetValue(_context ?? new VUKContext()) ?? ""));
    }

    public void OnClose(VUKEvent evt)
    {
        if (!triggered) return;
        Fire(false, new List<GameObject>());
    }

    private List<GameObject> WindowObject(string name)
    {
        var found = new List<GameObject>();
        var window = (_uiService ?? ScreenSteps.Service)?.GetOpenUIElement(name);
        if (window.Exists()) found.Add(window!.GameObject);
        return found;
    }
}
