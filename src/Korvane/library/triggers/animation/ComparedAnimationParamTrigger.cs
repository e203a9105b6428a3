using Korvane.Engine;
using Korvane.VUK.Values;

namespace Korvane.VUK;

/// <summary>
/// The float and integer parameter triggers: every frame each registered animator whose value passes the
/// comparison counts, takes that value as its stored one and adds its object to a new list; then the trigger
/// fires with the requirement's verdict and that list, in every frame, without edge detection. None counts an
/// animator whose value changed since it last counted.
/// </summary>
public abstract class ComparedAnimationParamTrigger<T> : AnimationParamTrigger<T>
{
    public ComparisonType comparisonType = ComparisonType.None;
    public EvaluationRequirement evaluationRequirement = EvaluationRequirement.Any;

    /// <summary>The InRange tolerance, an integer for both the float and the integer trigger.</summary>
    public IntegerValue range = new();

    /// <summary>Whether the animator counts: its value <paramref name="a"/>, against the comparison read now.</summary>
    private protected abstract bool Counts(T a, T stored, VUKContext context);

    private protected override void Check(Animator[] animators)
    {
        var states = animatorStates!;
        var context = KeptContext;
        var counted = new List<GameObject>();
        var registered = 0;
        foreach (var animator in animators)
        {
            if (animator.IsDestroyed) continue;
            registered++;
            var a = Read(animator, boolParamName);
            if (!Counts(a, states[animator], context)) continue;
            states[animator] = a;
            counted.Add(animator.GameObject);
        }
        // A requirement the trigger does not know ends the check without a fire.
        if (!Enum.IsDefined(evaluationRequirement)) return;
        Fire(EvaluationUtilities.Evaluate(evaluationRequirement, counted.Count, registered), counted);
    }
}
