/*
 * Ties a dropdown to an option list, an index value and an object value. Awake finds the widget,
 * its event source and the text modifiers and subscribes UpdateValues; BindData then applies and
 * watches those values that are references. Their later changes arrive at UpdateList,
 * UpdateDropdown or UpdateDropdownFromOption, while a change of the widget arrives at
 * UpdateValues. Both directions rely on the options list, where position i holds the object behind
 * entry i of the dropdown.
 */
using Korvane.Engine;
using Korvane.Engine.UI;
using Korvane.VUK.Values;

namespace Korvane.VUK;

/// <summary>
/// Fills the dropdown on its object with the names of a list of objects (through the text modifiers beside
/// it) and keeps its selection in step with an index value and an object value, both ways.
/// </summary>
[VUKCategory("UI")]
[VUKDescription("Binds the options and the selection of the dropdown on this object to values.")]
public class UIDropdownDataBind : DataBindBase
{
    public GameObjectListValue optionList;
    public IntegerValue dropdownValue = new();
    public GameObjectValue selectedOption = new();

    [NonSerializedField] public Dropdown? dropdown;
    [NonSerializedField] public UIDropdownEvents? dropdownEvents;
    [NonSerializedField] public List<GameObject>? options;
    [NonSerializedField] public List<ModifyDataBindText> modifyActions = new();
    /// <summary>
    /// True while BindData or a selection handler moves the selection; UpdateValues returns at once
    /// then, so a value being shown is not written back. It covers only changes reported before the
    /// handler ends.
    /// </summary>
    [NonSerializedField] public bool updating;

    private EventSubscription? sourceSubscription;

    public UIDropdownDataBind()
    {
        optionList = new GameObjectListValue(VUKTargetType.None);
    }

    protected override void Awake()
    {
        base.Awake();
        dropdown = GetComponent<Dropdown>();
        dropdownEvents = GameObject.GetOrAddComponent<UIDropdownEvents>();
        modifyActions = BoundText.ModifiersOf<ModifyDataBindText>(this);
        sourceSubscription = dropdownEvents.Subscribe(dropdownEvents.EventName, UpdateValues);
    }

    public override List<ValidationResult> Validate()
    {
        var results = base.Validate();
        // These names are plain strings, so renaming one of the fields means changing its entry
        // here too.
        foreach (var field in new[] { "dropdownValue", "selectedOption", "optionList" })
            results.AddRange(ValidateField(field));
        return results;
    }

    public override void BindData()
    {
        base.BindData();
        if (context is null) return;
        updating = true;
        try
        {
            if (dropdownValue is not null && dropdownValue.IsReference)
            {
                BoundText.Watch(dropdownValue, context, UpdateDropdown, valueSubs);
                Select(dropdownValue.GetValue(context));
            }
            // Must run before the selected option is handled, because IndexOf searches the options
            // that UpdateList stores.
            if (optionList is not null && optionList.IsReference)
            {
                UpdateList(null);
                BoundText.Watch(optionList, context, UpdateList, valueSubs);
            }
            if (selectedOption is not null && selectedOption.IsReference)
            {
                // Comes last, so the object wins when both values are references: with index 0 and
                // an object at position 2, the dropdown ends at 2.
                Select(IndexOf(selectedOption.GetValue(context)));
                BoundText.Watch(selectedOption, context, UpdateDropdownFromOption, valueSubs);
            }
        }
        finally
        {
            // Reset in a finally, since an exception that left the flag set would silence every
            // later write-back.
            updating = false;
        }
    }

    /// <summary>Reads the option list and, when it reads one, makes one option per object, labelled with its name.</summary>
    public void UpdateList(VUKEvent? e)
    {
        if (context is null || optionList is null) return;
        options = optionList.GetValue(context);
        // A null list leaves the old entries on the dropdown, but options is already null by then:
        // IndexOf gives -1 and UpdateValues writes the index alone.
        if (options is null || !dropdown.Exists()) return;
        var labels = new List<string>(options.Count);
        foreach (var obj in options)
        {
            // A missing object still gets a label, empty before the modifiers run, so that labels
            // and options keep the same positions.
            var label = obj.Exists() ? obj.Name : "";
            foreach (var modifier in modifyActions)
                if (modifier.Exists()) label = modifier.ModifyBody(context, label) ?? "";
            labels.Add(label);
        }
        dropdown!.ClearOptions();
        dropdown.AddOptions(labels);
    }

    /// <summary>Selects the index the event's data gives.</summary>
    public void UpdateDropdown(VUKEvent e)
    {
        updating = true;
        try
        {
            Select(CoerceData<int>(e?.data));
        }
        finally
        {
            updating = false;
        }
    }

    /// <summary>Selects the option of the object the selected-option value now reads.</summary>
    public void UpdateDropdownFromOption(VUKEvent e)
    {
        if (context is null) return;
        updating = true;
        try
        {
            Select(IndexOf(selectedOption.GetValue(context)));
        }
        finally
        {
            updating = false;
        }
    }

    /// <summary>Writes the selected index, and the object at it, into the values that are references.</summary>
    public void UpdateValues(VUKEvent e)
    {
        if (updating || context is null) return;
        var widget = e?.data as Dropdown ?? dropdown;
        if (!widget.Exists()) return;
        var index = widget!.Value;
        if (dropdownValue is not null && dropdownValue.IsReference) dropdownValue.SetValue(context, index);
        // The index is written whatever it is, the object only when the index lies inside the
        // list: with three options, 2 writes both and -1 or 3 just the index.
        if (selectedOption is not null && selectedOption.IsReference && options is not null && index >= 0 && index < options.Count)
            selectedOption.SetValue(context, options[index]);
    }

    /// <summary>
    /// Gives -1 for no list, no object or an object not in the list; Select passes that on to the
    /// dropdown unchanged.
    /// </summary>
    private int IndexOf(GameObject? obj) => options is null || obj is null ? -1 : options.IndexOf(obj);

    private void Select(int index)
    {
        if (dropdown.Exists()) dropdown!.Value = index;
    }

    protected override void OnDestroy()
    {
        sourceSubscription?.Unsubscribe();
        sourceSubscription = null;
        base.OnDestroy();
    }
}
