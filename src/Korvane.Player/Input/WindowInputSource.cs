using System.Numerics;
using System.Text;
using Korvane.Engine;
using Raylib_cs;

namespace Korvane.Player.Input;

/// <summary>
/// Feeds the engine's input from the window: keys, mouse buttons, pointer, scroll and typed text.
/// <see cref="Refresh"/> takes the window's state once per frame, before the engine reads it; a key or
/// button pressed and released since the last frame is seen as a tap (see <see cref="TapLatch"/>).
/// </summary>
public sealed class WindowInputSource : IInputSource, IDisposable
{
    private static readonly MouseButton[] buttons =
    [
        MouseButton.Left, MouseButton.Right, MouseButton.Middle, MouseButton.Side,
        MouseButton.Extra, MouseButton.Forward, MouseButton.Back,
    ];

    private static readonly Dictionary<KeyboardKey, KeyCode> keyCodes =
        KeyMap.Keys.GroupBy(p => p.Value).ToDictionary(g => g.Key, g => g.First().Key);

    private readonly TapLatch keys = new(Enum.GetValues<KeyCode>().Max(k => (int)k) + 1);
    private readonly TapLatch mouse = new(buttons.Length);
    private bool backspaceQueued;
    private bool returnQueued;

    /// <summary>Starts hearing the window's button events; call once the window is open.</summary>
    public WindowInputSource() => MouseButtonEvents.Install(mouse);

    /// <summary>Takes the keys pressed since the last frame from the window's queue, then the state of every key and button.</summary>
    public void Refresh()
    {
        backspaceQueued = returnQueued = false;
        for (var k = (KeyboardKey)Raylib.GetKeyPressed(); k != KeyboardKey.Null; k = (KeyboardKey)Raylib.GetKeyPressed())
        {
            if (keyCodes.TryGetValue(k, out var code)) keys.Pressed((int)code);
            backspaceQueued |= k == KeyboardKey.Backspace;
            returnQueued |= k is KeyboardKey.Enter or KeyboardKey.KpEnter;
        }
        keys.Poll(static code => KeyMap.ToWindowKey((KeyCode)code) is { } k && Raylib.IsKeyDown(k));
        mouse.Poll(static b => Raylib.IsMouseButtonDown(buttons[b]));
    }

    public bool IsKeyHeld(KeyCode key) => keys.IsHeld((int)key);

    public bool IsMouseButtonHeld(int button) => mouse.IsHeld(button);

    public Vector2 PointerPosition => PointerConversion.ToEngine(Raylib.GetMousePosition(), Raylib.GetScreenHeight());

    public Vector2 TakeScrollDelta() => Raylib.GetMouseWheelMoveV();

    public string TakeTypedCharacters()
    {
        var text = new StringBuilder();
        for (var c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
            text.Append(char.ConvertFromUtf32(c));
        // Editing keys arrive as key presses, not characters.
        if (backspaceQueued || Raylib.IsKeyPressedRepeat(KeyboardKey.Backspace)) text.Append('\b');
        if (returnQueued) text.Append('\n');
        backspaceQueued = returnQueued = false;
        return text.ToString();
    }

    public void Dispose() => MouseButtonEvents.Uninstall();
}
