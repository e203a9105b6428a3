/*
 * Translates the engine's key codes into the window library's keys through one table that is built
 * once, when the type is first used, and only read afterwards. ToWindowKey looks up a single code,
 * and WindowInputSource calls it for each code number at each poll. Keys exposes the same table so
 * that WindowInputSource can turn it round and find the code for a key taken from the window's
 * queue.
 */
using Korvane.Engine;
using Raylib_cs;

namespace Korvane.Player.Input;

/// <summary>The engine's key codes and the window library's keyboard keys, one to one.</summary>
public static class KeyMap
{
    private static readonly Dictionary<KeyCode, KeyboardKey> keys = Build();

    public static IReadOnlyDictionary<KeyCode, KeyboardKey> Keys => keys;

    /// <summary>
    /// Gives null for a code without an entry. The poll in WindowInputSource walks a whole range of
    /// numbers, many of them no mapped key, and reads null as not held.
    /// </summary>
    public static KeyboardKey? ToWindowKey(KeyCode code) => keys.TryGetValue(code, out var k) ? k : null;

    /// <summary>
    /// Each window key should appear under one code only: the reversed table in WindowInputSource
    /// keeps just the first code it meets for a key.
    /// </summary>
    private static Dictionary<KeyCode, KeyboardKey> Build()
    {
        var map = new Dictionary<KeyCode, KeyboardKey>
        {
            [KeyCode.Backspace] = KeyboardKey.Backspace,
            [KeyCode.Tab] = KeyboardKey.Tab,
            [KeyCode.Return] = KeyboardKey.Enter,
            [KeyCode.Escape] = KeyboardKey.Escape,
            [KeyCode.Space] = KeyboardKey.Space,
            [KeyCode.Delete] = KeyboardKey.Delete,
            [KeyCode.Insert] = KeyboardKey.Insert,
            [KeyCode.Home] = KeyboardKey.Home,
            [KeyCode.End] = KeyboardKey.End,
            [KeyCode.PageUp] = KeyboardKey.PageUp,
            [KeyCode.PageDown] = KeyboardKey.PageDown,
            [KeyCode.UpArrow] = KeyboardKey.Up,
            [KeyCode.DownArrow] = KeyboardKey.Down,
            [KeyCode.RightArrow] = KeyboardKey.Right,
            [KeyCode.LeftArrow] = KeyboardKey.Left,
            [KeyCode.LeftShift] = KeyboardKey.LeftShift,
            [KeyCode.RightShift] = KeyboardKey.RightShift,
            [KeyCode.LeftControl] = KeyboardKey.LeftControl,
            [KeyCode.RightControl] = KeyboardKey.RightControl,
            [KeyCode.LeftAlt] = KeyboardKey.LeftAlt,
            [KeyCode.RightAlt] = KeyboardKey.RightAlt,
            [KeyCode.LeftCommand] = KeyboardKey.LeftSuper,
            [KeyCode.RightCommand] = KeyboardKey.RightSuper,
            [KeyCode.CapsLock] = KeyboardKey.CapsLock,
            [KeyCode.KeypadPeriod] = KeyboardKey.KpDecimal,
            [KeyCode.KeypadDivide] = KeyboardKey.KpDivide,
            [KeyCode.KeypadMultiply] = KeyboardKey.KpMultiply,
            [KeyCode.KeypadMinus] = KeyboardKey.KpSubtract,
            [KeyCode.KeypadPlus] = KeyboardKey.KpAdd,
            [KeyCode.KeypadEnter] = KeyboardKey.KpEnter,
            [KeyCode.Minus] = KeyboardKey.Minus,
            [KeyCode.Equals] = KeyboardKey.Equal,
            [KeyCode.Comma] = KeyboardKey.Comma,
            [KeyCode.Period] = KeyboardKey.Period,
            [KeyCode.Slash] = KeyboardKey.Slash,
            [KeyCode.Backslash] = KeyboardKey.Backslash,
            [KeyCode.Semicolon] = KeyboardKey.Semicolon,
            [KeyCode.Quote] = KeyboardKey.Apostrophe,
            [KeyCode.BackQuote] = KeyboardKey.Grave,
            [KeyCode.LeftBracket] = KeyboardKey.LeftBracket,
            [KeyCode.RightBracket] = KeyboardKey.RightBracket,
        };
        // Counts on both enums numbering their letters consecutively: i = 25 pairs the two Z keys.
        for (var i = 0; i < 26; i++) map[KeyCode.A + i] = KeyboardKey.A + i;
        for (var i = 0; i < 10; i++)
        {
            // The digit rows run from zero upward in both enums, so i = 9 pairs Alpha9 with Nine.
            map[KeyCode.Alpha0 + i] = KeyboardKey.Zero + i;
            map[KeyCode.Keypad0 + i] = KeyboardKey.Kp0 + i;
        }
        for (var i = 0; i < 12; i++) map[KeyCode.F1 + i] = KeyboardKey.F1 + i;
        return map;
    }
}
