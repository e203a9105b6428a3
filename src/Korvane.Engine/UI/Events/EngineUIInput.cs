namespace Korvane.Engine.UI;

/// <summary>
/// The event system's default input: the engine's <see cref="Korvane.Engine.Input"/> of the current frame.
/// Keys are read as the keyboard holds them, so a field that has captured the keyboard still gets them.
/// </summary>
public sealed class EngineUIInput : IUIInputSource
{
    public UIInputFrame Poll()
    {
        var down = Keys(Korvane.Engine.Input.GetRawKeyDown);
        var held = Keys(Korvane.Engine.Input.GetRawKey);
        var p = Korvane.Engine.Input.MousePosition;
        return new UIInputFrame(
            new System.Numerics.Vector2(p.X, p.Y),
            Korvane.Engine.Input.GetMouseButton(0),
            Korvane.Engine.Input.GetMouseButton(1),
            Korvane.Engine.Input.GetMouseButton(2),
            Korvane.Engine.Input.MouseScrollDelta,
            Korvane.Engine.Input.InputString,
            down,
            held);
    }

    private static UIKeys Keys(Func<KeyCode, bool> test)
    {
        var keys = UIKeys.None;
        if (test(KeyCode.UpArrow)) keys |= UIKeys.Up;
        if (test(KeyCode.DownArrow)) keys |= UIKeys.Down;
        if (test(KeyCode.LeftArrow)) keys |= UIKeys.Left;
        if (test(KeyCode.RightArrow)) keys |= UIKeys.Right;
        if (test(KeyCode.Return) || test(KeyCode.KeypadEnter)) keys |= UIKeys.Submit;
        if (test(KeyCode.Escape)) keys |= UIKeys.Cancel;
        if (test(KeyCode.Tab)) keys |= UIKeys.Tab;
        if (test(KeyCode.Delete)) keys |= UIKeys.Delete;
        if (test(KeyCode.Home)) keys |= UIKeys.Home;
        if (test(KeyCode.End)) keys |= UIKeys.End;
        if (test(KeyCode.LeftShift) || test(KeyCode.RightShift)) keys |= UIKeys.Shift;
        if (test(KeyCode.LeftControl) || test(KeyCode.RightControl)) keys |= UIKeys.Control;
        return keys;
    }
}
