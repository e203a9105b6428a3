using Korvane.Engine;
using Korvane.VUK.Values;

namespace Korvane.VUK;

/// <summary>
/// Watches a key, or any key, every frame. Watching <see cref="PressType.Down"/> it is ON from the press to the
/// release; watching <see cref="PressType.Up"/> it is ON from the release to the next press.
/// </summary>
[VUKCategory("VUK/Input")]
[VUKDescription("Fires when a key (or any key) is pressed or released.")]
public class KeyboardTrigger : VUKTrigger
{
    public BoolValue anyInput = new();
    public KeyCodeValue key = new();
    public PressTypeValue direction = new();

    [NonSerializedField] public VUKContext? cachedContext;

    /// <summary>Any-key mode: a key has been held since the last release was announced. Never reset.</summary>
    [NonSerializedField] public bool holdingDown;

    public override List<ValidationResult> Validate()
    {
        var results = base.Validate();
        results.AddRange(ValidateField("anyInput"));
        results.AddRange(ValidateField("key"));
        results.AddRange(ValidateField("direction"));
        return results;
    }

    public override Deferred StartListening(VUKContext context, TriggerCallback? callback)
    {
        var wasListening = IsListening;
        var listening = base.StartListening(context, callback);
        if (wasListening) return listening;
        cachedContext = context;
        if (checkOnStart && !(anyInput?.GetValue(context) ?? false) && Input.GetKey(key?.GetValue(context) ?? KeyCode.None))
            Fire(true, new List<GameObject>());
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

    /// <summary>One look at the keyboard, with the settings as they are now.</summary>
    public void Check()
    {
        var context = cachedContext ?? new VUKContext();
        var watched = direction?.GetValue(context) ?? PressType.Down;
        if (anyInput?.GetValue(context) ?? false)
        {
            CheckAnyKey(watched);
            return;
        }

        var code = key?.GetValue(context) ?? KeyCode.None;
        var listening = listenDeferred;
        if (Input.GetKeyDown(code))
        {
            if (watched == PressType.Down && !triggered) Fire(true, new List<GameObject>());
        }
        else if (watched == PressType.Down && triggered && !Input.GetKey(code))
        {
            Fire(false, new List<GameObject>());
        }
        // A fire-once trigger that fired above has stopped and must not fire again here.
        if (!ReferenceEquals(listenDeferred, listening)) return;
        if (Input.GetKeyUp(code))
        {
            if (watched == PressType.Up && !triggered) Fire(true, new List<GameObject>());
        }
        else if (watched == PressType.Up && triggered && Input.GetKey(code))
        {
            Fire(false, new List<GameObject>());
        }
    }

    private void CheckAnyKey(PressType watched)
    {
        var held = Input.AnyKey;
        if (held) holdingDown = true;
        if (watched == PressType.Down && held != triggered)
        {
            Fire(held, new List<GameObject>());
            return;
        }
        if (watched == PressType.Up && !held && holdingDown)
        {
            if (!triggered)
            {
                holdingDown = false;
                Fire(true, new List<GameObject>());
            }
            else
            {
                Fire(false, new List<GameObject>());
            }
        }
    }
}
