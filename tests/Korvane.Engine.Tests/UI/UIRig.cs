/*
 * Sets up a fresh engine with a screen, an event system and a canvas, and gives UI tests helpers
 * to place elements and play pointer and key input. The input helpers set the manual input state
 * and then step the engine, so the effects of that frame can be asserted on return. They are
 * static and act on engine-wide state, so they also work for tests that build their own scene
 * without a rig.
 */
using System.Numerics;
using Korvane.Engine.UI;

namespace Korvane.Engine.Tests.UI;

/// <summary>A screen of 800×600 pixels with an event system and one overlay canvas that takes pointer hits.</summary>
internal sealed class UIRig
{
    public const int ScreenWidth = 800;
    public const int ScreenHeight = 600;

    public UIRig()
    {
        // Comes first so that the objects created below belong to the engine state after the
        // reset.
        EngineLoop.Reset();
        Camera.ScreenSizeProvider = static () => (ScreenWidth, ScreenHeight);
        EventSystemObject = new GameObject("EventSystem");
        EventSystem = EventSystemObject.AddComponent<EventSystem>();
        Canvas = NewCanvas("Canvas", 0);
        EngineLoop.Step();
    }

    public GameObject EventSystemObject { get; }
    public EventSystem EventSystem { get; }
    public Canvas Canvas { get; }

    public static ManualInputSource Input => Korvane.Engine.Input.Manual;

    public static Canvas NewCanvas(string name, int sortingOrder)
    {
        var go = new GameObject(name);
        var canvas = go.AddComponent<Canvas>();
        canvas.SortingOrder = sortingOrder;
        go.AddComponent<GraphicRaycaster>();
        return canvas;
    }

    /// <summary>An element placed in screen pixels: lower-left corner (x, y), size (w, h).</summary>
    public static T Element<T>(string name, Component parent, float x, float y, float w, float h) where T : Component
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform, false);
        var rt = go.AddComponent<RectTransform>();
        var parentRect = parent.GetComponent<RectTransform>()!;
        var parentCorner = parentRect.WorldRect.Min;
        // With both anchors on one point SizeDelta is the size itself, and with a zero pivot the
        // position is that of the lower-left corner. An element at (0, 50) in a parent whose
        // corner is (0, -200) gets the anchored position (0, 250).
        rt.AnchorMin = rt.AnchorMax = Vector2.Zero;
        rt.Pivot = Vector2.Zero;
        rt.SizeDelta = new Vector2(w, h);
        // Anchored at the parent's lower-left corner; the rig's canvases have scale 1.
        rt.AnchoredPosition = new Vector2(x, y) - parentCorner;
        // T may be RectTransform, which is already there and must not be added twice.
        return go.GetComponent<T>() ?? go.AddComponent<T>();
    }

    public static Image Image(string name, Component parent, float x, float y, float w, float h) => Element<Image>(name, parent, x, y, w, h);

    public static void MoveTo(Vector2 p)
    {
        Input.PointerPosition = p;
        EngineLoop.Step();
    }

    public static void Press(Vector2 p)
    {
        Input.PointerPosition = p;
        Input.PressMouseButton(0);
        EngineLoop.Step();
    }

    public static void Release(Vector2 p)
    {
        Input.PointerPosition = p;
        Input.ReleaseMouseButton(0);
        EngineLoop.Step();
    }

    public static void Click(Vector2 p)
    {
        Press(p);
        Release(p);
    }

    /// <summary>Presses at <paramref name="from"/>, moves in <paramref name="steps"/> frames to <paramref name="to"/> and releases there.</summary>
    public static void Drag(Vector2 from, Vector2 to, int steps = 4, Action? beforeRelease = null)
    {
        Press(from);
        // Counts from 1 because the press already covered the start; the last move lands on the
        // end point, so the release adds no movement.
        for (var i = 1; i <= steps; i++) MoveTo(Vector2.Lerp(from, to, i / (float)steps));
        beforeRelease?.Invoke();
        Release(to);
    }

    public static void Key(KeyCode key)
    {
        Input.Press(key);
        EngineLoop.Step();
        Input.Release(key);
        EngineLoop.Step();
    }
}
