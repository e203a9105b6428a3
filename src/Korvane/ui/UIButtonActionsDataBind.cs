using Korvane.Engine;
using Korvane.Engine.UI;

namespace Korvane.VUK;

/// <summary>
/// Runs the actions on its direct children, in order, with its bound context each time the button on its
/// object is clicked. Inside a list item the bound context is the item's own, owned by the item's element, so
/// a row's buttons act on their row's element. Before a context is bound a click does nothing.
/// </summary>
[VUKCategory("UI")]
[VUKDescription("Runs its child actions with its bound context when the button on this object is clicked.")]
public class UIButtonActionsDataBind : DataBindBase
{
    [NonSerializedField] public Button? button;

    private Action? clicked;

    protected override void Awake()
    {
        base.Awake();
        button = GetComponent<Button>();
        clicked = Clicked;
        button?.OnClick.AddListener(clicked);
    }

    /// <summary>Runs the child actions, each with a copy of the bound context.</summary>
    public void Clicked()
    {
        if (context is null) return;
        RunActions(FilterChildren<VUKAction>(), new VUKContext(context));
    }

    protected override void OnDestroy()
    {
        if (clicked is not null) button?.OnClick.RemoveListener(clicked);
        base.OnDestroy();
    }
}
