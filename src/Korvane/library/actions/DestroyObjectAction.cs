using Korvane.Engine;

namespace Korvane.VUK;

/// <summary>Destroys its target objects, also through the multiplayer service when there is one.</summary>
[VUKCategory("GameObject")]
[VUKDescription("Destroys the target objects, also on the clients of a multiplayer game.")]
public class DestroyObjectAction : VUKInstantAction
{
    public VUKTarget target = new();
    public bool destroyOnClients = true;

    // It finishes inside Run all the same; containers just do not count it as instant.
    public override bool IsInstant => false;

    public override List<ValidationResult> Validate()
    {
        var results = base.Validate();
        results.AddRange(ValidateField("target"));
        if (target is not null && target.type == VUKTargetType.None)
            results.Add(ValidationResult.Warning(this, "target", "No target is specified, so nothing will happen."));
        return results;
    }

    public override void DoAction(VUKContext context)
    {
        var service = destroyOnClients ? SpawnAction.MultiplayerService() : null;
        target?.WithTargets(context, obj =>
        {
            service?.Destroy(obj);
            Destroy(obj);
        });
    }
}
