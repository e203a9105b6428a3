/*
 * Polls the target animators while listening and fires when the clip count starts or stops meeting
 * the requirement. StartListening caches the context and clip name, Update calls Check each frame,
 * and Check takes fresh counts from AnimationStateCount and weighs them against the inherited
 * triggered flag to choose ON, OFF or nothing. StopListening clears the cached values.
 */
using Korvane.Engine;
using Korvane.VUK.Values;

namespace Korvane.VUK;

/// <summary>
/// Every frame counts the clips named <see cref="stateName"/> playing on the base layer of the animators on
/// the targets and below them, and edge-fires on <see cref="requirement"/>. Although it declares itself
/// ON-only, it fires OFF as well when the requirement stops holding.
/// </summary>
[VUKCategory("Animation")]
[VUKDescription("Fires when the target animators play, or stop playing, the clip of the given name.")]
public class AnimationStateTrigger : VUKTrigger
{
    public VUKTarget target = new();
    public EvaluationRequirement requirement = EvaluationRequirement.Any;

    /// <summary>The name of the clip that plays, not of a controller state.</summary>
    public StringValue stateName = new();

    [NonSerializedField] public VUKContext? cachedContext;
    [NonSerializedField] public string? cachedStateName;
    [NonSerializedField] public int animatorCount;
    [NonSerializedField] public int validClipCount;
    [NonSerializedField] public Animator[]? animators;
    [NonSerializedField] public AnimatorClipInfo[]? clipInfo;

    /// <summary>
    /// Scratch list lent to each count, so that polling does not need a new one every frame.
    /// </summary>
    private readonly List<AnimatorClipInfo> clips = new();

    public AnimationStateTrigger()
    {
        checkOnStart = true;
    }

    public override VUKTriggerType TriggerType => VUKTriggerType.FiresOnOnly;

    public override List<ValidationResult> Validate()
    {
        var results = base.Validate();
        results.AddRange(ValidateField("target"));
        results.AddRange(ValidateField("stateName"));
        if ((target?.type ?? VUKTargetType.None) == VUKTargetType.None)
            results.Add(ValidationResult.Warning(this, "target", AnimationMessages.TriggerNoTarget));
        if (string.IsNullOrEmpty(stateName?.value))
            results.Add(ValidationResult.Warning(this, "stateName", "No animation state name is set, the trigger will have no effect."));
        return results;
    }

    public override Deferred StartListening(VUKContext context, TriggerCallback? callback)
    {
        cachedContext = context;
        // The name is read once per start, so a later change of the value goes unnoticed until
        // StartListening runs again. A start made while already listening refreshes it too.
        cachedStateName = stateName?.GetValue(context);
        return base.StartListening(context, callback);
    }

    public override void StopListening()
    {
        if (!IsListening) return;
        base.StopListening();
        cachedContext = null;
        cachedStateName = null;
    }

    protected override void Update()
    {
        if (IsListening) Check();
    }

    public void Check()
    {
        // Check does not test IsListening itself; called directly after a stop, it finds the
        // cached values null and works with a new context and an empty name.
        var name = cachedStateName;
        (animatorCount, validClipCount) = AnimationStateCount.Count(target, cachedContext ?? new VUKContext(GameObject), () => name ?? "", clips);
        // True is chosen only while triggered is false, and false only while it is true; null
        // means no edge, so a steady state does not fire again. With One, a first match gives ON
        // and a second match gives OFF. With All, zero animators count as holding, since 0 == 0.
        bool? fire = requirement switch
        {
            EvaluationRequirement.None => !triggered && validClipCount == 0 ? true : triggered && validClipCount > 0 ? false : null,
            EvaluationRequirement.One => !triggered && validClipCount == 1 ? true : triggered && validClipCount != 1 ? false : null,
            EvaluationRequirement.Any => !triggered && validClipCount > 0 ? true : triggered && validClipCount == 0 ? false : null,
            EvaluationRequirement.All => !triggered && validClipCount == animatorCount ? true : triggered && validClipCount != animatorCount ? false : null,
            _ => null,
        };
        // Both edges pass an empty list, so the matching objects are not reported as targets.
        if (fire is { } state) Fire(state, new List<GameObject>());
    }
}
