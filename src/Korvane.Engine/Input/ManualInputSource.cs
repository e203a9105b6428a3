using System.Numerics;
using System.Text;

namespace Korvane.Engine;

/// <summary>
/// An input source set by hand: tests press and release keys, move the pointer, scroll and type,
/// then step the engine to let it see the new state.
/// </summary>
public sealed class ManualInputSource : IInputSource
{
    private readonly HashSet<KeyCode> heldKeys = new();
    private readonly bool[] heldButtons = new bool[Input.MouseButtonCount];
    private readonly StringBuilder typed = new();
    private Vector2 scroll;

    public Vector2 PointerPosition { get; set; }

    public bool IsKeyHeld(KeyCode key) => heldKeys.Contains(key);

    public bool IsMouseButtonHeld(int button) => button >= 0 && button < heldButtons.Length && heldButtons[button];

    /// <summary>Holds a key; mouse key codes hold the matching mouse button.</summary>
    public void Press(KeyCode key) => SetKey(key, true);

    public void Release(KeyCode key) => SetKey(key, false);

    public void SetKey(KeyCode key, bool held)
    {
        if (Input.TryGetMouseButton(key, out var button))
        {
            SetMouseButton(button, held);
            return;
        }
        if (held) heldKeys.Add(key);
        else heldKeys.Remove(key);
    }

    public void PressMouseButton(int button) => SetMouseButton(button, true);

    public void ReleaseMouseButton(int button) => SetMouseButton(button, false);

    public void SetMouseButton(int button, bool held)
    {
        if (button < 0 || button >= heldButtons.Length)
            throw new ArgumentOutOfRangeException(nameof(button), button, "Mouse buttons are numbered 0 to " + (heldButtons.Length - 1) + ".");
        heldButtons[button] = held;
    }

    public void ReleaseAll()
    {
        heldKeys.Clear();
        Array.Clear(heldButtons);
    }

    /// <summary>Adds scroll movement, seen by the engine in its next frame.</summary>
    public void Scroll(Vector2 delta) => scroll += delta;

    /// <summary>Queues typed characters, seen by the engine in its next frame.</summary>
    public void Type(string text) => typed.Append(text);

    public Vector2 TakeScrollDelta()
    {
        var result = scroll;
        scroll = Vector2.Zero;
        return result;
    }

    public string TakeTypedCharacters()
    {
        var result = typed.ToString();
        typed.Clear();
        return result;
    }
}
