using Korvane.Engine;
using Korvane.VUK.Values;

namespace Korvane.VUK;

/// <summary>
/// Overrides a named button of <see cref="InputWrapper"/> (down, up, or back to the engine's input); with
/// revertOnStop it holds the override while running and clears it when stopped.
/// </summary>
[VUKCategory("Input")]
[VUKDescription("Presses, releases or clears the override of a named input button.")]
public class SetInputButtonAction : VUKRevertOnStopAction
{
    public StringValue button = new();
    public InputButtonState state;

    [NonSerializedField] public VUKContext? cachedContext;

    public override void DoAction(VUKContext context)
    {
        cachedContext = context;
        var name = button?.GetValue(context);
        if (string.IsNullOrEmpty(name)) return;
        switch (state)
        {
            case InputButtonState.Down: InputWrapper.SetButton(name, true); break;
            case InputButtonState.Up: InputWrapper.SetButton(name, false); break;
            case InputButtonState.Unset: InputWrapper.UnsetButton(name); break;
        }
    }

    public override void Revert()
    {
        var name = button?.GetValue(cachedContext ?? new VUKContext(GameObject));
        if (!string.IsNullOrEmpty(name)) InputWrapper.UnsetButton(name);
    }

    public override void Cleanup() => cachedContext = null;
}
