namespace Korvane.VUK;

/// <summary>
/// Gives the bound widgets on the target objects a new context: the owner and targets it names, the run
/// context's scope. An owner of None gives an ownerless context, which the widgets accept.
/// </summary>
[VUKCategory("UI")]
[VUKDescription("Gives the bound widgets of the target objects a new context.")]
public class SetUIContextAction : VUKInstantAction
{
    public VUKTarget target = new();
    public VUKTarget newOwner = new();
    public VUKTarget newTargets = new();

    public override List<ValidationResult> Validate()
    {
        var results = base.Validate();
        foreach (var field in new[] { "target", "newOwner", "newTargets" }) results.AddRange(ValidateField(field));
        if (target is not null && target.type == VUKTargetType.None)
            results.Add(ValidationResult.Warning(this, "target", "Setting the target to None will make the action do nothing."));
        if (newOwner is not null && newOwner.type == VUKTargetType.None)
            results.Add(ValidationResult.Error(this, "newOwner", "Setting the newOwner to None will cause runtime errors."));
        return results;
    }

    public override void DoAction(VUKContext context)
    {
        var owner = newOwner?.First(context);
        var made = new VUKContext(context, owner, newTargets?.GetTargets(context) ?? new List<Korvane.Engine.GameObject>());
        target?.WithTargets(context, obj => obj.GetComponent<DataBindBase>()?.SetContext(made));
    }
}
