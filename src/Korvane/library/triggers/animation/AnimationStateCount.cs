using Korvane.Engine;

namespace Korvane.VUK;

/// <summary>
/// Counts, over the target objects and their descendants (inactive ones included), the animators and the
/// clips playing on their base layer whose name matches. During a blend an animator plays two clips, so the
/// matches can outnumber the animators.
/// </summary>
internal static class AnimationStateCount
{
    public static (int Animators, int Matches) Count(VUKTarget? target, VUKContext context, Func<string> stateName, List<AnimatorClipInfo> clips)
    {
        var animators = 0;
        var matches = 0;
        foreach (var obj in (target ?? new VUKTarget()).GetTargets(context))
        {
            if (!obj.Exists()) continue;
            foreach (var animator in obj.GetComponentsInChildren<Animator>(true))
            {
                animators++;
                animator.GetCurrentAnimatorClipInfo(0, clips);
                foreach (var clip in clips)
                    if (string.Equals(clip.Clip?.Name, stateName(), StringComparison.Ordinal)) matches++;
            }
        }
        return (animators, matches);
    }
}
