using System.Numerics;
using System.Text;

namespace Korvane.Engine.UI;

/// <summary>An input source set by hand; typed text, scrolling and key presses are seen by the next poll only.</summary>
public sealed class ManualUIInput : IUIInputSource
{
    private readonly bool[] held = new bool[3];
    private readonly StringBuilder typed = new();
    private Vector2 scroll;
    private UIKeys pressed;

    public Vector2 PointerPosition { get; set; }

    public UIKeys KeysHeld { get; set; }

    public void SetButton(PointerButton button, bool isHeld) => held[(int)button] = isHeld;

    public void Type(string text) => typed.Append(text);

    public void Scroll(Vector2 delta) => scroll += delta;

    /// <summary>A key press seen as "down" by the next poll.</summary>
    public void PressKey(UIKeys key) => pressed |= key;

    public UIInputFrame Poll()
    {
        var frame = new UIInputFrame(PointerPosition, held[0], held[1], held[2], scroll, typed.ToString(), pressed, KeysHeld | pressed);
        typed.Clear();
        scroll = Vector2.Zero;
        pressed = UIKeys.None;
        return frame;
    }
}
