namespace Korvane.VUK;

/// <summary>The authoring and run-time messages the animation triggers and conditions share.</summary>
internal static class AnimationMessages
{
    public const string TriggerNoTarget = "Target is set to None, which will cause this trigger to have no effect.";
    public const string ConditionNoTarget = "No target is specified, nothing will happpen.";
    public const string ConditionBlankParameter = "Parameter name is blank, this is probably not what you want.";
    public const string NoAnimatorAttached = "No Animator is attatched to the target.";
}
