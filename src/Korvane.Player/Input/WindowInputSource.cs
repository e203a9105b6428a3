using System.Numerics;
using System.Text;
using Korvane.Engine;
using Raylib_cs;

namespace Korvane.Player.Input;

/// <summary>Feeds the engine's input from the window: keys, mouse buttons, pointer, scroll and typed text.</summary>
public sealed class WindowInputSource : IInputSource
{
    private static readonly MouseButton[] buttons =
    [
        MouseButton.Left, MouseButton.Right, MouseButton.Middle, MouseButton.Side,
        MouseButton.Extra, MouseButton.Forward, MouseButton.Back,
    ];

    public bool IsKeyHeld(KeyCode key) => KeyMap.ToWindowKey(key) is { } k && Raylib.IsKeyDown(k);

    public bool IsMouseButtonHeld(int button) => button >= 0 && button < buttons.Length && Raylib.IsMouseButtonDown(buttons[button]);

    public Vector2 PointerPosition => PointerConversion.ToEngine(Raylib.GetMousePosition(), Raylib.GetScreenHeight());

    public Vector2 TakeScrollDelta() => Raylib.GetMouseWheelMoveV();

    public string TakeTypedCharacters()
    {
        var text = new StringBuilder();
        for (var c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
            text.Append(char.ConvertFromUtf32(c));
        // Editing keys arrive as key presses, not characters.
        if (Raylib.IsKeyPressed(KeyboardKey.Backspace) || Raylib.IsKeyPressedRepeat(KeyboardKey.Backspace)) text.Append('\b');
        if (Raylib.IsKeyPressed(KeyboardKey.Enter) || Raylib.IsKeyPressed(KeyboardKey.KpEnter)) text.Append('\n');
        return text.ToString();
    }
}
