namespace Korvane.Engine.UI;

/// <summary>
/// An on/off switch. Clicking or submitting flips it; <see cref="OnValueChanged"/> fires with the new
/// state on every change, also from code. In a <see cref="UI.ToggleGroup"/> turning one on turns the
/// others off, and the group can refuse to have none on.
/// </summary>
public class Toggle : Selectable, IPointerClickHandler, ISubmitHandler
{
    [SerializeField] private bool isOn;
    [SerializeField] private ToggleGroup? group;
    [SerializeField] private Graphic? graphic;
    [SerializeField] private ToggleTransition toggleTransition = ToggleTransition.Fade;
    [SerializeField] private UIEvent<bool> onValueChanged = new();

    public UIEvent<bool> OnValueChanged { get => onValueChanged; set => onValueChanged = value ?? new UIEvent<bool>(); }

    /// <summary>The check mark.</summary>
    public Graphic? Graphic
    {
        get => graphic;
        set { graphic = value; ShowCheck(); }
    }

    public ToggleTransition ToggleTransition { get => toggleTransition; set { toggleTransition = value; ShowCheck(); } }

    public bool IsOn
    {
        get => isOn;
        set => Set(value, sendCallback: true);
    }

    public ToggleGroup? Group
    {
        get => group;
        set
        {
            if (group == value) return;
            if (group.Exists()) group!.UnregisterToggle(this);
            group = value;
            if (group.Exists() && IsActive())
            {
                group!.RegisterToggle(this);
                if (isOn) group.NotifyToggleOn(this);
            }
        }
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, sendCallback: false);

    protected internal override void OnEnable()
    {
        base.OnEnable();
        if (group.Exists())
        {
            group!.RegisterToggle(this);
            if (isOn && group.IsActiveAndEnabled) group.NotifyToggleOn(this);
        }
        ShowCheck();
    }

    protected internal override void OnDisable()
    {
        if (group.Exists()) group!.UnregisterToggle(this);
        base.OnDisable();
    }

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.Button != PointerButton.Left) return;
        Flip();
    }

    public virtual void OnSubmit(BaseEventData eventData) => Flip();

    private void Flip()
    {
        if (!IsActive() || !IsInteractable()) return;
        IsOn = !isOn;
    }

    internal void Set(bool value, bool sendCallback)
    {
        if (isOn == value) return;
        isOn = value;
        if (group.Exists() && group!.IsActiveAndEnabled && IsActive())
        {
            if (isOn || (!group.AnyTogglesOn() && !group.AllowSwitchOff))
            {
                // Turning the last one of a strict group off is refused: it stays on and nothing changed.
                isOn = true;
                group.NotifyToggleOn(this, sendCallback);
            }
        }
        ShowCheck();
        if (isOn == value && sendCallback) onValueChanged.Invoke(isOn);
    }

    /// <summary>Off without asking the group (the group itself turns the others off).</summary>
    internal void ForceOff(bool notify)
    {
        if (!isOn) return;
        isOn = false;
        ShowCheck();
        if (notify) onValueChanged.Invoke(false);
    }

    private void ShowCheck()
    {
        if (toggleTransition == ToggleTransition.None || !graphic.Exists()) return;
        graphic!.TintColor = isOn ? Color.White : new Color(1f, 1f, 1f, 0f);
    }
}
