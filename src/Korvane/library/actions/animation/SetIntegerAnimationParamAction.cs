using Korvane.Engine;
using Korvane.VUK.Values;

namespace Korvane.VUK;

/// <summary>Sets a integer parameter of the target objects' animators; with revertOnStop the former values come back when it stops.</summary>
[VUKCategory("Animation")]
[VUKDescription("Sets a integer parameter of the target animators.")]
public class SetIntegerAnimationParamAction : SetAnimationParamAction<int, IntegerValue>
{
    private protected override int Read(Animator animator, string name) => animator.GetInteger(name);

    private protected override void Write(Animator animator, string name, int v) => animator.SetInteger(name, v);
}
