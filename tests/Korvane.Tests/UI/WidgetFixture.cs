using System.Numerics;
using Korvane.Engine;
using Korvane.Engine.UI;
using Korvane.VUK;

namespace Korvane.Tests.UI;

/// <summary>An 800×600 screen with an event system and one canvas, widgets placed in pixels, and a pointer driven by hand.</summary>
internal static class WidgetFixture
{
    public static Canvas Screen()
    {
        Camera.ScreenSizeProvider = static () => (800, 600);
        new GameObject("EventSystem").AddComponent<EventSystem>();
        var go = new GameObject("Canvas");
        var canvas = go.AddComponent<Canvas>();
        go.AddComponent<GraphicRaycaster>();
        EngineLoop.Step();
        return canvas;
    }

    /// <summary>A widget with an image to catch the pointer, its lower-left corner at (x, y).</summary>
    public static T Widget<T>(string name, Canvas canvas, float x = 0, float y = 0, float w = 100, float h = 40) where T : Component
    {
        var go = new GameObject(name);
        go.Transform.SetParent(canvas.Transform, false);
        var rt = go.AddComponent<RectTransform>();
        rt.AnchorMin = rt.AnchorMax = Vector2.Zero;
        rt.Pivot = Vector2.Zero;
        rt.SizeDelta = new Vector2(w, h);
        rt.AnchoredPosition = new Vector2(x, y) - canvas.GetComponent<RectTransform>()!.WorldRect.Min;
        var image = go.AddComponent<Image>();
        return image as T ?? go.AddComponent<T>();
    }

    /// <summary>A widget that is never hit by the pointer: for changes made by code.</summary>
    public static T Bare<T>(string name) where T : Component
    {
        var go = new GameObject(name);
        go.AddComponent<RectTransform>();
        return go.AddComponent<T>();
    }

    public static void Pointer(Vector2 at, bool? press = null)
    {
        Input.Manual.PointerPosition = at;
        if (press == true) Input.Manual.PressMouseButton(0);
        if (press == false) Input.Manual.ReleaseMouseButton(0);
        EngineLoop.Step();
    }

    public static void Click(Vector2 at)
    {
        Pointer(at, true);
        Pointer(at, false);
    }

    /// <summary>A trigger under a parent object, as a triggered action would hold it, configured before it listens.</summary>
    public static T Trigger<T>(Action<T>? configure = null) where T : VUKTrigger
    {
        var parent = new GameObject("Run " + typeof(T).Name);
        var go = new GameObject(typeof(T).Name);
        go.Transform.SetParent(parent.Transform, false);
        var trigger = go.AddComponent<T>();
        configure?.Invoke(trigger);
        return trigger;
    }

    public static TriggerCallback Record(List<(bool state, GameObject[] targets)> fired) =>
        (_, state, targets) => fired.Add((state, targets?.ToArray() ?? Array.Empty<GameObject>()));

    public static VUKTarget Named(string name) => new(VUKTargetType.Named, name);
}
