using System.Numerics;

namespace Korvane.Engine.UI;

/// <summary>
/// What the event system reads from its input source once per frame. <see cref="Typed"/> carries the
/// characters typed this frame, '\b' for backspace and '\n' for return.
/// </summary>
public readonly record struct UIInputFrame(
    Vector2 PointerPosition,
    bool LeftHeld,
    bool RightHeld,
    bool MiddleHeld,
    Vector2 ScrollDelta,
    string Typed,
    UIKeys KeysDown,
    UIKeys KeysHeld)
{
    public bool Held(PointerButton button) => button switch
    {
        PointerButton.Left => LeftHeld,
        PointerButton.Right => RightHeld,
        _ => MiddleHeld,
    };

    public bool IsDown(UIKeys key) => (KeysDown & key) != 0;

    public bool IsHeld(UIKeys key) => (KeysHeld & key) != 0;
}
