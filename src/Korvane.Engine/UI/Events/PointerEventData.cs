using System.Numerics;

namespace Korvane.Engine.UI;

/// <summary>
/// The pointer record handed to every pointer handler. One record per mouse button lives for the whole
/// press: <see cref="PressPosition"/>, <see cref="PointerPress"/> and <see cref="PointerDrag"/> stay set
/// from the press to the release; <see cref="PointerCurrentRaycast"/> is recomputed before each event.
/// </summary>
public sealed class PointerEventData : BaseEventData
{
    public PointerEventData(EventSystem? eventSystem) : base(eventSystem) { }

    /// <summary>-1 left, -2 right, -3 middle mouse button.</summary>
    public int PointerId { get; set; } = -1;

    public PointerButton Button { get; set; }

    /// <summary>Screen position in pixels, origin at the bottom left.</summary>
    public Vector2 Position { get; set; }

    /// <summary>Movement since the previous frame.</summary>
    public Vector2 Delta { get; set; }

    /// <summary>Where the current press began.</summary>
    public Vector2 PressPosition { get; set; }

    public Vector2 ScrollDelta { get; set; }

    /// <summary>The element the pointer is over (the one that received enter).</summary>
    public GameObject? PointerEnter { get; set; }

    /// <summary>The element that received the press (its down handler, else its click handler).</summary>
    public GameObject? PointerPress { get; set; }

    /// <summary>The element directly under the pointer when pressed, whether it handles the press or not.</summary>
    public GameObject? RawPointerPress { get; set; }

    /// <summary>The element of the previous press.</summary>
    public GameObject? LastPress { get; set; }

    /// <summary>The element being dragged (its drag handler), from the press until the drag ends.</summary>
    public GameObject? PointerDrag { get; set; }

    /// <summary>The element that received the click, during the click.</summary>
    public GameObject? PointerClick { get; set; }

    /// <summary>The camera of the canvas under the pointer; none for screen-space overlay canvases, the only kind drawn.</summary>
    public Camera? EnterEventCamera => null;

    /// <summary>The camera of the canvas pressed; none for screen-space overlay canvases.</summary>
    public Camera? PressEventCamera => null;

    public RaycastResult PointerCurrentRaycast { get; set; }

    public RaycastResult PointerPressRaycast { get; set; }

    /// <summary>The elements that received enter and not exit yet, innermost first.</summary>
    public List<GameObject> Hovered { get; } = new();

    public bool EligibleForClick { get; set; }

    public int ClickCount { get; set; }

    /// <summary>Unscaled time of the last click.</summary>
    public float ClickTime { get; set; }

    /// <summary>Whether the pointer must move past the event system's threshold before a drag begins; a slider clears it.</summary>
    public bool UseDragThreshold { get; set; } = true;

    public bool Dragging { get; set; }

    public bool IsPointerMoving() => Delta.LengthSquared() > 0f;

    public bool IsScrolling() => ScrollDelta.LengthSquared() > 0f;

    public override string ToString() =>
        $"Position: {Position}\ndelta: {Delta}\nbutton: {Button}\npointerEnter: {PointerEnter?.Name}\n" +
        $"pointerPress: {PointerPress?.Name}\npointerDrag: {PointerDrag?.Name}\ndragging: {Dragging}";
}
