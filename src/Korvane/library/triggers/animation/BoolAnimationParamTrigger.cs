using Korvane.Engine;
using Korvane.VUK.Values;

namespace Korvane.VUK;

/// <summary>
/// Fires once per registered animator whose bool parameter changed, with whether the new value equals
/// <see cref="comparison"/> and that animator's object; frames without a change fire nothing.
/// </summary>
[VUKCategory("Animation")]
[VUKDescription("Fires when a bool parameter of the target animators changes.")]
public class BoolAnimationParamTrigger : AnimationParamTrigger<bool>
{
    public BoolValue comparison = new();

    public BoolAnimationParamTrigger()
    {
        checkOnStart = true;
    }

    private protected override bool Read(Animator animator, string name) => animator.GetBool(name);

    private protected override void Check(Animator[] animators)
    {
        var states = animatorStates!;
        foreach (var animator in animators)
        {
            // A listener may stop the trigger from inside a fire.
            if (!IsListening) return;
            if (animator.IsDestroyed) continue;
            var a = Read(animator, boolParamName);
            if (a == states[animator]) continue;
            states[animator] = a;
            Fire(a == (comparison?.GetValue(KeptContext) ?? false), new List<GameObject> { animator.GameObject });
        }
    }
}
