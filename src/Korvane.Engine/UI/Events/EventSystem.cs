using System.Numerics;

namespace Korvane.Engine.UI;

/// <summary>
/// Turns the pointer and the keys into toolkit events, once per frame in the input phase, on unscaled
/// time. Keep one per scene; the first enabled one is <see cref="Current"/> and the only one that works.
/// Per frame: the selected element's update, navigation (move, submit, cancel) unless that update used
/// the event, then the pointer: presses and releases, enter and exit, drags, scrolling. A drag goes
/// begin, drag..., drop (when released over a drop handler), end. Hits are recomputed before every
/// event, so an element that stops blocking the pointer mid-drag lets the drop reach what lies beneath.
/// </summary>
public sealed class EventSystem : UIBehaviour
{
    private static readonly List<EventSystem> systems = new();

    [SerializeField] private GameObject? firstSelectedGameObject;
    [SerializeField] private bool sendNavigationEvents = true;
    [SerializeField] private int pixelDragThreshold = 10;

    private readonly PointerEventData[] pointers = new PointerEventData[3];
    private readonly List<RaycastResult> raycastBuffer = new();
    private GameObject? selected;
    private bool hasLastPosition;
    private Vector2 lastPosition;
    private UIInputFrame lastFrame;
    private MoveDirection repeatDirection = MoveDirection.None;
    private float nextRepeatTime;

    public EventSystem()
    {
        for (var i = 0; i < pointers.Length; i++)
            pointers[i] = new PointerEventData(this) { Button = (PointerButton)i, PointerId = -1 - i };
    }

    /// <summary>The event system that handles input, or none.</summary>
    public static EventSystem? Current => systems.Count > 0 ? systems[0] : null;

    /// <summary>Where input comes from when this system has no <see cref="InputOverride"/>.</summary>
    public static IUIInputSource DefaultInput { get; set; } = new EngineUIInput();

    /// <summary>An input source for this system only (for example a virtual cursor).</summary>
    public IUIInputSource? InputOverride { get; set; }

    public IUIInputSource Input => InputOverride ?? DefaultInput;

    public GameObject? FirstSelectedGameObject { get => firstSelectedGameObject; set => firstSelectedGameObject = value; }

    public bool SendNavigationEvents { get => sendNavigationEvents; set => sendNavigationEvents = value; }

    /// <summary>Pixels the pointer must move while pressed before a drag begins.</summary>
    public int PixelDragThreshold { get => pixelDragThreshold; set => pixelDragThreshold = Math.Max(0, value); }

    /// <summary>Seconds a navigation key is held before it repeats, and between repeats.</summary>
    public float RepeatDelay { get; set; } = 0.5f;

    public float RepeatRate { get; set; } = 0.1f;

    /// <summary>Presses of the same element closer than this many seconds count as one multi-click.</summary>
    public float MultiClickTime { get; set; } = 0.3f;

    /// <summary>The input of the frame being handled (typed characters, keys); what text fields read.</summary>
    public UIInputFrame CurrentInput { get; private set; }

    public GameObject? CurrentSelectedGameObject => selected is not null && selected.IsDestroyed ? null : selected;

    /// <summary>True while selection handlers run; selecting again then is refused.</summary>
    public bool AlreadySelecting { get; private set; }

    /// <summary>The pointer record of a mouse button (its press state, drag and current hit).</summary>
    public PointerEventData GetPointerData(PointerButton button = PointerButton.Left) => pointers[(int)button];

    protected internal override void OnEnable()
    {
        if (!systems.Contains(this)) systems.Add(this);
        if (systems.Count > 1)
            EngineLog.Warning("More than one event system is active; only '" + systems[0].Name + "' handles input.", this);
        UISystem.Ensure();
    }

    protected internal override void OnDisable()
    {
        systems.Remove(this);
        ReleasePointers();
    }

    protected internal override void Start()
    {
        if (firstSelectedGameObject.Exists() && CurrentSelectedGameObject is null) SetSelectedGameObject(firstSelectedGameObject);
    }

    internal static void ResetAll() => systems.Clear();

    public void SetSelectedGameObject(GameObject? go) => SetSelectedGameObject(go, new BaseEventData(this));

    /// <summary>Deselects the current element (deselect handlers), then selects the new one (select handlers).</summary>
    public void SetSelectedGameObject(GameObject? go, BaseEventData? data)
    {
        if (AlreadySelecting)
        {
            EngineLog.Error("Selecting '" + (go?.Name ?? "nothing") + "' while a selection is being made is refused.", this);
            return;
        }
        if (go is not null && go.IsDestroyed) go = null;
        if (go == CurrentSelectedGameObject) return;
        data ??= new BaseEventData(this);
        AlreadySelecting = true;
        try
        {
            var previous = CurrentSelectedGameObject;
            ExecuteEvents.Execute<IDeselectHandler>(previous, h => h.OnDeselect(data));
            selected = go;
            ExecuteEvents.Execute<ISelectHandler>(go, h => h.OnSelect(data));
        }
        finally
        {
            AlreadySelecting = false;
        }
    }

    /// <summary>Whether the pointer is over an element that pointer hits can reach (checked now, at the current pointer position).</summary>
    public bool IsPointerOverGameObject() => RaycastAt(CurrentPointerPosition()).IsValid;

    /// <summary>The elements under the pointer's position, topmost first.</summary>
    public void RaycastAll(PointerEventData eventData, List<RaycastResult> results)
    {
        results.Clear();
        foreach (var raycaster in GraphicRaycaster.Active.ToArray())
            if (raycaster.IsActiveAndEnabled) raycaster.Raycast(eventData, results);
        results.Sort(static (a, b) =>
        {
            var order = b.SortingOrder.CompareTo(a.SortingOrder);
            return order != 0 ? order : b.Depth.CompareTo(a.Depth);
        });
        // A canvas's graphics are reached by every raycaster of its tree; keep the first hit of each.
        var seen = new HashSet<GameObject>();
        results.RemoveAll(r => r.GameObject is null || !seen.Add(r.GameObject));
    }

    /// <summary>One frame of input handling; the toolkit calls it on <see cref="Current"/>.</summary>
    internal void Process()
    {
        var frame = Input.Poll();
        CurrentInput = frame;
        var stale = CurrentSelectedGameObject;
        if (selected is not null && (stale is null || !stale.ActiveInHierarchy)) selected = null;

        var used = SendUpdateSelected();
        if (sendNavigationEvents)
        {
            if (!used) used = SendMove(frame);
            if (!used && frame.IsDown(UIKeys.Submit))
                used = ExecuteEvents.Execute<ISubmitHandler>(CurrentSelectedGameObject, h => h.OnSubmit(new BaseEventData(this)));
            if (!used && frame.IsDown(UIKeys.Cancel))
                ExecuteEvents.Execute<ICancelHandler>(CurrentSelectedGameObject, h => h.OnCancel(new BaseEventData(this)));
        }
        ProcessPointer(frame);
        lastFrame = frame;
    }

    private Vector2 CurrentPointerPosition() => hasLastPosition ? lastPosition : Vector2.Zero;

    private bool SendUpdateSelected()
    {
        var go = CurrentSelectedGameObject;
        if (go is null) return false;
        var data = new BaseEventData(this);
        ExecuteEvents.Execute<IUpdateSelectedHandler>(go, h => h.OnUpdateSelected(data));
        return data.Used;
    }

    private bool SendMove(UIInputFrame frame)
    {
        var direction = frame.IsDown(UIKeys.Up) ? MoveDirection.Up
            : frame.IsDown(UIKeys.Down) ? MoveDirection.Down
            : frame.IsDown(UIKeys.Left) ? MoveDirection.Left
            : frame.IsDown(UIKeys.Right) ? MoveDirection.Right
            // Tab walks forms top to bottom; with shift, back up.
            : frame.IsDown(UIKeys.Tab) ? (frame.IsHeld(UIKeys.Shift) ? MoveDirection.Up : MoveDirection.Down)
            : MoveDirection.None;
        var now = Time.UnscaledTime;
        if (direction != MoveDirection.None)
        {
            repeatDirection = direction;
            nextRepeatTime = now + RepeatDelay;
        }
        else if (repeatDirection != MoveDirection.None && frame.IsHeld(KeyOf(repeatDirection)))
        {
            if (now >= nextRepeatTime)
            {
                direction = repeatDirection;
                nextRepeatTime = now + RepeatRate;
            }
        }
        else
        {
            repeatDirection = MoveDirection.None;
        }
        if (direction == MoveDirection.None) return false;

        var go = CurrentSelectedGameObject;
        if (go is null)
        {
            if (firstSelectedGameObject.Exists() && firstSelectedGameObject!.ActiveInHierarchy)
            {
                SetSelectedGameObject(firstSelectedGameObject);
                return true;
            }
            return false;
        }
        var data = new AxisEventData(this) { MoveDir = direction, MoveVector = VectorOf(direction) };
        ExecuteEvents.Execute<IMoveHandler>(go, h => h.OnMove(data));
        return data.Used;
    }

    private static UIKeys KeyOf(MoveDirection d) => d switch
    {
        MoveDirection.Up => UIKeys.Up,
        MoveDirection.Down => UIKeys.Down,
        MoveDirection.Left => UIKeys.Left,
        _ => UIKeys.Right,
    };

    private static Vector2 VectorOf(MoveDirection d) => d switch
    {
        MoveDirection.Up => Vector2.UnitY,
        MoveDirection.Down => -Vector2.UnitY,
        MoveDirection.Left => -Vector2.UnitX,
        MoveDirection.Right => Vector2.UnitX,
        _ => Vector2.Zero,
    };

    private RaycastResult RaycastAt(Vector2 position)
    {
        var probe = new PointerEventData(this) { Position = position };
        RaycastAll(probe, raycastBuffer);
        return raycastBuffer.Count > 0 ? raycastBuffer[0] : RaycastResult.None;
    }

    private void Refresh(PointerEventData data) => data.PointerCurrentRaycast = RaycastAt(data.Position);

    private void ProcessPointer(UIInputFrame frame)
    {
        var position = frame.PointerPosition;
        var delta = hasLastPosition ? position - lastPosition : Vector2.Zero;
        lastPosition = position;
        hasLastPosition = true;
        foreach (var p in pointers)
        {
            p.Reset();
            p.Position = position;
            p.Delta = delta;
            p.ScrollDelta = Vector2.Zero;
        }
        var left = pointers[0];
        left.ScrollDelta = frame.ScrollDelta;

        // Enter comes before a press in the same frame, so a pressed element has always been entered.
        Refresh(left);
        HandleEnterAndExit(left, left.PointerCurrentRaycast.GameObject);
        ProcessPress(left, frame);
        ProcessDrag(left, frame);
        for (var i = 1; i < pointers.Length; i++)
        {
            ProcessPress(pointers[i], frame);
            ProcessDrag(pointers[i], frame);
        }

        if (left.IsScrolling())
        {
            Refresh(left);
            ExecuteEvents.ExecuteHierarchy<IScrollHandler>(left.PointerCurrentRaycast.GameObject, h => h.OnScroll(left));
        }
    }

    private void ProcessPress(PointerEventData data, UIInputFrame frame)
    {
        var held = frame.Held(data.Button);
        var wasHeld = lastFrame.Held(data.Button);
        if (held && !wasHeld) Press(data);
        else if (!held && wasHeld) Release(data);
    }

    private void Press(PointerEventData data)
    {
        Refresh(data);
        var current = data.PointerCurrentRaycast.GameObject;
        data.EligibleForClick = true;
        data.Delta = Vector2.Zero;
        data.Dragging = false;
        data.UseDragThreshold = true;
        data.PressPosition = data.Position;
        data.PointerPressRaycast = data.PointerCurrentRaycast;

        // Pressing somewhere else than the selected element deselects it.
        var selectHandler = ExecuteEvents.GetEventHandler<ISelectHandler>(current);
        if (selectHandler != CurrentSelectedGameObject) SetSelectedGameObject(null, data);

        var pressed = ExecuteEvents.ExecuteHierarchy<IPointerDownHandler>(current, h => h.OnPointerDown(data))
                      ?? ExecuteEvents.GetEventHandler<IPointerClickHandler>(current);
        var now = Time.UnscaledTime;
        if (pressed is not null && pressed == data.LastPress)
        {
            data.ClickCount = now - data.ClickTime < MultiClickTime ? data.ClickCount + 1 : 1;
        }
        else
        {
            data.ClickCount = 1;
        }
        data.ClickTime = now;
        data.PointerPress = pressed;
        data.RawPointerPress = current;
        data.PointerDrag = ExecuteEvents.GetEventHandler<IDragHandler>(current);
        if (data.PointerDrag is not null)
            ExecuteEvents.Execute<IInitializePotentialDragHandler>(data.PointerDrag, h => h.OnInitializePotentialDrag(data));
    }

    private void Release(PointerEventData data)
    {
        Refresh(data);
        ExecuteEvents.Execute<IPointerUpHandler>(data.PointerPress, h => h.OnPointerUp(data));

        Refresh(data);
        var clickHandler = ExecuteEvents.GetEventHandler<IPointerClickHandler>(data.PointerCurrentRaycast.GameObject);
        if (data.PointerPress is not null && data.PointerPress == clickHandler && data.EligibleForClick)
        {
            data.PointerClick = clickHandler;
            ExecuteEvents.Execute<IPointerClickHandler>(clickHandler, h => h.OnPointerClick(data));
            data.PointerClick = null;
        }

        if (data.PointerDrag is not null && data.Dragging)
        {
            Refresh(data);
            ExecuteEvents.ExecuteHierarchy<IDropHandler>(data.PointerCurrentRaycast.GameObject, h => h.OnDrop(data));
        }

        data.EligibleForClick = false;
        if (data.PointerPress is not null) data.LastPress = data.PointerPress;
        data.PointerPress = null;
        data.RawPointerPress = null;

        if (data.PointerDrag is not null && data.Dragging)
            ExecuteEvents.Execute<IEndDragHandler>(data.PointerDrag, h => h.OnEndDrag(data));
        data.Dragging = false;
        data.PointerDrag = null;
    }

    private void ProcessDrag(PointerEventData data, UIInputFrame frame)
    {
        if (data.PointerDrag is null || !frame.Held(data.Button)) return;
        if (data.PointerDrag.IsDestroyed)
        {
            data.PointerDrag = null;
            data.Dragging = false;
            return;
        }
        if (!data.IsPointerMoving()) return;
        if (!data.Dragging && ShouldStartDrag(data))
        {
            Refresh(data);
            ExecuteEvents.Execute<IBeginDragHandler>(data.PointerDrag, h => h.OnBeginDrag(data));
            data.Dragging = true;
        }
        if (!data.Dragging) return;
        if (data.PointerPress != data.PointerDrag)
        {
            // The press turned into a drag of something else (a list scrolled from one of its buttons): no click.
            ExecuteEvents.Execute<IPointerUpHandler>(data.PointerPress, h => h.OnPointerUp(data));
            data.EligibleForClick = false;
            data.PointerPress = null;
            data.RawPointerPress = null;
        }
        Refresh(data);
        ExecuteEvents.Execute<IDragHandler>(data.PointerDrag, h => h.OnDrag(data));
    }

    private bool ShouldStartDrag(PointerEventData data) =>
        !data.UseDragThreshold || (data.PressPosition - data.Position).LengthSquared() >= (float)pixelDragThreshold * pixelDragThreshold;

    private void HandleEnterAndExit(PointerEventData data, GameObject? target)
    {
        if (target is null || data.PointerEnter is null || data.PointerEnter.IsDestroyed)
        {
            foreach (var go in data.Hovered.ToArray())
                ExecuteEvents.Execute<IPointerExitHandler>(go, h => h.OnPointerExit(data));
            data.Hovered.Clear();
            data.PointerEnter = null;
            if (target is null) return;
        }
        if (data.PointerEnter == target) return;

        var common = CommonAncestor(data.PointerEnter, target);
        for (var t = data.PointerEnter?.Transform; t is not null && t != common; t = t.Parent)
        {
            var go = t.GameObject;
            ExecuteEvents.Execute<IPointerExitHandler>(go, h => h.OnPointerExit(data));
            data.Hovered.Remove(go);
        }
        data.PointerEnter = target;
        var entering = new List<GameObject>();
        for (var t = target.Transform; t is not null && t != common; t = t.Parent) entering.Add(t.GameObject);
        foreach (var go in entering)
        {
            ExecuteEvents.Execute<IPointerEnterHandler>(go, h => h.OnPointerEnter(data));
            if (!data.Hovered.Contains(go)) data.Hovered.Add(go);
        }
    }

    private static Transform? CommonAncestor(GameObject? a, GameObject? b)
    {
        if (a is null || b is null) return null;
        var ancestors = new HashSet<Transform>();
        for (var t = a.Transform; t is not null; t = t.Parent) ancestors.Add(t);
        for (var t = b.Transform; t is not null; t = t.Parent)
            if (ancestors.Contains(t)) return t;
        return null;
    }

    private void ReleasePointers()
    {
        foreach (var data in pointers)
        {
            if (data.PointerDrag is not null && data.Dragging)
                ExecuteEvents.Execute<IEndDragHandler>(data.PointerDrag, h => h.OnEndDrag(data));
            data.PointerDrag = null;
            data.Dragging = false;
            data.PointerPress = null;
            data.EligibleForClick = false;
        }
        var left = pointers[0];
        foreach (var go in left.Hovered.ToArray()) ExecuteEvents.Execute<IPointerExitHandler>(go, h => h.OnPointerExit(left));
        left.Hovered.Clear();
        left.PointerEnter = null;
        lastFrame = default;
    }
}
