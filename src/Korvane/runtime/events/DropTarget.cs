using System.Numerics;
using Korvane.Engine;
using Korvane.Engine.UI;

namespace Korvane.VUK;

/// <summary>
/// Announces a drop on the user-interface element it sits on as "OnDrop", with the dragged object as data,
/// when the pointer lies inside the element's screen rectangle.
/// </summary>
[VUKDescription("Turns drops on a user-interface element into the event \"OnDrop\".")]
public class DropTarget : VUKEventManager, IDropHandler
{
    public void OnDrop(PointerEventData eventData)
    {
        var rect = GetComponent<RectTransform>();
        if (rect is null)
        {
            // Without a screen rectangle there is no inside to test the pointer against.
            EngineLog.Warning("DropTarget on " + GameObject.Name + " has no RectTransform, so it ignores drops.", GameObject);
            return;
        }
        var pointer = Input.MousePosition;
        if (!rect.ContainsScreenPoint(new Vector2(pointer.X, pointer.Y))) return;
        FireEvent(DragHandler.DROP_EVENT_NAME, eventData?.PointerDrag);
    }
}
