/*
 * Moves a content rectangle inside a view and keeps scrollbars and listeners in step with it.
 * Pointer, wheel, scrollbar and code input move the content at once through MoveContentBy, which
 * takes viewport units. LateUpdate then glides or springs the content while no drag runs, or
 * measures its speed while one does, and finally updates the scrollbars and reports the change.
 * The normalised position is worked out from the content's bounds on each read and is not stored
 * as state. OnBeginDrag must succeed before OnDrag has an effect.
 */
using System.Numerics;

namespace Korvane.Engine.UI;

/// <summary>
/// A scroll view: <see cref="Content"/> moves inside <see cref="Viewport"/> (this rectangle when none) by
/// dragging, the scroll wheel, its scrollbars or <see cref="NormalizedPosition"/> (0,0 = bottom left of the
/// content showing, 1,1 = top right). After a drag the content glides on (inertia) and, when elastic, springs
/// back inside its edges, on unscaled time. <see cref="OnValueChanged"/> fires with the normalised position
/// in the frame's late update whenever the content moved.
/// </summary>
public class ScrollRect : UIBehaviour, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    [SerializeField] private RectTransform? content;
    [SerializeField] private RectTransform? viewport;
    [SerializeField] private bool horizontal = true;
    [SerializeField] private bool vertical = true;
    [SerializeField] private ScrollMovementType movementType = ScrollMovementType.Elastic;
    /// <summary>
    /// Smoothing time in seconds for the spring back to an edge; smaller values return faster.
    /// </summary>
    [SerializeField] private float elasticity = 0.1f;
    [SerializeField] private bool inertia = true;
    [SerializeField] private float decelerationRate = 0.135f;
    [SerializeField] private float scrollSensitivity = 1f;
    [SerializeField] private Scrollbar? horizontalScrollbar;
    [SerializeField] private Scrollbar? verticalScrollbar;
    [SerializeField] private UIEvent<Vector2> onValueChanged = new();

    /// <summary>
    /// Press point in the view's local space. Together with contentStartPosition it fixes the
    /// reference for the whole drag.
    /// </summary>
    private Vector2 pointerStartLocal;
    private Vector2 contentStartPosition;
    private bool dragging;
    private Vector2 velocity;
    /// <summary>
    /// Content position recorded by the last LateUpdate that saw a change; null until the first
    /// one, which records it without firing the event.
    /// </summary>
    private Vector2? previousPosition;
    private Vector2 previousNormalized;
    /// <summary>
    /// Speed the spring carries from one frame to the next, kept apart from the glide's velocity.
    /// </summary>
    private Vector2 springVelocity;
    /// <summary>
    /// The scrollbar that holds our listener. It can differ from the assigned one while a setter
    /// swaps bars, and the listener must come off the old bar.
    /// </summary>
    private Scrollbar? hookedHorizontal;
    private Scrollbar? hookedVertical;

    public UIEvent<Vector2> OnValueChanged { get => onValueChanged; set => onValueChanged = value ?? new UIEvent<Vector2>(); }

    public RectTransform? Content { get => content; set => content = value; }
    public RectTransform? Viewport { get => viewport; set => viewport = value; }
    public bool Horizontal { get => horizontal; set => horizontal = value; }
    public bool Vertical { get => vertical; set => vertical = value; }
    public ScrollMovementType MovementType { get => movementType; set => movementType = value; }
    public float Elasticity { get => elasticity; set => elasticity = Math.Max(0f, value); }
    public bool Inertia { get => inertia; set => inertia = value; }

    /// <summary>Fraction of the speed kept after one second of gliding.</summary>
    public float DecelerationRate { get => decelerationRate; set => decelerationRate = Math.Clamp(value, 0f, 1f); }

    public float ScrollSensitivity { get => scrollSensitivity; set => scrollSensitivity = value; }

    public Scrollbar? HorizontalScrollbar { get => horizontalScrollbar; set { horizontalScrollbar = value; HookScrollbars(); } }
    public Scrollbar? VerticalScrollbar { get => verticalScrollbar; set { verticalScrollbar = value; HookScrollbars(); } }

    /// <summary>Content speed in viewport units per second.</summary>
    public Vector2 Velocity { get => velocity; set => velocity = value; }

    public bool IsDragging => dragging;

    /// <summary>
    /// Looked up on each use, so a viewport that is missing falls back to this object's own
    /// rectangle.
    /// </summary>
    private RectTransform ViewRect => viewport.Exists() ? viewport! : RectTransform;

    public Vector2 NormalizedPosition
    {
        get => new(HorizontalNormalizedPosition, VerticalNormalizedPosition);
        set
        {
            // Each axis is measured and moved by itself; an axis already in place keeps its
            // velocity.
            SetNormalizedPosition(value.X, 0);
            SetNormalizedPosition(value.Y, 1);
        }
    }

    public float HorizontalNormalizedPosition
    {
        get => GetNormalizedPosition(0);
        set => SetNormalizedPosition(value, 0);
    }

    public float VerticalNormalizedPosition
    {
        get => GetNormalizedPosition(1);
        set => SetNormalizedPosition(value, 1);
    }

    public void StopMovement()
    {
        velocity = Vector2.Zero;
        springVelocity = Vector2.Zero;
    }

    protected internal override void OnEnable() => HookScrollbars();

    protected internal override void OnDisable()
    {
        UnhookScrollbars();
        // An interrupted drag doesn't resume on enabling: OnDrag is ignored until another
        // OnBeginDrag.
        dragging = false;
        velocity = Vector2.Zero;
    }

    private void HookScrollbars()
    {
        // While inactive nothing is hooked; OnEnable hooks whichever bars are assigned by then.
        if (!IsActiveAndEnabled) return;
        // Removing first keeps a bar that is assigned again from getting the same listener twice.
        UnhookScrollbars();
        if (horizontalScrollbar.Exists())
        {
            hookedHorizontal = horizontalScrollbar;
            hookedHorizontal!.OnValueChanged.AddListener(OnHorizontalScrollbar);
        }
        if (verticalScrollbar.Exists())
        {
            hookedVertical = verticalScrollbar;
            hookedVertical!.OnValueChanged.AddListener(OnVerticalScrollbar);
        }
    }

    private void UnhookScrollbars()
    {
        hookedHorizontal?.OnValueChanged.RemoveListener(OnHorizontalScrollbar);
        hookedVertical?.OnValueChanged.RemoveListener(OnVerticalScrollbar);
        hookedHorizontal = hookedVertical = null;
    }

    private void OnHorizontalScrollbar(float v) => SetNormalizedPosition(v, 0);

    private void OnVerticalScrollbar(float v) => SetNormalizedPosition(v, 1);

    private static float Get(Vector2 v, int axis) => axis == 0 ? v.X : v.Y;

    private static Vector2 With(Vector2 v, int axis, float x) => axis == 0 ? new Vector2(x, v.Y) : new Vector2(v.X, x);

    /// <summary>The content's bounds in the viewport's local space.</summary>
    private Rect ContentBounds()
    {
        // Without content the bounds are an empty rectangle at zero, so callers that move the
        // content check for it themselves.
        if (!content.Exists()) return Rect.Zero;
        var toView = ViewRect.Transform.WorldToLocalMatrix;
        var corners = content!.GetWorldCorners();
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        // Taking the extremes of the transformed corners gives an upright box even when the
        // content is scaled or rotated relative to the view.
        foreach (var c in corners)
        {
            var p = Vector3.Transform(c, toView);
            min = Vector2.Min(min, new Vector2(p.X, p.Y));
            max = Vector2.Max(max, new Vector2(p.X, p.Y));
        }
        return Rect.MinMax(min, max);
    }

    private float GetNormalizedPosition(int axis)
    {
        var view = ViewRect.Rect;
        var bounds = ContentBounds();
        var contentSize = Get(bounds.Size, axis);
        var viewSize = Get(view.Size, axis);
        var viewMin = Get(view.Min, axis);
        var contentMin = Get(bounds.Min, axis);
        // Content that fits has no scroll range, and dividing by it would give zero or negative
        // divisors, so the answer is just one end or the other.
        if (contentSize <= viewSize) return viewMin > contentMin ? 1f : 0f;
        // With a view from 0 to 100 and content from -50 to 250, this is 50 / 200 = 0.25.
        return (viewMin - contentMin) / (contentSize - viewSize);
    }

    private void SetNormalizedPosition(float value, int axis)
    {
        // NaN would spread into the content's position and every later calculation from it.
        if (!content.Exists() || float.IsNaN(value)) return;
        var view = ViewRect.Rect;
        var bounds = ContentBounds();
        var hidden = Get(bounds.Size, axis) - Get(view.Size, axis);
        // The inverse of GetNormalizedPosition: 0.25 with 200 units hidden puts the content's
        // minimum 50 below the view's. The value isn't clamped, so 1.2 goes past the edge, and
        // LateUpdate brings the content back when the movement type has edges.
        var wantedMin = Get(view.Min, axis) - value * hidden;
        var delta = wantedMin - Get(bounds.Min, axis);
        // A negligible move returns before the velocity is cleared, so setting the current
        // position again doesn't stop a glide.
        if (MathF.Abs(delta) < 0.001f) return;
        MoveContentBy(With(Vector2.Zero, axis, delta));
        // An explicit position ends the glide on this axis; otherwise LateUpdate would carry the
        // content away from it.
        if (axis == 0) velocity.X = 0f;
        else velocity.Y = 0f;
    }

    /// <summary>Moves the content by a displacement given in viewport units.</summary>
    private void MoveContentBy(Vector2 viewDelta)
    {
        // Callers must have checked that the content exists.
        var t = content!.Transform;
        var world = ViewRect.Transform.TransformVector(new Vector3(viewDelta, 0f));
        t.Position += world;
    }

    /// <summary>How far the content must move (viewport units) to bring its edges back within the view.</summary>
    private Vector2 CalculateOffset(Vector2 extraDelta)
    {
        // The result is a correction to add to extraDelta. With a view from 0 to 100 and content
        // from -20 to 280, a move of 30 would put the minimum at 10, so the offset is -10 and the
        // corrected move is 20.
        if (movementType == ScrollMovementType.Unrestricted) return Vector2.Zero;
        var view = ViewRect.Rect;
        var bounds = ContentBounds();
        var min = bounds.Min + extraDelta;
        var max = bounds.Max + extraDelta;
        var offset = Vector2.Zero;
        for (var axis = 0; axis < 2; axis++)
        {
            // A locked axis gets no correction, even when the content lies outside the view there.
            if (axis == 0 ? !horizontal : !vertical) continue;
            var viewMin = Get(view.Min, axis);
            var viewMax = Get(view.Max, axis);
            float o;
            if (Get(max, axis) - Get(min, axis) <= viewMax - viewMin)
            {
                // Content smaller than the view keeps to the top (vertical) or the left (horizontal).
                o = axis == 1 ? viewMax - Get(max, axis) : viewMin - Get(min, axis);
            }
            else if (Get(min, axis) > viewMin) o = viewMin - Get(min, axis);
            else if (Get(max, axis) < viewMax) o = viewMax - Get(max, axis);
            else o = 0f;
            offset = With(offset, axis, o);
        }
        return offset;
    }

    /// <summary>
    /// Turns an overshoot into a shorter stretch with the same sign that nears the view size but
    /// never reaches it: in a view of 100, an overshoot of 100 gives about 35 and one of 1000 about
    /// 85.
    /// </summary>
    private static float RubberDelta(float overStretching, float viewSize) =>
        viewSize <= 0f ? 0f : (1f - 1f / (MathF.Abs(overStretching) * 0.55f / viewSize + 1f)) * viewSize * MathF.Sign(overStretching);

    public virtual void OnInitializePotentialDrag(PointerEventData eventData)
    {
        if (eventData.Button != PointerButton.Left) return;
        // Stops a glide before it is known whether a drag follows.
        velocity = Vector2.Zero;
    }

    public virtual void OnBeginDrag(PointerEventData eventData)
    {
        if (eventData.Button != PointerButton.Left || !IsActive() || !content.Exists()) return;
        // From the press, so the content keeps under the pointer even across the drag threshold.
        if (!ViewRect.TryScreenPointToLocal(eventData.PressPosition, out pointerStartLocal)) return;
        contentStartPosition = ContentPositionInView();
        // Set last, so a press point that can't be mapped into the view leaves the drag unstarted.
        dragging = true;
    }

    public virtual void OnDrag(PointerEventData eventData)
    {
        if (!dragging || eventData.Button != PointerButton.Left || !IsActive() || !content.Exists()) return;
        if (!ViewRect.TryScreenPointToLocal(eventData.Position, out var local)) return;
        var pointerDelta = local - pointerStartLocal;
        // The target is counted from the press and not from the last event, so rounding and edge
        // corrections don't add up during the drag.
        var wanted = contentStartPosition + pointerDelta;
        var current = ContentPositionInView();
        var move = wanted - current;
        if (!horizontal) move.X = 0f;
        if (!vertical) move.Y = 0f;
        var offset = CalculateOffset(move);
        if (movementType == ScrollMovementType.Clamped)
        {
            move += offset;
        }
        else if (movementType == ScrollMovementType.Elastic)
        {
            // Past an edge the content follows the pointer less and less, like a rubber band.
            var view = ViewRect.Rect;
            // First lands exactly on the edge, then gives back the damped stretch. Pulling 100
            // past the left edge of a view 100 wide gives an offset of -100, so the content ends
            // about 35 past it.
            move += offset;
            if (offset.X != 0f) move.X -= RubberDelta(offset.X, view.Width);
            if (offset.Y != 0f) move.Y -= RubberDelta(offset.Y, view.Height);
        }
        if (move != Vector2.Zero) MoveContentBy(move);
    }

    public virtual void OnEndDrag(PointerEventData eventData)
    {
        if (eventData.Button != PointerButton.Left) return;
        // The velocity stays, and LateUpdate glides on from it.
        dragging = false;
    }

    public virtual void OnScroll(PointerEventData eventData)
    {
        if (!IsActive() || !content.Exists()) return;
        var delta = eventData.ScrollDelta;
        // A vertical-only view scrolls with either wheel axis; likewise horizontal-only.
        if (vertical && !horizontal)
        {
            if (MathF.Abs(delta.X) > MathF.Abs(delta.Y)) delta.Y = delta.X;
            delta.X = 0f;
        }
        if (horizontal && !vertical)
        {
            // The sign flips so that turning the wheel down, a negative Y, moves the content left
            // and shows what lies further right.
            if (MathF.Abs(delta.Y) > MathF.Abs(delta.X)) delta.X = -delta.Y;
            delta.Y = 0f;
        }
        // The wheel turned down shows what lies further down: the content moves up.
        var move = new Vector2(-delta.X, -delta.Y) * scrollSensitivity;
        // Elastic content may pass its edge here; LateUpdate springs it back.
        if (movementType == ScrollMovementType.Clamped) move += CalculateOffset(move);
        if (move != Vector2.Zero) MoveContentBy(move);
        StopMovement();
    }

    private Vector2 ContentPositionInView()
    {
        var p = ViewRect.Transform.InverseTransformPoint(content!.Transform.Position);
        return new Vector2(p.X, p.Y);
    }

    protected internal override void LateUpdate()
    {
        if (!content.Exists()) return;
        var dt = Time.UnscaledDeltaTime;
        var position = ContentPositionInView();
        if (!dragging && dt > 0f)
        {
            // Zero on an axis means the content is within its edges there.
            var offset = CalculateOffset(Vector2.Zero);
            var move = Vector2.Zero;
            for (var axis = 0; axis < 2; axis++)
            {
                var o = Get(offset, axis);
                var v = Get(velocity, axis);
                // Past an edge the spring replaces the glide, whose speed is dropped.
                if (movementType == ScrollMovementType.Elastic && o != 0f)
                {
                    var sv = Get(springVelocity, axis);
                    // The offset is measured afresh each frame, so the spring runs from 0 to the
                    // distance still left.
                    var step = SmoothDamp(0f, o, ref sv, elasticity, dt);
                    // Finishes the last half unit at once instead of creeping towards the edge.
                    if (MathF.Abs(o - step) < 0.5f) step = o;
                    springVelocity = With(springVelocity, axis, sv);
                    move = With(move, axis, step);
                    v = 0f;
                }
                else if (inertia)
                {
                    // The power of the elapsed time makes the slowdown independent of the frame
                    // rate: at 0.135, a speed of 1000 falls to 135 after one second, however many
                    // frames that takes.
                    v *= MathF.Pow(decelerationRate, dt);
                    if (MathF.Abs(v) < 1f) v = 0f;
                    move = With(move, axis, v * dt);
                }
                else
                {
                    v = 0f;
                }
                velocity = With(velocity, axis, v);
            }
            if (movementType == ScrollMovementType.Clamped)
            {
                // Gliding into an edge stops there.
                var stop = CalculateOffset(move);
                if (stop.X != 0f) velocity.X = 0f;
                if (stop.Y != 0f) velocity.Y = 0f;
                move += stop;
            }
            if (!horizontal) move.X = 0f;
            if (!vertical) move.Y = 0f;
            if (move != Vector2.Zero) MoveContentBy(move);
        }
        else if (dragging && inertia && dt > 0f && previousPosition is { } previous)
        {
            // The previous position dates from an earlier late update, so the difference includes
            // what OnDrag moved since.
            var fresh = (position - previous) / dt;
            // Blends in the new speed to smooth out jitter: a frame of 0.02 s counts for 20
            // percent, one of 0.1 s or longer replaces the old speed.
            velocity = Vector2.Lerp(velocity, fresh, Math.Clamp(dt * 10f, 0f, 1f));
        }

        // Read again, because the glide or spring above may have moved the content.
        var now = ContentPositionInView();
        var normalized = NormalizedPosition;
        // Runs even when nothing moved, since a resized view or content changes the bar sizes too.
        UpdateScrollbars(normalized);
        if (previousPosition is null || now != previousPosition.Value || normalized != previousNormalized)
        {
            // Listeners run before the new values are stored, and those were read before the call.
            // If a listener moves the content, the next late update sees a difference and fires
            // again.
            if (previousPosition is not null) onValueChanged.Invoke(normalized);
            previousPosition = now;
            previousNormalized = normalized;
        }
    }

    private void UpdateScrollbars(Vector2 normalized)
    {
        var view = ViewRect.Rect;
        var bounds = ContentBounds();
        if (horizontalScrollbar.Exists())
        {
            // The handle shows the visible share: a view of 100 over content of 400 gives 0.25,
            // and content without width fills the bar.
            horizontalScrollbar!.Size = bounds.Width > 0f ? Math.Clamp(view.Width / bounds.Width, 0f, 1f) : 1f;
            // Setting it silently keeps the bar from calling back into SetNormalizedPosition,
            // which could stop the glide.
            horizontalScrollbar.SetValueWithoutNotify(normalized.X);
        }
        if (verticalScrollbar.Exists())
        {
            verticalScrollbar!.Size = bounds.Height > 0f ? Math.Clamp(view.Height / bounds.Height, 0f, 1f) : 1f;
            verticalScrollbar.SetValueWithoutNotify(normalized.Y);
        }
    }

    /// <summary>
    /// One step of a critically damped spring towards the target, with its speed kept by the
    /// caller. From 0 to 10 with a smooth time of 0.1 and a frame of 0.02 s, the first step from
    /// rest covers about 0.6 and leaves a speed near 54. deltaTime must be above zero, which
    /// LateUpdate checks.
    /// </summary>
    private static float SmoothDamp(float current, float target, ref float currentVelocity, float smoothTime, float deltaTime)
    {
        // The floor prevents a division by zero when elasticity is 0; the spring then gets home
        // almost at once.
        smoothTime = Math.Max(0.0001f, smoothTime);
        var omega = 2f / smoothTime;
        var x = omega * deltaTime;
        // A cheap approximation of e to the power -x.
        var exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        var change = current - target;
        var temp = (currentVelocity + omega * change) * deltaTime;
        currentVelocity = (currentVelocity - omega * temp) * exp;
        var result = target + (change + temp) * exp;
        // Never overshoot the target.
        if (target - current > 0f == result > target)
        {
            result = target;
            // With the result on the target this is zero, so the spring comes to rest.
            currentVelocity = (result - target) / deltaTime;
        }
        return result;
    }
}
