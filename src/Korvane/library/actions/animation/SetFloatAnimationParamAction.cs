using Korvane.Engine;
using Korvane.VUK.Values;

namespace Korvane.VUK;

/// <summary>Sets a float parameter of the target objects' animators; with revertOnStop the former values come back when it stops.</summary>
[VUKCategory("Animation")]
[VUKDescription("Sets a float parameter of the target animators.")]
public class SetFloatAnimationParamAction : SetAnimationParamAction<float, FloatValue>
{
    private protected override float Read(Animator animator, string name) => animator.GetFloat(name);

    private protected override void Write(Animator animator, string name, float v) => animator.SetFloat(name, v);
}
