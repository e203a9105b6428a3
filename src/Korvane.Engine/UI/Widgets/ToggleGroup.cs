namespace Korvane.Engine.UI;

/// <summary>
/// Keeps at most one of its toggles on (exactly one unless <see cref="AllowSwitchOff"/>). Toggles join by
/// naming the group in their <see cref="Toggle.Group"/>.
/// </summary>
public class ToggleGroup : UIBehaviour
{
    [SerializeField] private bool allowSwitchOff;

    private readonly List<Toggle> toggles = new();

    public bool AllowSwitchOff { get => allowSwitchOff; set => allowSwitchOff = value; }

    /// <summary>The enabled toggles of the group, in the order they joined.</summary>
    public IReadOnlyList<Toggle> Toggles => toggles;

    protected internal override void Start() => EnsureValidState();

    protected internal override void OnEnable() => EnsureValidState();

    public void RegisterToggle(Toggle toggle)
    {
        if (!toggles.Contains(toggle)) toggles.Add(toggle);
    }

    public void UnregisterToggle(Toggle toggle) => toggles.Remove(toggle);

    /// <summary>Turns every other toggle of the group off.</summary>
    public void NotifyToggleOn(Toggle toggle, bool sendCallback = true)
    {
        if (!toggles.Contains(toggle))
            throw new ArgumentException("Toggle '" + toggle.Name + "' is not in group '" + Name + "'.", nameof(toggle));
        foreach (var other in toggles.ToArray())
        {
            if (other == toggle || !other.IsOn) continue;
            if (sendCallback) other.ForceOff(notify: true);
            else other.ForceOff(notify: false);
        }
    }

    public bool AnyTogglesOn() => toggles.Any(t => t.IsOn);

    public IEnumerable<Toggle> ActiveToggles() => toggles.Where(t => t.IsOn);

    public Toggle? GetFirstActiveToggle() => toggles.FirstOrDefault(t => t.IsOn);

    public void SetAllTogglesOff(bool sendCallback = true)
    {
        var old = allowSwitchOff;
        allowSwitchOff = true;
        try
        {
            foreach (var t in toggles.ToArray())
            {
                if (sendCallback) t.IsOn = false;
                else t.SetIsOnWithoutNotify(false);
            }
        }
        finally
        {
            allowSwitchOff = old;
        }
    }

    /// <summary>One toggle on (the first joined) unless switching off is allowed; never more than one.</summary>
    public void EnsureValidState()
    {
        if (!allowSwitchOff && !AnyTogglesOn() && toggles.Count > 0)
        {
            toggles[0].IsOn = true;
            return;
        }
        var on = ActiveToggles().ToList();
        for (var i = 1; i < on.Count; i++) on[i].ForceOff(notify: true);
    }
}
