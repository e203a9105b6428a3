using Korvane.Engine;

namespace Korvane.VUK;

/// <summary>
/// What the particle conditions share: the particle system of each target object is tested, and
/// <see cref="evaluationRequirement"/> is judged over (passing systems, tested systems). Objects without a
/// system are not counted; the caller's new targets are left alone.
/// </summary>
public abstract class ParticleSystemCondition : VUKCondition
{
    public VUKTarget target = new();

    /// <summary>No constructor value: None (no system passes) until the scene sets it.</summary>
    public EvaluationRequirement evaluationRequirement;

    /// <summary>Reads the comparison settings once for the check.</summary>
    private protected virtual void ReadSettings(VUKContext context) { }

    private protected abstract bool Passes(ParticleSystem system);

    private protected virtual string[] ValidatedFields => new[] { "target" };

    public override List<ValidationResult> Validate() =>
        ParticleActions.Validate(this, base.Validate(), target, ValidatedFields);

    public override Deferred DoCheck(VUKContext context, List<GameObject> newTargets)
    {
        ReadSettings(context);
        var tested = 0;
        var passed = 0;
        ParticleActions.EachSystem(target ?? new VUKTarget(), context, system =>
        {
            tested++;
            if (Passes(system)) passed++;
        });
        return Deferred.Succeed(EvaluationUtilities.Evaluate(evaluationRequirement, passed, tested));
    }
}
