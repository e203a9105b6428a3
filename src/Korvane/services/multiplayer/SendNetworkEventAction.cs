using Korvane.VUK;
using Korvane.VUK.Values;

namespace Korvane.Multiplayer;

/// <summary>
/// Sends a named event, with the typed value its reference names (false when it names none), through the
/// entity of each target; targets without an entity are skipped. No service is needed.
/// </summary>
[VUKCategory("Multiplayer")]
[VUKDescription("Sends a named event with a value to the other peers of the target objects.")]
public class SendNetworkEventAction : VUKInstantAction
{
    public VUKTarget target = new();
    public StringValue eventName = new();
    public ValueReference value = new();

    public override void DoAction(VUKContext context) =>
        target?.WithTargets(context, obj =>
        {
            if (obj.GetComponent<IMultiplayerEntity>() is not { } entity) return;
            var variable = string.IsNullOrEmpty(value?.referenceName) ? null : value.GetValue(context);
            var name = eventName?.GetValue(context) ?? "";
            if (variable is not null) entity.SendEvent(name, variable);
            else entity.SendEvent(name, false);
        });
}
