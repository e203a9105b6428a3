using System.Numerics;

namespace Korvane.Engine;

/// <summary>
/// The state of keys, mouse buttons, pointer and named axes for the current frame. It is read from
/// <see cref="Source"/> once per frame in the input phase, so every script sees the same state for the
/// whole frame and a "down" or "up" edge lasts exactly one frame.
/// </summary>
public static class Input
{
    public const int MouseButtonCount = 7;

    private static readonly int keyCount = Enum.GetValues<KeyCode>().Select(k => (int)k).Max() + 1;
    private static bool[] held = new bool[keyCount];
    private static bool[] wasHeld = new bool[keyCount];
    // Keys hidden from the public reads: held while the keyboard was captured, until released.
    private static bool[] suppressed = new bool[keyCount];
    private static bool[] wasSuppressed = new bool[keyCount];
    private static object? keyboardCapture;
    private static IInputSource source = new ManualInputSource();
    private static readonly List<AxisState> axes = new();
    private static readonly Dictionary<string, List<AxisState>> axesByName = new(StringComparer.Ordinal);
    private static Vector2 pointer;
    private static Vector2 pointerDelta;
    private static Vector2 scrollDelta;
    private static string typed = "";
    private static bool hasPolled;
    private static bool anyHeld;
    private static bool anyDown;
    private static readonly List<Touch> touches = new();
    private static Vector2 touchStart;
    private static float touchTime;
    private static Project? configuredFrom;

    static Input() => ConfigureAxes(DefaultAxes());

    /// <summary>Where input comes from; a fresh <see cref="ManualInputSource"/> after every engine reset.</summary>
    public static IInputSource Source
    {
        get => source;
        set => source = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>The source as a <see cref="ManualInputSource"/>, replacing a source of another kind; for tests and headless runs.</summary>
    public static ManualInputSource Manual
    {
        get
        {
            if (source is not ManualInputSource manual) source = manual = new ManualInputSource();
            return manual;
        }
    }

    /// <summary>
    /// Whether something (an input field being edited) has the keyboard. While it has, the key reads,
    /// <see cref="AnyKey"/>, <see cref="AnyKeyDown"/> and key-driven axes and buttons report no key; the
    /// UI toolkit still reads every key. Keys held when the capture ends stay hidden until released.
    /// </summary>
    public static bool KeyboardCaptured => keyboardCapture is not null;

    /// <summary>Gives the keyboard to <paramref name="owner"/>; keys held now are hidden from this moment.</summary>
    public static void CaptureKeyboard(object owner)
    {
        ArgumentNullException.ThrowIfNull(owner);
        keyboardCapture = owner;
        for (var i = 1; i < keyCount; i++)
            if (held[i] && IsKeyboardKey(i)) suppressed[i] = true;
        UpdateAnyKey();
    }

    /// <summary>Ends the capture when <paramref name="owner"/> holds it; another owner's capture stays.</summary>
    public static void ReleaseKeyboard(object owner)
    {
        if (ReferenceEquals(keyboardCapture, owner)) keyboardCapture = null;
    }

    public static bool GetKey(KeyCode key) => Held(key);

    public static bool GetKeyDown(KeyCode key) => Held(key) && !WasHeld(key);

    public static bool GetKeyUp(KeyCode key) => !Held(key) && WasHeld(key);

    /// <summary>Whether a key or mouse button is held.</summary>
    public static bool AnyKey => anyHeld;

    /// <summary>Whether a key or mouse button went down this frame.</summary>
    public static bool AnyKeyDown => anyDown;

    public static bool GetMouseButton(int button) => MouseKey(button) is { } key && Held(key);

    public static bool GetMouseButtonDown(int button) => MouseKey(button) is { } key && GetKeyDown(key);

    public static bool GetMouseButtonUp(int button) => MouseKey(button) is { } key && GetKeyUp(key);

    /// <summary>Pointer position in pixels, origin at the bottom left; z is 0.</summary>
    public static Vector3 MousePosition => new(pointer, 0f);

    /// <summary>Pointer movement in pixels since the previous frame.</summary>
    public static Vector2 MousePositionDelta => pointerDelta;

    public static Vector2 MouseScrollDelta => scrollDelta;

    public static bool MousePresent => true;

    /// <summary>Characters typed this frame.</summary>
    public static string InputString => typed;

    /// <summary>Desktop has no touch screen; with this set, the left mouse button acts as one finger.</summary>
    public static bool SimulateTouchWithMouse { get; set; }

    public static bool TouchSupported => SimulateTouchWithMouse;

    public static int TouchCount => touches.Count;

    public static IReadOnlyList<Touch> Touches => touches;

    public static Touch GetTouch(int index)
    {
        if ((uint)index >= (uint)touches.Count)
            throw new ArgumentOutOfRangeException(nameof(index), index, "There are " + touches.Count + " touches this frame.");
        return touches[index];
    }

    /// <summary>The value of a named axis in -1..1, ramped by its sensitivity and gravity; 0 with an error for an unknown name.</summary>
    public static float GetAxis(string axisName)
    {
        var entries = Lookup(axisName, "axis");
        if (entries is null) return 0f;
        var best = 0f;
        foreach (var axis in entries)
        {
            var value = MathF.Abs(axis.Value) < axis.Definition.DeadZone ? 0f : axis.Value;
            if (MathF.Abs(value) > MathF.Abs(best)) best = value;
        }
        return best;
    }

    /// <summary>The value of a named axis without ramping: -1, 0 or 1 for keys.</summary>
    public static float GetAxisRaw(string axisName)
    {
        var entries = Lookup(axisName, "axis");
        if (entries is null) return 0f;
        var best = 0f;
        foreach (var axis in entries)
        {
            var value = axis.Raw;
            if (axis.Definition.Type == InputAxisType.MouseMovement && MathF.Abs(value) < axis.Definition.DeadZone) value = 0f;
            if (MathF.Abs(value) > MathF.Abs(best)) best = value;
        }
        return best;
    }

    /// <summary>Whether a positive key of a named button is held; false with an error for an unknown name.</summary>
    public static bool GetButton(string buttonName) => ButtonState(buttonName, static k => GetKey(k));

    public static bool GetButtonDown(string buttonName) => ButtonState(buttonName, static k => GetKeyDown(k));

    public static bool GetButtonUp(string buttonName) => ButtonState(buttonName, static k => GetKeyUp(k));

    /// <summary>Whether the project's input table has an axis or button of that name.</summary>
    public static bool HasAxis(string name) => name is not null && axesByName.ContainsKey(name);

    public static IReadOnlyList<InputAxis> Axes => axes.Select(a => a.Definition).ToArray();

    /// <summary>Replaces the input table (from project.json's "input" section, or by code). Axis values start at 0.</summary>
    public static void ConfigureAxes(IEnumerable<InputAxis> table)
    {
        ArgumentNullException.ThrowIfNull(table);
        var entries = table.Select(a => a.Clone()).ToList();
        axes.Clear();
        axesByName.Clear();
        foreach (var definition in entries)
        {
            var state = new AxisState(definition);
            axes.Add(state);
            if (!axesByName.TryGetValue(definition.Name, out var list)) axesByName[definition.Name] = list = new List<AxisState>();
            list.Add(state);
        }
    }

    /// <summary>Replaces the input table from the raw entries of project.json's "input" section.</summary>
    public static void ConfigureAxes(IEnumerable<IReadOnlyDictionary<string, object?>> settings, string where = "project.json: input")
    {
        ArgumentNullException.ThrowIfNull(settings);
        ConfigureAxes(settings.Select((entry, i) => InputAxis.FromSettings(entry, where + "[" + i + "]")).ToList());
    }

    /// <summary>The table a new project starts with.</summary>
    public static IReadOnlyList<InputAxis> DefaultAxes()
    {
        static InputAxis Keys(string name, KeyCode negative, KeyCode positive, KeyCode altNegative, KeyCode altPositive) => new()
        {
            Name = name, NegativeButton = negative, PositiveButton = positive, AltNegativeButton = altNegative,
            AltPositiveButton = altPositive, Gravity = 3f, Sensitivity = 3f, DeadZone = 0.001f, Snap = true,
        };
        static InputAxis Button(string name, KeyCode positive, KeyCode altPositive = KeyCode.None) => new()
        {
            Name = name, PositiveButton = positive, AltPositiveButton = altPositive, Gravity = 1000f, Sensitivity = 1000f, DeadZone = 0.001f,
        };
        static InputAxis Mouse(string name, int axis) => new()
        {
            Name = name, Type = InputAxisType.MouseMovement, Axis = axis, Gravity = 0f, Sensitivity = 0.1f, DeadZone = 0f,
        };
        return
        [
            Keys("Horizontal", KeyCode.LeftArrow, KeyCode.RightArrow, KeyCode.A, KeyCode.D),
            Keys("Vertical", KeyCode.DownArrow, KeyCode.UpArrow, KeyCode.S, KeyCode.W),
            Button("Fire1", KeyCode.LeftControl, KeyCode.Mouse0),
            Button("Fire2", KeyCode.LeftAlt, KeyCode.Mouse1),
            Button("Fire3", KeyCode.LeftShift, KeyCode.Mouse2),
            Button("Jump", KeyCode.Space),
            Mouse("Mouse X", 0),
            Mouse("Mouse Y", 1),
            Mouse("Mouse ScrollWheel", 2),
            Button("Submit", KeyCode.Return, KeyCode.KeypadEnter),
            Button("Cancel", KeyCode.Escape),
        ];
    }

    internal static bool TryGetMouseButton(KeyCode key, out int button)
    {
        button = key - KeyCode.Mouse0;
        return button is >= 0 and < MouseButtonCount;
    }

    /// <summary>Takes this frame's state from the source and advances the axes by <paramref name="deltaTime"/> unscaled seconds.</summary>
    internal static void Poll(float deltaTime)
    {
        if (Project.Current != configuredFrom) ApplyProjectTable(Project.Current);
        (wasHeld, held) = (held, wasHeld);
        (wasSuppressed, suppressed) = (suppressed, wasSuppressed);
        var captured = keyboardCapture is not null;
        for (var i = 1; i < keyCount; i++)
        {
            var key = (KeyCode)i;
            var mouse = TryGetMouseButton(key, out var button);
            held[i] = mouse ? source.IsMouseButtonHeld(button) : source.IsKeyHeld(key);
            suppressed[i] = held[i] && !mouse && (captured || wasSuppressed[i]);
        }
        UpdateAnyKey();

        var newPointer = source.PointerPosition;
        if (!float.IsFinite(newPointer.X) || !float.IsFinite(newPointer.Y)) newPointer = pointer;
        pointerDelta = hasPolled ? newPointer - pointer : Vector2.Zero;
        pointer = newPointer;
        scrollDelta = source.TakeScrollDelta();
        if (!float.IsFinite(scrollDelta.X) || !float.IsFinite(scrollDelta.Y)) scrollDelta = Vector2.Zero;
        typed = source.TakeTypedCharacters() ?? "";
        hasPolled = true;

        foreach (var axis in axes) axis.Advance(deltaTime);
        UpdateTouches(deltaTime);
    }

    /// <summary>
    /// Takes the table from project.json's "input" section (a list of entries, or an object whose "axes"
    /// holds the list); a project without one keeps the default table.
    /// </summary>
    private static void ApplyProjectTable(Project? project)
    {
        configuredFrom = project;
        if (project is null || !project.Settings.TryGetValue("input", out var section) || section is null) return;
        var where = project.RootPath + "/" + Project.FileName + ": $.input";
        if (section is IReadOnlyDictionary<string, object?> wrapper)
        {
            if (!wrapper.TryGetValue("axes", out section))
            {
                EngineLog.Error(where + ": expected a list of axes, or an object with \"axes\".");
                return;
            }
            where += ".axes";
        }
        if (section is not object?[] entries || entries.Any(e => e is not IReadOnlyDictionary<string, object?>))
        {
            EngineLog.Error(where + ": expected a list of axis objects; the default input table stays.");
            return;
        }
        try
        {
            ConfigureAxes(entries.Cast<IReadOnlyDictionary<string, object?>>(), where);
        }
        catch (FormatException ex)
        {
            EngineLog.Error(ex.Message + " The default input table stays.");
        }
    }

    private static void UpdateAnyKey()
    {
        anyHeld = false;
        anyDown = false;
        for (var i = 1; i < keyCount; i++)
        {
            var now = held[i] && !suppressed[i];
            anyHeld |= now;
            anyDown |= now && !(wasHeld[i] && !wasSuppressed[i]);
        }
    }

    private static bool IsKeyboardKey(int code) => !TryGetMouseButton((KeyCode)code, out _);

    /// <summary>A key as the keyboard holds it, capture or not; for the UI toolkit.</summary>
    internal static bool GetRawKey(KeyCode key) => RawHeld(key);

    internal static bool GetRawKeyDown(KeyCode key) => RawHeld(key) && !RawWasHeld(key);

    internal static void ResetState()
    {
        configuredFrom = null;
        keyboardCapture = null;
        Array.Clear(held);
        Array.Clear(wasHeld);
        Array.Clear(suppressed);
        Array.Clear(wasSuppressed);
        source = new ManualInputSource();
        pointer = pointerDelta = scrollDelta = Vector2.Zero;
        typed = "";
        hasPolled = false;
        anyHeld = anyDown = false;
        SimulateTouchWithMouse = false;
        touches.Clear();
        ConfigureAxes(DefaultAxes());
    }

    private static void UpdateTouches(float deltaTime)
    {
        touches.Clear();
        if (!SimulateTouchWithMouse) return;
        if (GetMouseButtonDown(0))
        {
            touchStart = pointer;
            touchTime = 0f;
            touches.Add(new Touch(0, pointer, Vector2.Zero, 0f, 1, TouchPhase.Began));
        }
        else if (GetMouseButton(0))
        {
            touchTime += deltaTime;
            var phase = pointerDelta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved;
            touches.Add(new Touch(0, pointer, pointerDelta, deltaTime, 1, phase));
        }
        else if (GetMouseButtonUp(0))
        {
            touches.Add(new Touch(0, pointer, pointerDelta, deltaTime, 1, TouchPhase.Ended));
        }
    }

    private static bool Held(KeyCode key) => RawHeld(key) && !suppressed[(int)key];

    private static bool WasHeld(KeyCode key) => RawWasHeld(key) && !wasSuppressed[(int)key];

    private static bool RawHeld(KeyCode key) => (uint)key < (uint)keyCount && key != KeyCode.None && held[(int)key];

    private static bool RawWasHeld(KeyCode key) => (uint)key < (uint)keyCount && key != KeyCode.None && wasHeld[(int)key];

    private static KeyCode? MouseKey(int button) => button is >= 0 and < MouseButtonCount ? KeyCode.Mouse0 + button : null;

    private static List<AxisState>? Lookup(string name, string kind)
    {
        if (name is not null && axesByName.TryGetValue(name, out var entries)) return entries;
        EngineLog.Error("ArgumentException: Input " + kind + " \"" + name + "\" is not set up in the project's input table.");
        return null;
    }

    private static bool ButtonState(string name, Func<KeyCode, bool> test)
    {
        var entries = Lookup(name, "button");
        if (entries is null) return false;
        foreach (var axis in entries)
        {
            var d = axis.Definition;
            if (d.Type != InputAxisType.KeyOrMouseButton) continue;
            if ((d.PositiveButton != KeyCode.None && test(d.PositiveButton)) || (d.AltPositiveButton != KeyCode.None && test(d.AltPositiveButton)))
                return true;
        }
        return false;
    }

    private sealed class AxisState(InputAxis definition)
    {
        public InputAxis Definition { get; } = definition;
        public float Value { get; private set; }
        public float Raw { get; private set; }

        public void Advance(float deltaTime)
        {
            var d = Definition;
            if (d.Type == InputAxisType.MouseMovement)
            {
                var movement = d.Axis switch
                {
                    0 => pointerDelta.X,
                    1 => pointerDelta.Y,
                    2 => scrollDelta.Y,
                    _ => 0f,
                };
                Raw = Value = (d.Invert ? -movement : movement) * d.Sensitivity;
                return;
            }

            var target = 0f;
            if (GetKey(d.PositiveButton) || GetKey(d.AltPositiveButton)) target += 1f;
            if (GetKey(d.NegativeButton) || GetKey(d.AltNegativeButton)) target -= 1f;
            if (d.Invert) target = -target;
            Raw = target;

            var value = Value;
            if (target != 0f)
            {
                if (d.Snap && value != 0f && MathF.Sign(value) != MathF.Sign(target)) value = 0f;
                value = MathUtil.MoveTowards(value, target, MathF.Max(d.Sensitivity, 0f) * deltaTime);
            }
            else
            {
                value = MathUtil.MoveTowards(value, 0f, MathF.Max(d.Gravity, 0f) * deltaTime);
            }
            Value = float.IsFinite(value) ? Math.Clamp(value, -1f, 1f) : target;
        }
    }
}
