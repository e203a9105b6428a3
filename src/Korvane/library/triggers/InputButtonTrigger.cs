using Korvane.Engine;
using Korvane.VUK.Values;

namespace Korvane.VUK;

/// <summary>
/// Watches a named button through <see cref="InputWrapper"/> every frame, so simulated presses count like
/// physical ones. Watching <see cref="PressType.Down"/> it is ON from the press to the release; watching
/// <see cref="PressType.Up"/> from the release to the next press.
/// </summary>
[VUKCategory("VUK/Input")]
[VUKDescription("Fires when a named input button is pressed or released, physically or simulated.")]
public class InputButtonTrigger : VUKTrigger
{
    public StringValue buttonName = new();
    public PressTypeValue direction = new();

    [NonSerializedField] public VUKContext? cachedContext;

    public override List<ValidationResult> Validate()
    {
        var results = base.Validate();
        results.AddRange(ValidateField("buttonName"));
        results.AddRange(ValidateField("direction"));
        return results;
    }

    public override Deferred StartListening(VUKContext context, TriggerCallback? callback)
    {
        var wasListening = IsListening;
        var listening = base.StartListening(context, callback);
        if (wasListening) return listening;
        cachedContext = context;
        if (checkOnStart) CheckInput();
        return listening;
    }

    public override void StopListening()
    {
        if (!IsListening) return;
        base.StopListening();
        cachedContext = null;
    }

    protected override void Update()
    {
        if (IsListening) CheckInput();
    }

    /// <summary>One look at the button's edges, with the settings as they are now.</summary>
    public void CheckInput()
    {
        var context = cachedContext ?? new VUKContext();
        var watched = direction?.GetValue(context) ?? PressType.Down;
        // A name left out of the scene watches nothing.
        if (buttonName?.GetValue(context) is not { } name) return;
        if (InputWrapper.GetButtonDown(name)) OnDown(watched);
        else if (InputWrapper.GetButtonUp(name)) OnUp(watched);
    }

    private void OnDown(PressType watched)
    {
        if (!triggered && watched == PressType.Down) Fire(true, new List<GameObject>());
        else if (triggered && watched == PressType.Up) Fire(false, new List<GameObject>());
    }

    private void OnUp(PressType watched)
    {
        if (!triggered && watched == PressType.Up) Fire(true, new List<GameObject>());
        else if (triggered && watched == PressType.Down) Fire(false, new List<GameObject>());
    }
}
