/*
 * Tracks pointer, selection and interactable flags, derives one visual state from them and fades a
 * graphic's tint to match. The event handlers change a flag and call ApplyState, which records the
 * state shown and sets up a fade; Update then advances that fade and catches state changes that
 * came without an event. Enabled instances register in a shared static list, which FindSelectable
 * scans to pick the neighbour for a move. Overrides of OnEnable and Update need to call the base,
 * or registration and fading stop.
 */
using System.Numerics;

namespace Korvane.Engine.UI;

/// <summary>
/// Base of the interactive widgets: interactable flag (and-ed with the canvas groups above), a state
/// (normal, highlighted, pressed, selected, disabled) shown as a tint of <see cref="TargetGraphic"/>,
/// selection by click, and keyboard navigation to the neighbouring selectables.
/// </summary>
public class Selectable : UIBehaviour, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler,
    ISelectHandler, IDeselectHandler, IMoveHandler
{
    /// <summary>
    /// Filled by OnEnable and emptied by OnDisable; its order decides ties in FindSelectable.
    /// </summary>
    private static readonly List<Selectable> all = new();

    [SerializeField] private bool interactable = true;
    [SerializeField] private SelectableTransition transition = SelectableTransition.ColorTint;
    [SerializeField] private ColorBlock colors = new();
    [SerializeField] private Graphic? targetGraphic;
    [SerializeField] private Navigation navigation = new();

    private bool pointerInside;
    private bool pointerDown;
    private bool hasSelection;
    /// <summary>
    /// The state ApplyState last recorded, or null after disabling. Update compares it with the
    /// current state to notice changes.
    /// </summary>
    private SelectionState? shownState;
    private Color fadeFrom = Color.White;
    private Color fadeTo = Color.White;
    private float fadeStart;

    /// <summary>The enabled selectables on active objects.</summary>
    public static IReadOnlyList<Selectable> AllSelectables => all;

    public bool Interactable
    {
        get => interactable;
        set
        {
            if (interactable == value) return;
            interactable = value;
            // The flag is already false here, so handlers run by the deselection see this element
            // as disabled.
            if (!value && EventSystem.Current is { } es && es.CurrentSelectedGameObject == GameObject) es.SetSelectedGameObject(null);
            ApplyState(instant: false);
        }
    }

    public SelectableTransition Transition { get => transition; set { transition = value; ApplyState(instant: true); } }

    public ColorBlock Colors { get => colors; set { colors = value ?? new ColorBlock(); ApplyState(instant: true); } }

    /// <summary>The graphic tinted by the state; defaults to a graphic on the same object.</summary>
    public Graphic? TargetGraphic
    {
        get => targetGraphic;
        set { targetGraphic = value; ApplyState(instant: true); }
    }

    public Navigation Navigation { get => navigation; set => navigation = value ?? new Navigation(); }

    /// <summary>
    /// The first match wins, so a disabled element shows as disabled even while pressed or
    /// selected.
    /// </summary>
    public SelectionState CurrentSelectionState =>
        !IsInteractable() ? SelectionState.Disabled
        : pointerDown ? SelectionState.Pressed
        // The pointer over an element shows, selected or not: a clicked button stays selected, and would
        // otherwise never light up under the pointer again.
        : pointerInside ? SelectionState.Highlighted
        : hasSelection ? SelectionState.Selected
        : SelectionState.Normal;

    public bool IsPointerInside => pointerInside;

    public bool IsPointerDown => pointerDown;

    /// <summary>Interactable itself and in every canvas group above it.</summary>
    public bool IsInteractable() => interactable && CanvasGroup.AllowsInteraction(GameObject);

    protected internal override void Awake()
    {
        base.Awake();
        targetGraphic ??= GameObject.GetComponent<Graphic>();
    }

    protected internal override void OnEnable()
    {
        if (!all.Contains(this)) all.Add(this);
        // OnDisable cleared this flag, so it is read back from the event system in case the object
        // is still the selected one.
        hasSelection = EventSystem.Current?.CurrentSelectedGameObject == GameObject;
        ApplyState(instant: true);
    }

    protected internal override void OnDisable()
    {
        all.Remove(this);
        // A release or exit may not arrive while disabled; clearing the flags keeps an old press
        // from showing after the next enable.
        pointerInside = pointerDown = hasSelection = false;
        if (targetGraphic.Exists()) targetGraphic!.TintColor = Color.White;
        shownState = null;
    }

    protected internal override void Update()
    {
        // Canvas groups change without telling anyone; pick their changes up here.
        if (shownState != CurrentSelectionState) ApplyState(instant: false);
        if (targetGraphic.Exists() && transition == SelectableTransition.ColorTint && targetGraphic!.TintColor != fadeTo)
        {
            var d = colors.FadeDuration;
            // Unscaled time keeps the fade independent of the time scale. With a duration of 0.2,
            // 0.05 after the start gives t = 0.25; a zero duration goes straight to the end
            // instead of dividing by zero.
            var t = d <= 0f ? 1f : Math.Clamp((Time.UnscaledTime - fadeStart) / d, 0f, 1f);
            targetGraphic.TintColor = Color.Lerp(fadeFrom, fadeTo, t);
        }
    }

    internal static void ResetAll() => all.Clear();

    /// <summary>Makes this the selected element of the current event system.</summary>
    public virtual void Select()
    {
        var es = EventSystem.Current;
        // Stops a selection handler from starting another selection while one is still in
        // progress.
        if (es is null || es.AlreadySelecting) return;
        es.SetSelectedGameObject(GameObject);
    }

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (eventData.Button != PointerButton.Left) return;
        if (IsInteractable() && navigation.Mode != NavigationMode.None && eventData.EventSystem is { } es)
            es.SetSelectedGameObject(GameObject, eventData);
        // Set even when not interactable: the state still reads as disabled, but turns to pressed
        // if the element becomes interactable while the button is held.
        pointerDown = true;
        ApplyState(instant: false);
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        if (eventData.Button != PointerButton.Left) return;
        pointerDown = false;
        ApplyState(instant: false);
    }

    public virtual void OnPointerEnter(PointerEventData eventData)
    {
        pointerInside = true;
        ApplyState(instant: false);
    }

    public virtual void OnPointerExit(PointerEventData eventData)
    {
        pointerInside = false;
        ApplyState(instant: false);
    }

    public virtual void OnSelect(BaseEventData eventData)
    {
        hasSelection = true;
        ApplyState(instant: false);
    }

    public virtual void OnDeselect(BaseEventData eventData)
    {
        hasSelection = false;
        ApplyState(instant: false);
    }

    public virtual void OnMove(AxisEventData eventData)
    {
        var next = eventData.MoveDir switch
        {
            MoveDirection.Up => FindSelectableOnUp(),
            MoveDirection.Down => FindSelectableOnDown(),
            MoveDirection.Left => FindSelectableOnLeft(),
            MoveDirection.Right => FindSelectableOnRight(),
            _ => null,
        };
        // With no active target the event stays unused and the selection stays where it is.
        if (next is null || !next.IsActive()) return;
        eventData.SelectedObject = next.GameObject;
        eventData.Use();
    }

    public Selectable? FindSelectableOnUp() => Find(NavigationMode.Vertical, navigation.SelectOnUp, Vector2.UnitY);
    public Selectable? FindSelectableOnDown() => Find(NavigationMode.Vertical, navigation.SelectOnDown, -Vector2.UnitY);
    public Selectable? FindSelectableOnLeft() => Find(NavigationMode.Horizontal, navigation.SelectOnLeft, -Vector2.UnitX);
    public Selectable? FindSelectableOnRight() => Find(NavigationMode.Horizontal, navigation.SelectOnRight, Vector2.UnitX);

    private Selectable? Find(NavigationMode axisMode, Selectable? explicitTarget, Vector2 direction)
    {
        // Explicit mode returns the assigned target without searching, even if it is null. A
        // single-axis mode searches only when the move runs along that axis: Horizontal finds
        // nothing for up or down.
        return navigation.Mode switch
        {
            NavigationMode.Explicit => explicitTarget,
            NavigationMode.Automatic => FindSelectable(direction),
            _ when navigation.Mode == axisMode => FindSelectable(direction),
            _ => null,
        };
    }

    /// <summary>The nearest interactable selectable whose centre lies in the direction, closer to the axis preferred.</summary>
    public Selectable? FindSelectable(Vector2 direction)
    {
        var own = RectTransform.WorldRect;
        var halfExtent = own.Size / 2f;
        // Starts from the middle of the edge facing the direction, not the centre. For a 100 by 40
        // element and a move up, the offset is (0, 20).
        var from = own.Center + direction * halfExtent;
        Selectable? best = null;
        var bestScore = float.NegativeInfinity;
        foreach (var s in all)
        {
            if (s == this || !s.IsActive() || !s.IsInteractable() || s.navigation.Mode == NavigationMode.None) continue;
            var to = s.RectTransform.WorldRect.Center - from;
            var along = Vector2.Dot(direction, to);
            // Drops candidates whose centre isn't beyond that edge. It also rules out a zero
            // vector, which would make the score divide by zero.
            if (along <= 0f) continue;
            // This equals the cosine of the angle off the axis divided by the distance. A centre
            // at (0, 100) on a move up scores 100 / 10000 = 0.01, while (100, 100) scores 100 /
            // 20000 = 0.005, the same as one straight ahead at 200. On a tie the earlier entry in
            // the list stays.
            var score = along / to.LengthSquared();
            if (score > bestScore)
            {
                bestScore = score;
                best = s;
            }
        }
        return best;
    }

    private void ApplyState(bool instant)
    {
        if (GameObject is null) return;
        var state = CurrentSelectionState;
        // Recorded before the tint checks, so that an element without a tint isn't reapplied by
        // Update in every frame.
        shownState = state;
        if (transition != SelectableTransition.ColorTint || !targetGraphic.Exists()) return;
        var target = colors.ColorFor(state) * colors.ColorMultiplier;
        // A fade already heading for this colour keeps its start time instead of beginning again.
        if (target == fadeTo && !instant) return;
        // Starting from the tint now on screen lets an interrupted fade change course without a
        // jump.
        fadeFrom = targetGraphic!.TintColor;
        fadeTo = target;
        fadeStart = Time.UnscaledTime;
        if (instant || colors.FadeDuration <= 0f) targetGraphic.TintColor = target;
    }
}
