/*
 * Maps pointer positions and arrow keys to a value in a range and mirrors that value in the
 * anchors of a fill and a handle. Changes from input and from code meet in Set, which clamps,
 * stores, refreshes the anchors and then raises the event. Pointer input reaches it through
 * UpdateDrag and NormalizedValue, which work in fractions of the range, so direction and range are
 * handled apart. OnPointerDown must run before a drag, since it sets the offset that UpdateDrag
 * subtracts.
 */
using System.Numerics;

namespace Korvane.Engine.UI;

/// <summary>
/// A value between <see cref="MinValue"/> and <see cref="MaxValue"/> set by pressing or dragging along the
/// slider (or the arrow keys). The fill and the handle follow the value through their anchors.
/// <see cref="OnValueChanged"/> fires once for every change of the value, also from code.
/// </summary>
public class Slider : Selectable, IDragHandler, IInitializePotentialDragHandler
{
    [SerializeField] private RectTransform? fillRect;
    [SerializeField] private RectTransform? handleRect;
    [SerializeField] private SliderDirection direction = SliderDirection.LeftToRight;
    [SerializeField] private float minValue;
    [SerializeField] private float maxValue = 1f;
    [SerializeField] private bool wholeNumbers;
    [SerializeField] private float value;
    [SerializeField] private UIEvent<float> onValueChanged = new();

    /// <summary>
    /// Where the handle was taken, relative to its centre in ClickRect's local space; zero when the
    /// press missed the handle.
    /// </summary>
    private Vector2 handleOffset;

    public UIEvent<float> OnValueChanged { get => onValueChanged; set => onValueChanged = value ?? new UIEvent<float>(); }

    public RectTransform? FillRect { get => fillRect; set { fillRect = value; UpdateVisuals(); } }

    public RectTransform? HandleRect { get => handleRect; set { handleRect = value; UpdateVisuals(); } }

    public SliderDirection Direction { get => direction; set { direction = value; UpdateVisuals(); } }

    public float MinValue
    {
        get => minValue;
        set
        {
            if (!float.IsFinite(value) || minValue == value) return;
            minValue = value;
            // Brings the stored value into the new range, which may raise the event. The anchors
            // need their own refresh because the fraction can change while the value doesn't: 5 in
            // 0 to 10 is 0.5, but in 0 to 20 it is 0.25.
            Set(this.value, sendCallback: true);
            UpdateVisuals();
        }
    }

    public float MaxValue
    {
        get => maxValue;
        set
        {
            if (!float.IsFinite(value) || maxValue == value) return;
            maxValue = value;
            Set(this.value, sendCallback: true);
            UpdateVisuals();
        }
    }

    public bool WholeNumbers
    {
        get => wholeNumbers;
        set
        {
            if (wholeNumbers == value) return;
            wholeNumbers = value;
            // Stores the rounded value when the option is turned on, so 2.6 becomes 3 and raises
            // the event.
            Set(this.value, sendCallback: true);
            UpdateVisuals();
        }
    }

    public float Value
    {
        get => wholeNumbers ? MathF.Round(value) : value;
        set => Set(value, sendCallback: true);
    }

    /// <summary>The value as a fraction of the range; 0 when the range is empty.</summary>
    public float NormalizedValue
    {
        // Also works when the minimum is above the maximum: from 10 to 0, a value of 7.5 gives
        // -2.5 / -10 = 0.25. The check for nearly equal ends avoids dividing by zero.
        get => MathUtil.Approximately(minValue, maxValue) ? 0f : Math.Clamp((Value - minValue) / (maxValue - minValue), 0f, 1f);
        set => Value = minValue + (maxValue - minValue) * Math.Clamp(value, 0f, 1f);
    }

    public void SetValueWithoutNotify(float input) => Set(input, sendCallback: false);

    protected internal override void OnEnable()
    {
        base.OnEnable();
        // Brings a serialized value into range without an event. Set returns early if nothing
        // changed, so the anchors are refreshed separately.
        Set(value, sendCallback: false);
        UpdateVisuals();
    }

    protected internal override void Update()
    {
        base.Update();
        UpdateVisuals();
    }

    private int Axis => direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft ? 0 : 1;

    private bool Reversed => direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;

    private float Clamp(float input)
    {
        // The ends may be given in either order, so they are sorted before clamping.
        var lo = Math.Min(minValue, maxValue);
        var hi = Math.Max(minValue, maxValue);
        var v = Math.Min(Math.Max(input, lo), hi);
        return wholeNumbers ? MathF.Round(v) : v;
    }

    protected void Set(float input, bool sendCallback)
    {
        if (float.IsNaN(input)) return;
        var newValue = Clamp(input);
        // Compared after clamping and rounding, so pushing past an end raises no event.
        if (value == newValue) return;
        value = newValue;
        // Value and anchors are both up to date before the callback, so a listener reads the new
        // state.
        UpdateVisuals();
        if (sendCallback) onValueChanged.Invoke(newValue);
    }

    private void UpdateVisuals()
    {
        if (GameObject is null) return;
        var n = NormalizedValue;
        var axis = Axis;
        if (fillRect.Exists())
        {
            var min = Vector2.Zero;
            var max = Vector2.One;
            // The fill grows from the end where the value is lowest. A fraction of 0.3 gives
            // anchors 0 to 0.3, or 0.7 to 1 when reversed; across the axis it spans the whole
            // parent.
            if (Reversed) Set(ref min, axis, 1f - n);
            else Set(ref max, axis, n);
            if (fillRect!.AnchorMin != min) fillRect.AnchorMin = min;
            if (fillRect.AnchorMax != max) fillRect.AnchorMax = max;
        }
        if (handleRect.Exists())
        {
            var min = Vector2.Zero;
            var max = Vector2.One;
            var at = Reversed ? 1f - n : n;
            // Both anchors meet at one point on the slider's axis, so the handle follows the value
            // without being stretched by it.
            Set(ref min, axis, at);
            Set(ref max, axis, at);
            if (handleRect!.AnchorMin != min) handleRect.AnchorMin = min;
            if (handleRect.AnchorMax != max) handleRect.AnchorMax = max;
        }
    }

    private static void Set(ref Vector2 v, int axis, float x)
    {
        if (axis == 0) v.X = x;
        else v.Y = x;
    }

    private static float Get(Vector2 v, int axis) => axis == 0 ? v.X : v.Y;

    /// <summary>The rectangle a press maps onto: the handle's area, else the fill's, else the slider's own.</summary>
    private RectTransform ClickRect =>
        (handleRect.Exists() ? handleRect!.ParentRect : null)
        ?? (fillRect.Exists() ? fillRect!.ParentRect : null)
        ?? RectTransform;

    private bool MayDrag(PointerEventData e) => IsActive() && IsInteractable() && e.Button == PointerButton.Left;

    public override void OnPointerDown(PointerEventData eventData)
    {
        if (!MayDrag(eventData)) return;
        base.OnPointerDown(eventData);
        handleOffset = Vector2.Zero;
        // Pressing on the handle grabs it where it was pressed instead of jumping its centre there.
        if (handleRect.Exists() && handleRect!.ContainsScreenPoint(eventData.Position)
            && ClickRect.TryScreenPointToLocal(eventData.Position, out var local))
        {
            // The handle's centre is taken through world space into ClickRect's space, so that it
            // can be subtracted from the pointer's local position.
            var handleCenter = ClickRect.Transform.InverseTransformPoint(handleRect.Transform.TransformPoint(new Vector3(handleRect.Rect.Center, 0f)));
            handleOffset = local - new Vector2(handleCenter.X, handleCenter.Y);
        }
        else
        {
            UpdateDrag(eventData);
        }
    }

    public virtual void OnDrag(PointerEventData eventData)
    {
        // Checked again on each drag event, so a slider that is disabled during a drag stops
        // following the pointer.
        if (!MayDrag(eventData)) return;
        UpdateDrag(eventData);
    }

    public virtual void OnInitializePotentialDrag(PointerEventData eventData) => eventData.UseDragThreshold = false;

    private void UpdateDrag(PointerEventData e)
    {
        var rect = ClickRect;
        if (!rect.TryScreenPointToLocal(e.Position, out var local)) return;
        var r = rect.Rect;
        var size = Get(r.Size, Axis);
        if (size <= 0f) return;
        // Removes the grab offset, then measures from the rectangle's low edge. With an edge at
        // -100, a size of 200, the pointer at 50 and an offset of 10, this gives (40 + 100) / 200
        // = 0.7. An empty rectangle has returned above, before the division.
        var t = Math.Clamp((Get(local - handleOffset, Axis) - Get(r.Position, Axis)) / size, 0f, 1f);
        NormalizedValue = Reversed ? 1f - t : t;
    }

    /// <summary>Arrows along the slider change the value by a tenth of the range (1 for whole numbers); arrows across it navigate.</summary>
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
        // The fractional step keeps the sign of the range: from 10 to 0 it is -1, so an increase
        // still heads for MaxValue.
        var step = wholeNumbers ? 1f : (maxValue - minValue) * 0.1f;
        var increase = eventData.MoveDir is MoveDirection.Right or MoveDirection.Up;
        if (Reversed) increase = !increase;
        Set(Value + (increase ? step : -step), sendCallback: true);
        eventData.Use();
    }
}
