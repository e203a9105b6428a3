using Korvane.Engine;
using Korvane.VUK.Values;

namespace Korvane.VUK;

/// <summary>Sets a bool parameter of the target objects' animators; with revertOnStop the former values come back when it stops.</summary>
[VUKCategory("Animation")]
[VUKDescription("Sets a bool parameter of the target animators.")]
public class SetBoolAnimationParamAction : SetAnimationParamAction<bool, BoolValue>
{
    private protected override bool Read(Animator animator, string name) => animator.GetBool(name);

    private protected override void Write(Animator animator, string name, bool v) => animator.SetBool(name, v);
}
