using Korvane.Engine;
using Korvane.VUK.Values;

namespace Korvane.VUK;

/// <summary>Something that answers a boolean through a <see cref="Deferred"/>.</summary>
[VUKAllowSubObjects]
public abstract class VUKCondition : VUKComponent
{
    /// <summary>Inverts the answer; read with the check's context each time an answer arrives.</summary>
    public BoolValue negate = new(false);

    public override List<ValidationResult> Validate()
    {
        var results = base.Validate();
        if (Transform.Parent is null)
            results.Add(ValidationResult.Warning(this, "", "Please move this Condition to be a child of a Game Object that will run it (such as a State Machine, State, or Quest)"));
        return results;
    }

    /// <summary>The test itself; resolves with a boolean. Objects it matched may be added to <paramref name="newTargets"/>.</summary>
    public abstract Deferred DoCheck(VUKContext context, List<GameObject> newTargets);

    /// <summary>
    /// The answer of <see cref="DoCheck"/>, inverted when <see cref="negate"/> is true. A check that fails
    /// passes its error through; one that throws answers a failed Deferred instead of throwing.
    /// </summary>
    public Deferred Check(VUKContext context, List<GameObject> newTargets)
    {
        Deferred answer;
        try
        {
            answer = DoCheck(context, newTargets)
                ?? throw new InvalidOperationException(Name + " answered no result");
        }
        catch (Exception ex)
        {
            EngineLog.Exception(ex, this);
            return Deferred.Fail(ex);
        }
        return answer.AddCallback((result, _) =>
        {
            var state = result is true;
            return negate is not null && negate.GetValue(context) ? !state : state;
        });
    }
}
