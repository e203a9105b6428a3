using Korvane.Engine;
using Korvane.Engine.UI;

namespace Korvane.VUK;

/// <summary>
/// Fires "UIToggleGroupEvent" with the group whenever one of its toggles is switched on or off. The toggles
/// watched are the active ones that belonged to the group when this source was created; later members are not.
/// </summary>
[VUKCategory("UI")]
[VUKDescription("Fires UIToggleGroupEvent when any toggle of the toggle group on this object changes state.")]
public class UIToggleGroupEvents : DataBindingEvents<ToggleGroup>
{
    /// <summary>The name of the toggle a group trigger watches; informative only.</summary>
    [NonSerializedField] public string? toggleName;

    [NonSerializedField] public List<Toggle> togglesInGroup = new();

    private readonly Action<bool> onChanged;

    public UIToggleGroupEvents()
    {
        onChanged = OnChanged;
    }

    public List<Toggle> groupToggles => togglesInGroup;

    public override string EventName => "UIToggleGroupEvent";

    protected override void Awake()
    {
        base.Awake();
        togglesInGroup = new List<Toggle>();
        if (source is null) return;
        foreach (var toggle in GameObject.FindObjectsOfType<Toggle>())
        {
            if (toggle.Group != source) continue;
            togglesInGroup.Add(toggle);
            toggle.OnValueChanged.AddListener(onChanged);
        }
    }

    protected override void OnDestroy()
    {
        foreach (var toggle in togglesInGroup) toggle.OnValueChanged.RemoveListener(onChanged);
        togglesInGroup.Clear();
        base.OnDestroy();
    }

    private void OnChanged(bool _) => FireEvent(EventName, source);
}
