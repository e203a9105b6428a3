using Korvane.Engine;
using Korvane.Engine.UI;
using Korvane.VUK.Values;

namespace Korvane.VUK;

/// <summary>
/// Gives the targets' input fields the text-entry focus (selecting and activating them), or takes it away.
/// With <see cref="revertOnStop"/> it stays running and, when stopped, gives focus back to the fields that
/// had it and takes it from the others, in the order they were met.
/// </summary>
[VUKCategory("UI")]
[VUKDescription("Focuses or unfocuses the target objects' input fields.")]
public class FocusInputFieldAction : VUKAction
{
    public VUKTarget target = new();
    public BoolValue focus = new();
    public bool revertOnStop;

    /// <summary>Whether each field was being edited when the run began; filled only with <see cref="revertOnStop"/>.</summary>
    [NonSerializedField] public OrderedDictionary<InputField, bool>? originalValues;

    public override bool IsContinuous => revertOnStop;

    public override bool IsInstant => !revertOnStop;

    public override List<ValidationResult> Validate()
    {
        var results = base.Validate();
        results.AddRange(ValidateField("target"));
        results.AddRange(ValidateField("field"));
        if (target is not null && target.type == VUKTargetType.None)
            results.Add(ValidationResult.Warning(this, "target", "No target is specified, so nothing will happen."));
        return results;
    }

    public override Deferred Run(VUKContext context)
    {
        if (IsRunning) return runDeferred!;
        var run = base.Run(context);
        var records = new OrderedDictionary<InputField, bool>(ReferenceEqualityComparer.Instance);
        originalValues = records;
        target?.WithTargets(context, obj =>
        {
            var field = obj.GetComponent<InputField>();
            if (field is null) return;
            // A field met again overwrites its entry.
            if (revertOnStop) records[field] = field.IsFocused;
            SetFocus(field, focus is not null && focus.GetValue(context));
        });
        if (!IsContinuous) Stop();
        return run;
    }

    public override bool Stop()
    {
        if (!IsRunning) return false;
        if (revertOnStop && originalValues is not null)
            foreach (var (field, hadFocus) in originalValues)
                if (field.Exists()) SetFocus(field, hadFocus);
        originalValues = null;
        return base.Stop();
    }

    private static void SetFocus(InputField field, bool on)
    {
        if (!on)
        {
            field.DeactivateInputField();
            return;
        }
        EventSystem.Current?.SetSelectedGameObject(field.GameObject);
        field.ActivateInputField();
    }
}
