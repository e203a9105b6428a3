/*
 * Checks the triggers and conditions that read Animator parameters, playing clips and animation
 * events. Each test builds tagged actors on one small controller, makes a trigger or condition
 * under the shared owner, and points it at the tag. Triggers start through Listen and are driven
 * by EngineLoop.Step, with their firings collected in the journal; conditions are asked directly
 * through Answer. Objects and settings must exist before Listen, since targets are resolved there.
 * Several tests pin differences between similar classes, so a change that makes them uniform will
 * fail here.
 */
using Korvane.Engine;
using Korvane.Tests.Runtime.Containers;
using Korvane.VUK;
using Korvane.VUK.Values;

namespace Korvane.Tests.Library.Triggers;

/// <summary>Animation parameter, state and event triggers and conditions.</summary>
public sealed class AnimationTriggerTests
{
    /// <summary>
    /// One step at 60 frames a second is far shorter than the half second blend, so a test can look
    /// at the animator in the middle of it.
    /// </summary>
    private const float Frame = 1f / 60f;

    // "Walk" blends into "Run" over half a second when Fast is set; both play the same clip "Stride".
    private const string Controller = """
        { "parameters": [ { "name": "Speed", "type": "Float" }, { "name": "Count", "type": "Int" },
                          { "name": "Open", "type": "Bool" }, { "name": "Fast", "type": "Bool" } ],
          "clips": [ { "name": "Idle", "length": 1, "loop": true }, { "name": "Stride", "length": 1, "loop": true } ],
          "layers": [ { "defaultState": "Idle", "states": [
            { "name": "Idle", "clip": "Idle", "transitions": [ { "to": "Walk", "conditions": [ { "mode": "If", "parameter": "Open" } ] } ] },
            { "name": "Walk", "clip": "Stride", "transitions": [ { "to": "Run", "duration": 0.5, "conditions": [ { "mode": "If", "parameter": "Fast" } ] } ] },
            { "name": "Run", "clip": "Stride" } ] } ] }
        """;

    private readonly GameObject owner;
    private readonly Journal journal = new();
    private readonly VUKContext context;

    public AnimationTriggerTests()
    {
        // The reset comes first so that tagged objects from an earlier test are not found by this
        // one.
        EngineLoop.Reset();
        owner = new GameObject("Owner");
        context = new VUKContext(owner);
    }

    /// <summary>
    /// The default tag is the one Tagged() looks for, so an actor is a target unless the caller
    /// passes another tag. Children get "Untagged" to be reached through their parent only.
    /// </summary>
    private static Animator Actor(string name, GameObject? parent = null, string tag = "Respawn")
    {
        var go = new GameObject(name) { Tag = tag };
        if (parent is not null) go.Transform.SetParent(parent.Transform, false);
        var animator = go.AddComponent<Animator>();
        animator.RuntimeAnimatorController = AnimatorController.Parse(Controller);
        return animator;
    }

    private static VUKTarget Tagged(string tag = "Respawn") => new(VUKTargetType.Tagged, tag);

    private T Make<T>() where T : VUKComponent => Tree.Add<T>(owner, typeof(T).Name);

    private void Listen(VUKTrigger trigger) => trigger.StartListening(context, journal.Hear);

    /// <summary>
    /// The result is read straight after DoCheck, so the condition has to resolve within the call;
    /// a pending result would fail the type check.
    /// </summary>
    private bool Answer(VUKCondition condition) => Assert.IsType<bool>(condition.DoCheck(context, new List<GameObject>()).result);

    private FloatAnimationParamTrigger FloatTrigger(string parameter = "Speed")
    {
        var trigger = Make<FloatAnimationParamTrigger>();
        trigger.target = Tagged();
        trigger.parameterName = new StringValue(parameter);
        return trigger;
    }

    [Fact]
    public void Float_trigger_with_its_defaults_fires_on_with_the_changed_objects_and_off_in_every_other_frame()
    {
        var a = Actor("A");
        var b = Actor("B");
        var trigger = FloatTrigger();
        // With ComparisonType.None the trigger compares nothing and instead counts an animator in
        // the frame where its value has changed.
        Assert.Equal((ComparisonType.None, EvaluationRequirement.Any), (trigger.comparisonType, trigger.evaluationRequirement));
        Listen(trigger);
        Assert.Empty(journal.Fires); // no check at start
        EngineLoop.Step(Frame);
        // The four steps see no change, B changed, no change, and both changed, which gives the
        // four lines expected below.
        b.SetFloat("Speed", 2f);
        EngineLoop.Step(Frame);
        EngineLoop.Step(Frame);
        a.SetFloat("Speed", 1f);
        b.SetFloat("Speed", 3f);
        EngineLoop.Step(Frame);
        Assert.Equal(new[] { "OFF[]", "ON[B]", "OFF[]", "ON[A,B]" }, journal.Lines);
        // Two firings must not share a list, or a later frame would alter what an earlier listener
        // was handed.
        Assert.NotSame(journal.Fires[0].Targets, journal.Fires[2].Targets);
        // Despite its name, boolParamName holds the parameter name for a float trigger too.
        Assert.Equal("Speed", trigger.boolParamName);
    }

    /// <summary>
    /// InRange counts values whose distance from the comparison is at most the range: with
    /// comparison 1 and range 1, 1.5 and 2 pass, while 2.5 is 1.5 away and fails. The values belong
    /// to A, B and C in that order.
    /// </summary>
    [Theory]
    [InlineData(ComparisonType.InRange, 1f, 0, new[] { 1f, 1.0001f, 0.9999f }, "A")] // range 0: exactly 1 only
    [InlineData(ComparisonType.InRange, 1f, 1, new[] { 1.5f, 2f, 2.5f }, "A,B")]
    [InlineData(ComparisonType.GreaterThan, 1f, 0, new[] { 1f, 2f, 0f }, "B")]
    [InlineData(ComparisonType.LessThanOrEqualTo, 1f, 0, new[] { 1f, 2f, 0f }, "A,C")]
    [InlineData(ComparisonType.NotEqual, 1f, 0, new[] { 1f, 2f, 0f }, "B,C")]
    public void Float_trigger_counts_the_animators_whose_value_passes(ComparisonType type, float comparison, int range, float[] values, string counted)
    {
        var actors = new[] { Actor("A"), Actor("B"), Actor("C") };
        // The values are set before Listen, so nothing changes while the trigger listens. The
        // firings therefore come from the comparison and not from a change.
        for (var i = 0; i < actors.Length; i++) actors[i].SetFloat("Speed", values[i]);
        var trigger = FloatTrigger();
        trigger.comparisonType = type;
        trigger.comparison = new FloatValue(comparison);
        trigger.range = new IntegerValue(range);
        Listen(trigger);
        EngineLoop.Step(Frame);
        EngineLoop.Step(Frame);
        Assert.Equal(new[] { "ON[" + counted + "]", "ON[" + counted + "]" }, journal.Lines); // again every frame
    }

    /// <summary>
    /// With nothing registered the count is 0 of 0. All holds because the count equals the total,
    /// and Any fails because nothing counted, so the same empty table gives opposite states.
    /// </summary>
    [Theory]
    [InlineData(EvaluationRequirement.All, true)]
    [InlineData(EvaluationRequirement.Any, false)]
    public void A_parameter_trigger_over_targets_without_the_parameter_registers_nothing(EvaluationRequirement requirement, bool state)
    {
        Actor("A");
        new GameObject("Bare") { Tag = "Respawn" };
        var trigger = FloatTrigger("Missing");
        trigger.evaluationRequirement = requirement;
        Listen(trigger);
        // The table exists but is empty: A has an Animator without this parameter, and Bare has no
        // Animator at all.
        Assert.Empty(trigger.animatorStates!);
        EngineLoop.Step(Frame);
        EngineLoop.Step(Frame);
        var line = (state ? "ON" : "OFF") + "[]";
        Assert.Equal(new[] { line, line }, journal.Lines);
    }

    [Fact]
    public void Parameter_triggers_register_only_active_animators_and_rebuild_at_every_start()
    {
        var a = Actor("A");
        var b = Actor("B");
        // B is switched off before the start, because the table is filled when listening begins.
        b.GameObject.SetActive(false);
        var trigger = Make<IntegerAnimationParamTrigger>();
        trigger.target = Tagged();
        trigger.parameterName = new StringValue("Count");
        Listen(trigger);
        Assert.Equal(new[] { a }, trigger.animatorStates!.Keys);

        // C appears after the table was built, so only a rebuild can bring it in.
        var c = Actor("C");
        var listening = trigger.listenDeferred;
        // The caller keeps the same deferred, so whoever waits on the first start is not cut off
        // by the second.
        Assert.Same(listening, trigger.StartListening(context, journal.Hear)); // already listening, yet rebuilt
        Assert.Equal(new[] { a, c }, trigger.animatorStates!.Keys);

        trigger.StopListening();
        // Stopping drops the table and the name, so no animator is held on to between two runs.
        Assert.Null(trigger.animatorStates);
        Assert.Equal("", trigger.boolParamName);
    }

    [Fact]
    public void A_destroyed_animator_is_passed_over_and_leaves_the_total_of_all()
    {
        var a = Actor("A");
        var b = Actor("B");
        // Only A matches at first, since B's Count is still 0. That is 1 of 2, and All fails.
        a.SetInteger("Count", 5);
        var trigger = Make<IntegerAnimationParamTrigger>();
        trigger.target = Tagged();
        trigger.parameterName = new StringValue("Count");
        trigger.comparisonType = ComparisonType.Equal;
        trigger.comparison = new IntegerValue(5);
        trigger.evaluationRequirement = EvaluationRequirement.All;
        Listen(trigger);
        EngineLoop.Step(Frame);
        // Once B is gone the total falls to 1, so A alone satisfies All.
        EngineObject.Destroy(b.GameObject);
        EngineLoop.Step(Frame);
        // The OFF line still names A: the list holds the animators that passed, even when the
        // requirement as a whole is not met.
        Assert.Equal(new[] { "OFF[A]", "ON[A]" }, journal.Lines);
    }

    /// <summary>
    /// In 64 bits, MIN − MAX is −4294967295, far outside a range of 2147483647; in 32 bits it would
    /// wrap to 1 and pass. Against 0 the distance is 2147483648, just one more than the range.
    /// </summary>
    [Theory]
    [InlineData(ComparisonType.LessThan, 1, 0, true)]          // MIN − 1 would wrap to MAX in 32 bits
    [InlineData(ComparisonType.GreaterThan, int.MaxValue, 0, false)]
    [InlineData(ComparisonType.InRange, int.MaxValue, int.MaxValue, false)] // |MIN − MAX| overflows 32 bits
    [InlineData(ComparisonType.InRange, 0, int.MaxValue, false)]            // |MIN| has no 32-bit value
    [InlineData(ComparisonType.Equal, int.MinValue, 0, true)]
    public void Integer_parameters_of_int_min_compare_in_64_bits(ComparisonType type, int comparison, int range, bool counts)
    {
        var a = Actor("A");
        a.SetInteger("Count", int.MinValue);
        var trigger = Make<IntegerAnimationParamTrigger>();
        trigger.target = Tagged();
        trigger.parameterName = new StringValue("Count");
        trigger.comparisonType = type;
        trigger.comparison = new IntegerValue(comparison);
        trigger.range = new IntegerValue(range);
        Listen(trigger);
        EngineLoop.Step(Frame);
        Assert.Equal(counts ? "ON[A]" : "OFF[]", Assert.Single(journal.Lines));

        // The condition gets the same settings as the trigger, so that both are held to the same
        // arithmetic.
        var condition = Make<IntegerAnimationParamCondition>();
        condition.target = Tagged();
        condition.parameterName = new StringValue("Count");
        condition.comparisonType = type;
        condition.comparison = new IntegerValue(comparison);
        condition.range = new IntegerValue(range);
        Assert.Equal(counts, Answer(condition));
    }

    [Fact]
    public void Bool_trigger_fires_once_per_change_and_per_animator()
    {
        var a = Actor("A");
        var b = Actor("B");
        var trigger = Make<BoolAnimationParamTrigger>();
        trigger.target = Tagged();
        trigger.parameterName = new StringValue("Open");
        trigger.comparison = new BoolValue(true);
        Listen(trigger);
        // Open is false from the beginning, and the first frame must not report that as a change.
        EngineLoop.Step(Frame);
        Assert.Empty(journal.Fires);
        a.SetBool("Open", true);
        b.SetBool("Open", true);
        EngineLoop.Step(Frame);
        // This second step changes nothing and must add no line. The float trigger, by contrast,
        // fires in each frame.
        EngineLoop.Step(Frame);
        a.SetBool("Open", false);
        EngineLoop.Step(Frame);
        // A and B changed in the same frame and still get one firing each, so a listener sees one
        // animator at a time.
        Assert.Equal(new[] { "ON[A]", "ON[B]", "OFF[A]" }, journal.Lines);
    }

    [Fact]
    public void Float_condition_with_all_counts_an_object_without_an_animator_in_its_total()
    {
        var a = Actor("A");
        // Bare carries the tag but has no Animator. It cannot match, yet it raises the total to 2,
        // so All fails with 1 of 2.
        var bare = new GameObject("Bare") { Tag = "Respawn" };
        a.SetFloat("Speed", 2f);
        var condition = Make<FloatAnimationParamCondition>();
        condition.target = Tagged();
        condition.parameterName = new StringValue("Speed");
        condition.comparisonType = ComparisonType.Equal;
        condition.comparison = new FloatValue(2f);
        condition.requirement = EvaluationRequirement.All;
        using var log = EngineLog.Capture();
        Assert.False(Answer(condition));
        var info = Assert.Single(log.Entries);
        // The log entry points at the object that lacks the Animator, so a reader can find it. The
        // entries are checked here, before the further answers below.
        Assert.Equal((LogSeverity.Info, "No Animator is attatched to the target.", (EngineObject?)bare), (info.Severity, info.Message, info.Context));

        // One asks for exactly one match and ignores the total, so Bare no longer matters.
        condition.requirement = EvaluationRequirement.One;
        Assert.True(Answer(condition));
        condition.requirement = (EvaluationRequirement)9;
        Assert.True(Answer(condition)); // an unknown requirement holds here
        // In a condition None matches nothing, while in the float trigger it means any change. A
        // condition is asked once and has no earlier value to compare with.
        condition.comparisonType = ComparisonType.None;
        condition.requirement = EvaluationRequirement.Any;
        Assert.False(Answer(condition)); // None never counts
    }

    [Fact]
    public void Bool_condition_warns_about_each_object_it_cannot_read()
    {
        var a = Actor("A");
        var b = Actor("B");
        var bare = new GameObject("Bare") { Tag = "Respawn" };
        a.SetBool("Open", true);
        var condition = Make<BoolAnimationParamCondition>();
        condition.target = Tagged();
        condition.parameterName = new StringValue("Open");
        // A is true and B is false, so exactly one of them matches whichever value is compared,
        // and One holds.
        condition.requirement = EvaluationRequirement.One;
        using var log = EngineLog.Capture();
        Assert.True(Answer(condition));
        var warning = Assert.Single(log.Warnings);
        // The warning carries the condition's own object as its context, unlike the float
        // condition, which names the target.
        Assert.Equal(("No Animator was found on the object.", (EngineObject?)condition.GameObject), (warning.Message, warning.Context));

        condition.parameterName = new StringValue("Missing");
        condition.requirement = EvaluationRequirement.None;
        // A fresh capture keeps the earlier warning out of the list compared below.
        using var second = EngineLog.Capture();
        // None holds when nothing counted, so objects that cannot be read make it true.
        Assert.True(Answer(condition));
        Assert.Equal(new[] { "The Animator has no parameter that matches parameter name.", "The Animator has no parameter that matches parameter name.", "No Animator was found on the object." },
            second.Warnings.Select(w => w.Message));
        // An unknown requirement fails here, whereas the float condition lets it hold.
        condition.requirement = (EvaluationRequirement)9;
        Assert.False(Answer(condition));
    }

    [Fact]
    public void State_trigger_follows_the_clip_by_name_and_fires_off_although_it_declares_on_only()
    {
        var a = Actor("A");
        var trigger = Make<AnimationStateTrigger>();
        trigger.target = Tagged();
        // "Stride" is a clip name. The state that plays it is called "Walk", so a lookup by state
        // name would find nothing.
        trigger.stateName = new StringValue("Stride");
        Assert.Equal(VUKTriggerType.FiresOnOnly, trigger.TriggerType);
        Listen(trigger);
        // The actor still plays Idle. Starting in the off state is not reported, so no OFF line
        // comes first.
        EngineLoop.Step(Frame);
        Assert.Empty(journal.Fires);
        a.SetBool("Open", true);
        // The second step shows that the trigger fires on the change only: the clip keeps playing
        // and no further ON follows. The firing carries no targets.
        EngineLoop.Step(Frame);
        EngineLoop.Step(Frame);
        Assert.Equal(new[] { "ON[]" }, journal.Lines);
        // Losing the only animator brings the count to 0, which turns the trigger off, once, over
        // the two steps.
        EngineObject.Destroy(a.GameObject);
        EngineLoop.Step(Frame);
        EngineLoop.Step(Frame);
        Assert.Equal(new[] { "ON[]", "OFF[]" }, journal.Lines);
    }

    [Fact]
    public void State_trigger_with_all_over_no_animators_turns_on_in_the_first_frame()
    {
        // Bare is found by its tag but brings no animator, so 0 of 0 satisfies All. The trigger
        // begins as off, so this first result is already a change and fires.
        new GameObject("Bare") { Tag = "Respawn" };
        var trigger = Make<AnimationStateTrigger>();
        trigger.target = Tagged();
        trigger.stateName = new StringValue("Stride");
        trigger.requirement = EvaluationRequirement.All;
        Listen(trigger);
        EngineLoop.Step(Frame);
        Assert.Equal(new[] { "ON[]" }, journal.Lines);
    }

    [Fact]
    public void State_counting_takes_an_inactive_childs_animator_and_every_clip_of_a_blend()
    {
        // Only the parent carries the tag, so both animators have to be found by searching its
        // children.
        var parent = new GameObject("Parent") { Tag = "Respawn" };
        var child = Actor("Child", parent, "Untagged");
        var hidden = Actor("Hidden", parent, "Untagged");
        // The child moves on to Walk and so to the clip Stride, while Hidden stays in Idle. It is
        // switched off only after the step, once it is playing.
        child.SetBool("Open", true);
        EngineLoop.Step(Frame);
        hidden.GameObject.SetActive(false);
        var condition = Make<AnimationStateCondition>();
        condition.target = Tagged();
        condition.stateName = new StringValue("Idle");
        condition.requirement = EvaluationRequirement.One;
        Assert.True(Answer(condition)); // the inactive child still plays Idle and is counted
        condition.stateName = new StringValue("Stride");
        condition.requirement = EvaluationRequirement.All;
        Assert.False(Answer(condition)); // one of two animators

        // With Hidden gone one animator is left, in a blend from Walk to Run. Both states play
        // Stride, so the count is 2 against a total of 1.
        EngineObject.Destroy(hidden.GameObject);
        child.SetBool("Fast", true);
        EngineLoop.Step(Frame);
        EngineLoop.Step(Frame);
        // Guards the setup: without a running blend only one clip would match, and the answers
        // below would differ.
        Assert.True(child.IsInTransition(0));
        Assert.False(Answer(condition)); // two matching clips, one animator
        // One asks for a count of exactly 1, so 2 fails it, and All fails because 2 is not equal
        // to 1. Only Any accepts more matches than animators.
        condition.requirement = EvaluationRequirement.One;
        Assert.False(Answer(condition));
        condition.requirement = EvaluationRequirement.Any;
        Assert.True(Answer(condition));
    }

    private AnimationEventTrigger EventTrigger(string name, VUKTarget target)
    {
        var trigger = Make<AnimationEventTrigger>();
        trigger.eventName = new StringValue(name);
        trigger.target = target;
        return trigger;
    }

    [Fact]
    public void Event_trigger_without_a_target_hears_every_object_with_a_target_only_its_own()
    {
        var a = new GameObject("A") { Tag = "Respawn" };
        var b = new GameObject("B");
        // B gets its manager by hand, because it has no tag and no trigger would add one for it. A
        // is left without, to show that starting a trigger with a target adds it.
        var bManager = b.AddComponent<AnimationEventManager>();
        var anywhere = EventTrigger("Chime", new VUKTarget(VUKTargetType.None));
        // Event names are text, so an integer event of 3 is matched by the name "3".
        var own = EventTrigger("3", Tagged());
        // A journal of its own keeps the two triggers' firings apart.
        var heardOwn = new Journal();
        Listen(anywhere);
        own.StartListening(context, heardOwn.Hear);
        var aManager = a.GetComponent<AnimationEventManager>();
        Assert.NotNull(aManager); // added where missing

        bManager.OnAnimationEventString("Chime");
        aManager!.OnAnimationEventString("Other");
        aManager.OnAnimationEventInt(3);
        // B sends the same event, but it is not among the tagged targets, so only A's call reaches
        // this trigger.
        bManager.OnAnimationEventInt(3);
        aManager.OnAnimationEventString("Chime");
        Assert.Equal(new[] { "ON[B]", "ON[A]" }, journal.Lines);
        Assert.Equal(new[] { "ON[A]" }, heardOwn.Lines);

        own.StopListening();
        // The manager is still there and still sends, so silence here proves that the subscription
        // itself was removed.
        aManager.OnAnimationEventInt(3);
        Assert.Single(heardOwn.Fires);
        Assert.NotNull(a.GetComponent<AnimationEventManager>()); // the added manager stays
    }

    /// <summary>
    /// The text must come from the float itself: 0.1f widened to a double would print as
    /// 0.10000000149011612. The whole number −2 has no decimal part, and the decimal sign is a
    /// point in any culture.
    /// </summary>
    [Theory]
    [InlineData(1.5f, "1.5")]
    [InlineData(0.1f, "0.1")]
    [InlineData(-2f, "-2")]
    public void Event_trigger_reads_a_float_datum_as_its_shortest_invariant_text(float value, string name)
    {
        var a = new GameObject("A") { Tag = "Respawn" };
        Listen(EventTrigger(name, Tagged()));
        a.GetComponent<AnimationEventManager>()!.OnAnimationEventFloat(value);
        Assert.Single(journal.Fires);
    }

    [Fact]
    public void Event_trigger_hears_a_clip_event_through_the_animator()
    {
        var go = new GameObject("Gate") { Tag = "Respawn" };
        var animator = go.AddComponent<Animator>();
        // The event names the manager's method, and its stringParameter becomes the argument. That
        // is how a clip reaches the trigger without code in between.
        animator.RuntimeAnimatorController = AnimatorController.Parse("""
            { "layers": [ { "states": [ { "name": "S", "clip": { "name": "C", "length": 1,
              "events": [ { "time": 0.5, "functionName": "OnAnimationEventString", "stringParameter": "Chime" } ] } } ] } ] }
            """);
        // Listening comes before the steps because it is what adds the manager that receives the
        // clip's call.
        Listen(EventTrigger("Chime", Tagged()));
        // The clip stands at 0.3 after this step and at 0.6 after the next, so the event at 0.5
        // falls within the second one.
        EngineLoop.Step(0.3f);
        Assert.Empty(journal.Fires);
        EngineLoop.Step(0.3f);
        Assert.Equal(new[] { "ON[Gate]" }, journal.Lines);
    }

    [Fact]
    public void Validation_messages_come_after_the_field_checks_with_their_fields()
    {
        // The names form a single pattern after "is", so the warning test applies to all three of
        // them. The order of the results is kept, and the asserts rely on it.
        string[] Messages(VUKComponent c) => c.Validate().Where(r => r.type == ValidationResultType.Warning && r.name is "target" or "parameterName" or "stateName")
            .Select(r => r.name + ": " + r.message).ToArray();
        var none = new VUKTarget(VUKTargetType.None);
        var floatTrigger = Make<FloatAnimationParamTrigger>();
        floatTrigger.target = none;
        // Triggers warn about a name given by reference as well, while the conditions below accept
        // one.
        floatTrigger.parameterName = new StringValue(VUKTargetType.Global); // a reference, still warned about
        Assert.Equal(new[] { "target: Target is set to None, which will cause this trigger to have no effect.", "parameterName: No parameter name is set, the trigger will have no effect." }, Messages(floatTrigger));
        var stateTrigger = Make<AnimationStateTrigger>();
        stateTrigger.target = none;
        Assert.Equal(new[] { "target: Target is set to None, which will cause this trigger to have no effect.", "stateName: No animation state name is set, the trigger will have no effect." }, Messages(stateTrigger));
        var condition = Make<IntegerAnimationParamCondition>();
        condition.target = none;
        Assert.Equal(new[] { "target: No target is specified, nothing will happpen.", "parameterName: Parameter name is blank, this is probably not what you want." }, Messages(condition));
        var referenced = Make<BoolAnimationParamCondition>();
        referenced.parameterName = new StringValue(VUKTargetType.Global);
        Assert.Empty(Messages(referenced)); // a reference is not blank
        var stateCondition = Make<AnimationStateCondition>();
        stateCondition.target = none;
        Assert.Equal(new[] { "target: No target is specified, nothing will happpen.", "stateName: State name is blank, the condition will not work." }, Messages(stateCondition));
        // None of the three names may appear here: an event trigger has no parameter or state name
        // to miss, and its default target raises no warning.
        Assert.Empty(Messages(Make<AnimationEventTrigger>()));
    }
}
