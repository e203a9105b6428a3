using System.Globalization;

namespace Korvane.Engine;

/// <summary>
/// One entry of the project's input table. Several entries may share a name (for example keys and
/// mouse for "Fire1"); the reads combine them.
/// </summary>
public sealed class InputAxis
{
    public string Name { get; set; } = "";
    public KeyCode PositiveButton { get; set; }
    public KeyCode NegativeButton { get; set; }
    public KeyCode AltPositiveButton { get; set; }
    public KeyCode AltNegativeButton { get; set; }

    /// <summary>Units per second the value falls back to 0 when no key is held.</summary>
    public float Gravity { get; set; } = 1000f;

    /// <summary>Units per second the value moves toward the held direction; for mouse movement, the factor on pixels.</summary>
    public float Sensitivity { get; set; } = 1000f;

    /// <summary>Values of smaller magnitude read as 0.</summary>
    public float DeadZone { get; set; } = 0.001f;

    /// <summary>Pressing the opposite direction jumps to 0 first instead of ramping through it.</summary>
    public bool Snap { get; set; }

    public bool Invert { get; set; }

    public InputAxisType Type { get; set; }

    /// <summary>For mouse movement: 0 pointer x, 1 pointer y, 2 scroll wheel.</summary>
    public int Axis { get; set; }

    public InputAxis Clone() => (InputAxis)MemberwiseClone();

    /// <summary>
    /// Reads one entry of the project's "input" table: "name", "positive", "negative", "altPositive",
    /// "altNegative", "gravity", "sensitivity", "dead", "snap", "invert", "type" ("key" or "mouse"), "axis".
    /// </summary>
    public static InputAxis FromSettings(IReadOnlyDictionary<string, object?> entry, string where = "input")
    {
        var axis = new InputAxis();
        foreach (var (key, value) in entry)
        {
            var field = where + "." + key;
            switch (key)
            {
                case "name": axis.Name = Text(value, field); break;
                case "positive": case "positiveButton": axis.PositiveButton = Key(value, field); break;
                case "negative": case "negativeButton": axis.NegativeButton = Key(value, field); break;
                case "altPositive": case "altPositiveButton": axis.AltPositiveButton = Key(value, field); break;
                case "altNegative": case "altNegativeButton": axis.AltNegativeButton = Key(value, field); break;
                case "gravity": axis.Gravity = Number(value, field); break;
                case "sensitivity": axis.Sensitivity = Number(value, field); break;
                case "dead": case "deadZone": axis.DeadZone = Number(value, field); break;
                case "snap": axis.Snap = Flag(value, field); break;
                case "invert": axis.Invert = Flag(value, field); break;
                case "axis": axis.Axis = (int)Number(value, field); break;
                case "type":
                    axis.Type = Text(value, field).ToLowerInvariant() switch
                    {
                        "key" or "keyormousebutton" or "button" => InputAxisType.KeyOrMouseButton,
                        "mouse" or "mousemovement" => InputAxisType.MouseMovement,
                        var other => throw new FormatException(field + ": expected \"key\" or \"mouse\", not \"" + other + "\"."),
                    };
                    break;
                default:
                    EngineLog.Warning(field + ": unknown input setting, ignored.");
                    break;
            }
        }
        if (axis.Name.Length == 0) throw new FormatException(where + ".name: every input entry needs a name.");
        return axis;
    }

    private static string Text(object? value, string field) =>
        value as string ?? throw new FormatException(field + ": expected text.");

    private static KeyCode Key(object? value, string field)
    {
        var text = Text(value, field);
        return KeyNames.TryParse(text, out var code) ? code : throw new FormatException(field + ": \"" + text + "\" is not a key name.");
    }

    private static float Number(object? value, string field)
    {
        var number = value switch
        {
            int i => i,
            long l => l,
            double d => d,
            _ => throw new FormatException(field + ": expected a number."),
        };
        if (!double.IsFinite(number)) throw new FormatException(field + ": expected a finite number.");
        return (float)number;
    }

    private static bool Flag(object? value, string field) =>
        value as bool? ?? throw new FormatException(field + ": expected true or false.");

    public override string ToString() => Name + " (" + Type.ToString() + ")";

    /// <summary>Accepts key code names ("LeftArrow", "Alpha1", "Mouse0") and the short names an input table uses ("left", "1", "mouse 0", "left shift").</summary>
    internal static class KeyNames
    {
        private static readonly Dictionary<string, KeyCode> aliases = new(StringComparer.OrdinalIgnoreCase)
        {
            [""] = KeyCode.None,
            ["none"] = KeyCode.None,
            ["left"] = KeyCode.LeftArrow,
            ["right"] = KeyCode.RightArrow,
            ["up"] = KeyCode.UpArrow,
            ["down"] = KeyCode.DownArrow,
            ["enter"] = KeyCode.Return,
            ["return"] = KeyCode.Return,
            ["esc"] = KeyCode.Escape,
            ["left shift"] = KeyCode.LeftShift,
            ["right shift"] = KeyCode.RightShift,
            ["left ctrl"] = KeyCode.LeftControl,
            ["right ctrl"] = KeyCode.RightControl,
            ["left alt"] = KeyCode.LeftAlt,
            ["right alt"] = KeyCode.RightAlt,
            ["left cmd"] = KeyCode.LeftCommand,
            ["right cmd"] = KeyCode.RightCommand,
            ["caps lock"] = KeyCode.CapsLock,
            ["page up"] = KeyCode.PageUp,
            ["page down"] = KeyCode.PageDown,
            ["[enter]"] = KeyCode.KeypadEnter,
            ["-"] = KeyCode.Minus,
            ["="] = KeyCode.Equals,
            [","] = KeyCode.Comma,
            ["."] = KeyCode.Period,
            ["/"] = KeyCode.Slash,
            ["\\"] = KeyCode.Backslash,
            [";"] = KeyCode.Semicolon,
            ["'"] = KeyCode.Quote,
            ["`"] = KeyCode.BackQuote,
            ["["] = KeyCode.LeftBracket,
            ["]"] = KeyCode.RightBracket,
        };

        public static bool TryParse(string text, out KeyCode code)
        {
            text = text.Trim();
            if (aliases.TryGetValue(text, out code)) return true;
            if (text.Length == 1 && char.IsAsciiDigit(text[0]))
            {
                code = KeyCode.Alpha0 + (text[0] - '0');
                return true;
            }
            if (text.StartsWith("mouse ", StringComparison.OrdinalIgnoreCase)
                && int.TryParse(text.AsSpan(6), NumberStyles.None, CultureInfo.InvariantCulture, out var button)
                && button is >= 0 and < Input.MouseButtonCount)
            {
                code = KeyCode.Mouse0 + button;
                return true;
            }
            // Enum names only: a bare number must not pass as a key code.
            if (text.Length > 0 && !char.IsAsciiDigit(text[0]) && text[0] != '-' && Enum.TryParse(text, ignoreCase: true, out code)
                && Enum.IsDefined(code))
                return true;
            code = KeyCode.None;
            return false;
        }
    }
}
