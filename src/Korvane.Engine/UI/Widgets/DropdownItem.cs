namespace Korvane.Engine.UI;

/// <summary>One row of an open dropdown list; escape on it closes the list.</summary>
internal sealed class DropdownItem : Button, ICancelHandler
{
    public Dropdown? Owner { get; set; }

    public int Index { get; set; }

    public void OnCancel(BaseEventData eventData) => Owner?.Hide();
}
