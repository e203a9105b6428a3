using Korvane.Engine;
using Korvane.VUK;
using Korvane.VUK.Extensions;

namespace Korvane.AI;

/// <summary>The walk parameter that waypoint and navigation-mesh agents drive on an animation controller.</summary>
internal static class WalkAnimation
{
    /// <summary>The animation controller of the target's first object, resolved for the agent's own object.</summary>
    public static Animator? Find(VUKTarget? target, GameObject owner) =>
        target?.First(new VUKContext(owner))?.GetComponent<Animator>();

    /// <summary>A float parameter gets the speed × multiplier (when the multiplier is not 0); a bool parameter gets <paramref name="walking"/>.</summary>
    public static void Write(Animator? animator, string? parameter, float speed, float multiplier, bool walking)
    {
        if (animator is null || !animator.HasParameter(parameter)) return;
        var found = animator.GetParameter(parameter)!;
        if (found.Type == AnimatorControllerParameterType.Float)
        {
            if (multiplier != 0f) animator.SetFloat(found.Name, speed * multiplier);
        }
        else if (found.Type == AnimatorControllerParameterType.Bool)
        {
            animator.SetBool(found.Name, walking);
        }
    }

    /// <summary>A bool parameter goes false once the agent has stopped.</summary>
    public static void Rest(Animator? animator, string? parameter)
    {
        if (animator is null || !animator.HasParameter(parameter)) return;
        var found = animator.GetParameter(parameter)!;
        if (found.Type == AnimatorControllerParameterType.Bool) animator.SetBool(found.Name, false);
    }
}
