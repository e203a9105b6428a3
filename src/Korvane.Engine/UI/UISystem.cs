namespace Korvane.Engine.UI;

/// <summary>
/// The toolkit's part of the frame: in the input phase, after the engine has read its input, it brings
/// the canvases up to date (screen size, rectangles, layout) and lets the current event system handle
/// the pointer and the keys.
/// </summary>
internal sealed class UISystem : EngineSystem
{
    /// <summary>After the input system has polled the devices.</summary>
    public override int Order => 100;

    public static void Ensure() => EngineLoop.GetSystem<UISystem>();

    protected internal override void OnInput()
    {
        Canvas.ForceUpdateCanvases();
        EventSystem.Current?.Process();
    }

    protected internal override void OnReset()
    {
        Canvas.ResetAll();
        GraphicRaycaster.ResetAll();
        EventSystem.ResetAll();
        Selectable.ResetAll();
    }
}
