namespace Korvane.Engine.UI;

/// <summary>A push button: <see cref="OnClick"/> fires on a click (press and release over it) or on submit while selected.</summary>
public class Button : Selectable, IPointerClickHandler, ISubmitHandler
{
    [SerializeField] private UIEvent onClick = new();

    public UIEvent OnClick { get => onClick; set => onClick = value ?? new UIEvent(); }

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.Button != PointerButton.Left) return;
        Press();
    }

    public virtual void OnSubmit(BaseEventData eventData) => Press();

    private void Press()
    {
        if (!IsActive() || !IsInteractable()) return;
        onClick.Invoke();
    }
}
