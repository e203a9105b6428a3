using Korvane.Engine;

namespace Korvane.VUK;

/// <summary>
/// Named axes and buttons read through a table of overrides: while code has set an axis value or a button
/// state under a name, every read here answers the override, otherwise the engine's own input. A button
/// override also yields the press or release edge it implies, due in the frame after it was recorded, so
/// code that watches for presses sees a simulated press like a real one.
/// </summary>
public static class InputWrapper
{
    private static readonly Dictionary<string, float> axisValues = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, bool> buttonValues = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, int> buttonDown = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, int> buttonUp = new(StringComparer.Ordinal);

    static InputWrapper()
    {
        // Scene loads keep the overrides; an engine reset starts a new world, which must not inherit them.
        EngineLoop.Resetting += Clear;
    }

    public static float GetAxis(string name) =>
        axisValues.TryGetValue(Key(name), out var value) ? value : Input.GetAxis(name);

    public static void SetAxis(string name, float value) => axisValues[Key(name)] = value;

    public static void UnsetAxis(string name) => axisValues.Remove(Key(name));

    public static bool GetButton(string name) =>
        buttonValues.TryGetValue(Key(name), out var held) ? held : Input.GetButton(name);

    public static bool GetButtonDown(string name) => Due(buttonDown, name) || Input.GetButtonDown(name);

    public static bool GetButtonUp(string name) => Due(buttonUp, name) || Input.GetButtonUp(name);

    /// <summary>
    /// Overrides a button. The edge is judged against the engine's own state of the button, not against the
    /// override in force before: a press is recorded whenever the physical button is up, a release only while
    /// it is held.
    /// </summary>
    public static void SetButton(string name, bool value)
    {
        var key = Key(name);
        buttonValues[key] = value;
        axisValues[key] = value ? 1f : 0f;
        var physical = Input.GetButton(name);
        if (value && !physical) buttonDown[key] = Time.FrameCount;
        else if (!value && physical) buttonUp[key] = Time.FrameCount;
    }

    /// <summary>Removes a button override; the button jumps to its physical state with the edge that implies.</summary>
    public static void UnsetButton(string name)
    {
        var key = Key(name);
        axisValues.Remove(key);
        var releaseDue = false;
        var pressDue = false;
        if (buttonValues.Remove(key, out var overridden))
        {
            var physical = Input.GetButton(name);
            releaseDue = overridden && !physical;
            pressDue = physical && !overridden;
        }
        buttonUp.Remove(key);
        buttonDown.Remove(key);
        if (releaseDue) buttonUp[key] = Time.FrameCount;
        if (pressDue) buttonDown[key] = Time.FrameCount;
    }

    /// <summary>A recorded edge counts only in the frame after the one that recorded it.</summary>
    private static bool Due(Dictionary<string, int> edges, string name) =>
        edges.TryGetValue(Key(name), out var frame) && (long)frame + 1 == Time.FrameCount;

    // A missing name is kept under the empty name rather than throwing out of a frame hook; the engine
    // reports such a name itself when it is read through.
    private static string Key(string? name) => name ?? "";

    private static void Clear()
    {
        axisValues.Clear();
        buttonValues.Clear();
        buttonDown.Clear();
        buttonUp.Clear();
    }
}
