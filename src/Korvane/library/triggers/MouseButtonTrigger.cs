using Korvane.Engine;
using Korvane.VUK.Values;

namespace Korvane.VUK;

/// <summary>
/// Watches a mouse button every frame. Watching <see cref="PressType.Down"/> it is ON from the press to the
/// release; watching <see cref="PressType.Up"/> from the release to the next press. ON fires must pass the
/// user-interface test.
/// </summary>
[VUKCategory("VUK/Input")]
[VUKDescription("Fires when a mouse button is pressed or released.")]
public class MouseButtonTrigger : VUKTrigger
{
    /// <summary>0 left, 1 right, 2 middle.</summary>
    public IntegerValue button = new();
    public PressTypeValue direction = new();
    public MouseUIInteractionType uiInteractionType;

    [NonSerializedField] public VUKContext? cachedContext;

    public override List<ValidationResult> Validate()
    {
        var results = base.Validate();
        results.AddRange(ValidateField("button"));
        results.AddRange(ValidateField("direction"));
        if (button is { IsReference: false } && button.value is not (0 or 1 or 2))
            results.Add(ValidationResult.Warning(this, "button", "Not a valid mouse button value, nothing will happen."));
        return results;
    }

    public override Deferred StartListening(VUKContext context, TriggerCallback? callback)
    {
        cachedContext = context;
        var listening = base.StartListening(context, callback);
        if (checkOnStart) Check();
        return listening;
    }

    public override void StopListening()
    {
        base.StopListening();
        cachedContext = null;
    }

    protected override void Update()
    {
        if (IsListening) Check();
    }

    /// <summary>One look at the button, with the settings as they are now.</summary>
    public void Check()
    {
        var context = cachedContext ?? new VUKContext();
        var number = button?.GetValue(context) ?? 0;
        var watched = direction?.GetValue(context) ?? PressType.Down;
        var listening = listenDeferred;
        if (Input.GetMouseButtonDown(number))
        {
            if (watched == PressType.Down && !triggered && PointerUI.Passes(uiInteractionType)) Fire(true, new List<GameObject>());
        }
        else if (watched == PressType.Down && triggered && !Input.GetMouseButton(number))
        {
            Fire(false, new List<GameObject>());
        }
        // A fire-once trigger that fired above has stopped and must not fire again here.
        if (!ReferenceEquals(listenDeferred, listening)) return;
        if (Input.GetMouseButtonUp(number))
        {
            if (watched == PressType.Up && !triggered && PointerUI.Passes(uiInteractionType)) Fire(true, new List<GameObject>());
        }
        else if (watched == PressType.Up && triggered && Input.GetMouseButton(number))
        {
            Fire(false, new List<GameObject>());
        }
    }
}
