using Korvane.Engine;
using Korvane.VUK.Values;

namespace Korvane.VUK;

/// <summary>
/// Fires a named event on the first event manager of each target object, or on the global bus when the target
/// is none, with the run context as the event's data, so a listener can see who fired and on what.
/// </summary>
[VUKDescription("Fires a named event on its targets or on the global bus.")]
public class FireEventAction : VUKInstantAction
{
    /// <summary>Whose buses to fire on; a target of type None means the global bus.</summary>
    public VUKTarget target = new();

    public StringValue eventName = new("");

    public override List<ValidationResult> Validate()
    {
        var results = base.Validate();
        results.AddRange(ValidateField("target"));
        results.AddRange(ValidateField("eventName"));
        if (eventName is not null && !eventName.IsReference && string.IsNullOrEmpty(eventName.value))
            results.Add(ValidationResult.Warning(this, "eventName", "The event name is empty, so nothing will happen."));
        return results;
    }

    public override void DoAction(VUKContext context)
    {
        if (target is null || target.type == VUKTargetType.None)
        {
            var name = EventNames.Read(eventName, context, this);
            if (name is not null) VUKEventManager.FireGlobalEvent(context.owner, name, context);
            return;
        }
        target.WithTargets(context, obj =>
        {
            var manager = obj.GetComponent<VUKEventManager>();
            if (manager is null) return;
            var name = EventNames.Read(eventName, context, this);
            if (name is not null) manager.FireEvent(name, context);
        });
    }
}
