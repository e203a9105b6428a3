using System.Numerics;
using Korvane.Engine;
using Korvane.Engine.UI;

namespace Korvane.VUK;

/// <summary>
/// Announces the drags of the element it sits on as "OnBeginDrag", "OnDrag" and "OnEndDrag", each with the
/// pointer-event record. While a drag is in progress the element's group lets the pointer through, so a drop
/// target beneath it can be reached. The drag state fields belong to the drag-and-drop action, which writes
/// and reads them; this component never touches them.
/// </summary>
[VUKDescription("Turns drags of a user-interface element into the events \"OnBeginDrag\", \"OnDrag\" and \"OnEndDrag\".")]
public class DragHandler : VUKEventManager, IDragHandler, IEndDragHandler, IBeginDragHandler
{
    public const string BEGIN_DRAG_EVENT_NAME = "OnBeginDrag";
    public const string DRAG_EVENT_NAME = "OnDrag";
    public const string END_DRAG_EVENT_NAME = "OnEndDrag";
    public const string DROP_EVENT_NAME = "OnDrop";

    public Vector3 startPosition;
    public Transform? startParent;
    public bool successfulDrop;
    [NonSerializedField] public CanvasGroup? canvasGroup;
    [NonSerializedField] public bool previousRaycastValue;

    // Dragged elements are not entered in the name registry; the group is all this needs at start.
    protected override void Start() => canvasGroup = GetComponent<CanvasGroup>();

    public void OnDrag(PointerEventData eventData) => FireEvent(DRAG_EVENT_NAME, eventData);

    public void OnEndDrag(PointerEventData eventData)
    {
        FireEvent(END_DRAG_EVENT_NAME, eventData);
        if (canvasGroup is not null) canvasGroup.BlocksRaycasts = previousRaycastValue;
    }

    public void OnBeginDrag(PointerEventData eventData)
    {
        FireEvent(BEGIN_DRAG_EVENT_NAME, eventData);
        if (canvasGroup is null) return;
        previousRaycastValue = canvasGroup.BlocksRaycasts;
        canvasGroup.BlocksRaycasts = false;
    }
}
