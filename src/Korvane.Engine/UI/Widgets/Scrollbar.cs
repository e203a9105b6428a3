/*
 * Turns presses, drags and arrow keys into a 0 to 1 value and shows it by moving a handle's
 * anchors within its parent. The input handlers work out a new value and assign Value, which goes
 * through Set to clamp, store, refresh the anchors and raise the event if the snapped value
 * changed. A drag takes effect only once Grab has recorded where the handle was taken, on the
 * press or at the start of the drag.
 */
using System.Numerics;

namespace Korvane.Engine.UI;

/// <summary>
/// A handle of <see cref="Size"/> (a fraction of the track) at <see cref="Value"/> (0 to 1) along the track.
/// Dragging the handle moves it; pressing the track beside it moves one handle length towards the press.
/// </summary>
public class Scrollbar : Selectable, IBeginDragHandler, IDragHandler, IInitializePotentialDragHandler
{
    [SerializeField] private RectTransform? handleRect;
    [SerializeField] private ScrollbarDirection direction = ScrollbarDirection.LeftToRight;
    [SerializeField] private float value;
    [SerializeField] private float size = 0.2f;
    [SerializeField] private int numberOfSteps;
    [SerializeField] private UIEvent<float> onValueChanged = new();

    /// <summary>
    /// Pointer position minus handle centre, in the track's local space; it has meaning only while
    /// grabbed is true.
    /// </summary>
    private Vector2 grabOffset;
    private bool grabbed;

    public UIEvent<float> OnValueChanged { get => onValueChanged; set => onValueChanged = value ?? new UIEvent<float>(); }

    public RectTransform? HandleRect { get => handleRect; set { handleRect = value; UpdateVisuals(); } }

    public ScrollbarDirection Direction { get => direction; set { direction = value; UpdateVisuals(); } }

    public float Value
    {
        get
        {
            var v = value;
            // Snaps to evenly spaced positions: with 5 steps a raw 0.3 becomes Round(1.2) / 4 =
            // 0.25. Counts of 0 and 1 skip this, which also avoids dividing by zero.
            if (numberOfSteps > 1) v = MathF.Round(v * (numberOfSteps - 1)) / (numberOfSteps - 1);
            return v;
        }
        set => Set(value, sendCallback: true);
    }

    public float Size
    {
        get => size;
        set
        {
            // Here value is the setter's argument, not the field. NaN keeps the current size.
            var s = float.IsNaN(value) ? size : Math.Clamp(value, 0f, 1f);
            if (s == size) return;
            size = s;
            UpdateVisuals();
        }
    }

    /// <summary>0 or 1 for a continuous bar; otherwise the number of positions the value snaps to (at most 11).</summary>
    public int NumberOfSteps
    {
        get => numberOfSteps;
        set { numberOfSteps = Math.Clamp(value, 0, 11); Set(this.value, sendCallback: true); }
    }

    public void SetValueWithoutNotify(float input) => Set(input, sendCallback: false);

    private int Axis => direction is ScrollbarDirection.LeftToRight or ScrollbarDirection.RightToLeft ? 0 : 1;

    private bool Reversed => direction is ScrollbarDirection.RightToLeft or ScrollbarDirection.TopToBottom;

    protected internal override void OnEnable()
    {
        base.OnEnable();
        UpdateVisuals();
    }

    protected internal override void Update()
    {
        base.Update();
        UpdateVisuals();
    }

    private void Set(float input, bool sendCallback)
    {
        if (float.IsNaN(input)) return;
        // Old and new are compared after snapping, so a raw change within one step is stored
        // without a callback: with 5 steps, 0.26 and 0.3 both read as 0.25.
        var old = Value;
        value = Math.Clamp(input, 0f, 1f);
        if (old == Value) return;
        UpdateVisuals();
        if (sendCallback) onValueChanged.Invoke(Value);
    }

    private void UpdateVisuals()
    {
        if (GameObject is null || !handleRect.Exists()) return;
        // The handle covers size of the track, leaving 1 - size to travel. Value 0.25 with size
        // 0.2 gives anchors 0.2 to 0.4, or 0.6 to 0.8 when reversed.
        var movement = Math.Clamp(Value, 0f, 1f) * (1f - size);
        var min = Vector2.Zero;
        var max = Vector2.One;
        var start = Reversed ? 1f - size - movement : movement;
        if (Axis == 0)
        {
            min.X = start;
            max.X = start + size;
        }
        else
        {
            min.Y = start;
            max.Y = start + size;
        }
        if (handleRect!.AnchorMin != min) handleRect.AnchorMin = min;
        if (handleRect.AnchorMax != max) handleRect.AnchorMax = max;
    }

    private RectTransform Track => (handleRect.Exists() ? handleRect!.ParentRect : null) ?? RectTransform;

    private bool MayDrag(PointerEventData e) => IsActive() && IsInteractable() && e.Button == PointerButton.Left;

    public override void OnPointerDown(PointerEventData eventData)
    {
        if (!MayDrag(eventData)) return;
        base.OnPointerDown(eventData);
        grabbed = false;
        if (!handleRect.Exists()) return;
        if (handleRect!.ContainsScreenPoint(eventData.Position))
        {
            Grab(eventData);
            return;
        }
        // A press on the track pages one handle length towards it.
        if (!Track.TryScreenPointToLocal(eventData.Position, out var local)) return;
        var handleCenter = HandleCenterInTrack();
        var a = Axis == 0 ? local.X - handleCenter.X : local.Y - handleCenter.Y;
        // On a reversed bar the value grows towards lower coordinates, so the test flips. From 0.5
        // with size 0.2 a press pages to 0.7 or 0.3; Set clamps at the ends.
        var towardsEnd = Reversed ? a < 0f : a > 0f;
        var step = numberOfSteps > 1 ? 1f / (numberOfSteps - 1) : size;
        Value = Value + (towardsEnd ? step : -step);
    }

    public virtual void OnInitializePotentialDrag(PointerEventData eventData) => eventData.UseDragThreshold = false;

    public virtual void OnBeginDrag(PointerEventData eventData)
    {
        if (!MayDrag(eventData) || !handleRect.Exists()) return;
        // Paging may have brought the handle under the press point, in which case the same press
        // can carry on as a drag.
        if (!grabbed && handleRect!.ContainsScreenPoint(eventData.PressPosition)) Grab(eventData);
    }

    public virtual void OnDrag(PointerEventData eventData)
    {
        if (!MayDrag(eventData) || !grabbed || !handleRect.Exists()) return;
        if (!Track.TryScreenPointToLocal(eventData.Position, out var local)) return;
        var track = Track.Rect;
        var p = local - grabOffset;
        var along = Axis == 0 ? p.X - track.X : p.Y - track.Y;
        var length = Axis == 0 ? track.Width : track.Height;
        var handleLength = length * size;
        // The handle's centre can't come nearer to an end than half its length. On a track 100
        // long with size 0.2, a centre at 50 gives (50 - 10) / 80 = 0.5. With no free length the
        // division below would fail, hence the return.
        var free = length - handleLength;
        if (free <= 0f) return;
        var t = Math.Clamp((along - handleLength / 2f) / free, 0f, 1f);
        Value = Reversed ? 1f - t : t;
    }

    public override void OnPointerUp(PointerEventData eventData)
    {
        base.OnPointerUp(eventData);
        grabbed = false;
    }

    private void Grab(PointerEventData e)
    {
        if (!Track.TryScreenPointToLocal(e.Position, out var local)) return;
        grabOffset = local - HandleCenterInTrack();
        grabbed = true;
    }

    /// <summary>
    /// Goes through world space because handle and track have separate local spaces. Callers must
    /// first check that the handle exists.
    /// </summary>
    private Vector2 HandleCenterInTrack()
    {
        var h = handleRect!;
        var world = h.Transform.TransformPoint(new Vector3(h.Rect.Center, 0f));
        var p = Track.Transform.InverseTransformPoint(world);
        return new Vector2(p.X, p.Y);
    }

    public override void OnMove(AxisEventData eventData)
    {
        var along = Axis == 0
            ? eventData.MoveDir is MoveDirection.Left or MoveDirection.Right
            : eventData.MoveDir is MoveDirection.Up or MoveDirection.Down;
        if (!along || !IsActive() || !IsInteractable())
        {
            base.OnMove(eventData);
            return;
        }
        // The event is used even when the value is already at its end, so an arrow along the bar
        // doesn't navigate away.
        var step = numberOfSteps > 1 ? 1f / (numberOfSteps - 1) : 0.1f;
        var increase = eventData.MoveDir is MoveDirection.Right or MoveDirection.Up;
        if (Reversed) increase = !increase;
        Value = Value + (increase ? step : -step);
        eventData.Use();
    }
}
