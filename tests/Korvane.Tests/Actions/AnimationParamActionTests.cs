/*
 * Tests the actions that write animator parameters, using one controller with a parameter of each
 * kind. The first group runs the setters on the targets given to With and checks which animators
 * are written, what is recorded for the revert and what Stop gives back. The second group starts
 * from Feeder or a similar setup, where ControllerAnimationAction listens to a StateMachine; the
 * tests fire events on that machine and read the result from the Animator. Stop must also end the
 * subscription.
 */
using Korvane.Engine;
using Korvane.VUK;
using Korvane.VUK.Values;
using static Korvane.Tests.Actions.ActionFixtures;

namespace Korvane.Tests.Actions;

/// <summary>The animation-parameter setters and the action that feeds controller input into a parameter.</summary>
public sealed class AnimationParamActionTests
{
    /// <summary>
    /// The defaults matter: 0.5, 4 and true are what untouched or reverted parameters read as, so
    /// changing them breaks expectations in the tests.
    /// </summary>
    private const string Controller = """
        { "parameters": [ { "name": "Speed", "type": "Float", "default": 0.5 }, { "name": "Count", "type": "Int", "default": 4 },
                          { "name": "Open", "type": "Bool", "default": true }, { "name": "Jump", "type": "Trigger" } ],
          "layers": [ { "states": [ { "name": "S" } ] } ] }
        """;

    public AnimationParamActionTests() => EngineLoop.Reset();

    private static Animator Actor(string name)
    {
        var animator = new GameObject(name).AddComponent<Animator>();
        animator.RuntimeAnimatorController = AnimatorController.Parse(Controller);
        return animator;
    }

    /// <summary>
    /// Sets both members through dynamic, as VUKAction is the only type known for T here. Binding
    /// happens at run time, so a T lacking either member still compiles and fails only when the
    /// test runs.
    /// </summary>
    private static T Setter<T>(string parameter, bool revert) where T : VUKAction
    {
        var action = Make<T>();
        ((dynamic)action).parameterName = new StringValue(parameter);
        ((dynamic)action).revertOnStop = revert;
        return action;
    }

    [Fact]
    public void Setters_write_the_active_animators_that_have_the_parameter_and_give_their_values_back_on_stop()
    {
        var a = Actor("A");
        var hidden = Actor("Hidden");
        // An inactive target must be passed over, so its Count is expected to stay at the default
        // 4.
        hidden.GameObject.SetActive(false);
        var bare = new GameObject("Bare");
        var action = Setter<SetIntegerAnimationParamAction>("Count", revert: true);
        action.value = new IntegerValue(9);
        // 2 differs from the default 4, so getting 2 back on stop shows that the current value was
        // recorded, not the controller's default.
        a.SetInteger("Count", 2);
        action.Run(With(a.GameObject, hidden.GameObject, bare));
        Assert.True(action.IsRunning);
        Assert.Equal((9, 4), (a.GetInteger("Count"), hidden.GetInteger("Count")));
        Assert.Equal(new[] { a }, action.originalTargets);
        Assert.Equal(new[] { 2 }, action.originalValues);

        Assert.True(action.Stop());
        Assert.Equal(2, a.GetInteger("Count"));
        // The run has already ended, so a second Stop has nothing to do and reports false.
        Assert.False(action.Stop());
    }

    [Fact]
    public void A_setter_skips_an_animator_without_the_parameter_and_stops_at_once_without_revert()
    {
        var a = Actor("A");
        var action = Setter<SetFloatAnimationParamAction>("Missing", revert: false);
        action.value = new FloatValue(3f);
        using var log = EngineLog.Capture();
        action.Run(With(a.GameObject));
        Assert.False(action.IsRunning);
        // The list exists but is empty: a run took place and matched no animator.
        Assert.Empty(action.originalTargets!);
        Assert.Empty(log.Entries); // passed over silently
        Assert.True(action.IsInstant);
    }

    [Fact]
    public void The_revert_uses_the_name_read_at_the_start_and_skips_a_destroyed_animator()
    {
        var a = Actor("A");
        var b = Actor("B");
        ValueHolder.Globals["which"] = new StringValue("Open");
        var action = Make<SetBoolAnimationParamAction>();
        // The name is a reference, resolved through Globals when the run starts, and gives 'Open'
        // at that moment.
        action.parameterName = new StringValue(VUKTargetType.Global) { referenceName = "which" };
        action.value = new BoolValue(false);
        action.revertOnStop = true;
        action.Run(With(a.GameObject, b.GameObject));
        Assert.False(a.GetBool("Open"));
        Assert.Equal("Open", action.cachedParameterName);

        // The global now says 'Speed'. If Stop read the name again, Open would stay false on the
        // first animator, so the cached name must be used.
        ValueHolder.Globals["which"]!.SetGenericValue(new VUKContext(), "Speed");
        // This animator was a target of the run too. Stop must get past the destroyed one and
        // still restore the other.
        EngineObject.Destroy(b.GameObject);
        action.Stop();
        Assert.True(a.GetBool("Open"));
    }

    [Fact]
    public void The_trigger_setter_sets_the_trigger_of_each_animator_that_has_it()
    {
        var a = Actor("A");
        var hidden = Actor("Hidden");
        hidden.GameObject.SetActive(false);
        var action = Make<SetTriggerAnimationParamAction>();
        action.parameterName = new StringValue("Jump");
        action.Run(With(a.GameObject, hidden.GameObject));
        Assert.False(action.IsRunning);
        Assert.True(a.GetBool("Jump"));
        // Becoming active later must not make up for the run that skipped this animator.
        hidden.GameObject.SetActive(true);
        Assert.False(hidden.GetBool("Jump"));
    }

    [Fact]
    public void Setter_validation_warns_about_no_target_and_a_blank_literal_name()
    {
        var action = Make<SetFloatAnimationParamAction>();
        action.target = new VUKTarget(VUKTargetType.None);
        // The 'or' joins the two name patterns, not the two conditions, so the filter keeps
        // warnings under either field. Results of other types or under other fields are ignored.
        Assert.Equal(new[] { "target: No target is specified, nothing will happen.", "parameterName: This value is blank, which is probably not what you want." },
            action.Validate().Where(r => r.type == ValidationResultType.Warning && r.name is "target" or "parameterName").Select(r => r.name + ": " + r.message));
        var trigger = Make<SetTriggerAnimationParamAction>();
        // A Global reference must not set off the blank check, even though no name is filled in
        // here.
        trigger.parameterName = new StringValue(VUKTargetType.Global);
        Assert.DoesNotContain(trigger.Validate(), r => r.message == "This value is blank, which is probably not what you want.");
    }

    // --- ControllerAnimationAction ---

    private static (ControllerAnimationAction Action, StateMachine Machine, Animator Animator) Feeder(string parameter, bool revert = false)
    {
        // Player carries both the StateMachine that raises events and the Animator that receives
        // the values. The action sits on a separate object from Make and reaches them through the
        // owner in the context. It is already running when Feeder returns, if the parameter was
        // found.
        var owner = new GameObject("Player");
        var machine = owner.AddComponent<StateMachine>();
        var animator = owner.AddComponent<Animator>();
        animator.RuntimeAnimatorController = AnimatorController.Parse(Controller);
        var action = Make<ControllerAnimationAction>();
        action.controllerEventType = InputEventType.OnWalk;
        action.animationTarget = new VUKTarget(VUKTargetType.Owner);
        action.parameterName = new StringValue(parameter);
        action.revertOnStop = revert;
        action.Run(new VUKContext(owner));
        return (action, machine, animator);
    }

    /// <summary>
    /// The rows show the conversion for each kind. For the Bool, 0.25 turns it on and 0 turns it
    /// off. The Int drops the fraction towards zero, so -2.7 gives -2 rather than -3, and NaN gives
    /// 0. The Float passes through unchanged.
    /// </summary>
    [Theory]
    [InlineData("Open", 0.25f, 1f)]
    [InlineData("Open", 0f, 0f)]
    [InlineData("Count", 2.7f, 2f)]
    [InlineData("Count", -2.7f, -2f)]
    [InlineData("Count", float.NaN, 0f)]
    [InlineData("Speed", 0.75f, 0.75f)]
    public void Each_event_value_is_written_by_the_parameters_kind(string parameter, float value, float expected)
    {
        var (action, machine, animator) = Feeder(parameter);
        Assert.True(action.IsRunning);
        Assert.True(action.IsInstant); // yet it runs on
        // Open is first set to the opposite of the expected value, so the test passes only if the
        // event really writes it: for an expected 1 it starts false, for 0 it starts true.
        animator.SetBool("Open", !Convert.ToBoolean(expected));
        machine.FireEvent("OnWalk", value);
        float read = parameter switch
        {
            "Open" => animator.GetBool("Open") ? 1f : 0f,
            "Count" => animator.GetInteger("Count"),
            _ => animator.GetFloat("Speed"),
        };
        Assert.Equal(expected, read);
    }

    [Fact]
    public void A_trigger_parameter_fires_on_every_event_even_at_zero()
    {
        var (_, machine, animator) = Feeder("Jump");
        machine.FireEvent("OnWalk", 0f);
        Assert.True(animator.GetBool("Jump"));
        machine.FireEvent("OnRun", 1f); // another type is not heard
        // Jump is still set from the walk event. Clearing it first lets the next event show that
        // OnRun alone does not set it.
        animator.ResetTrigger("Jump");
        machine.FireEvent("OnRun", 1f);
        Assert.False(animator.GetBool("Jump"));
    }

    [Fact]
    public void Revert_puts_the_controllers_default_back_not_the_value_from_before()
    {
        var (action, machine, animator) = Feeder("Speed", revert: true);
        animator.SetFloat("Speed", 9f);
        action.Stop();
        action.Run(new VUKContext(machine.GameObject));
        // Speed is 2 after this event, so the 0.5 read after Stop comes from the revert and
        // matches the default in Controller.
        machine.FireEvent("OnWalk", 2f);
        Assert.True(action.Stop());
        Assert.Equal(0.5f, animator.GetFloat("Speed"));
        Assert.Null(action.anim);
        Assert.Null(action.param);
        Assert.False(machine.HasSubscribers("OnWalk"));
    }

    [Fact]
    public void An_idle_stop_returns_false_and_leaves_no_subscription()
    {
        var (action, machine, _) = Feeder("Speed");
        Assert.True(machine.HasSubscribers("OnWalk"));
        action.Stop();
        // The first Stop ended the run, so only this second call meets an idle action.
        Assert.False(action.Stop());
        Assert.False(machine.HasSubscribers("OnWalk"));
    }

    /// <summary>
    /// There are two reasons to end at once: no parameter of that exact name, or, in the last row,
    /// a valid name but no StateMachine to listen to. Neither may log anything.
    /// </summary>
    [Theory]
    [InlineData("Missing", true)]
    [InlineData("speed", true)] // names match case-sensitively
    [InlineData("Speed", false)]
    public void Without_a_parameter_or_a_state_machine_it_stops_at_once(string parameter, bool withMachine)
    {
        var owner = new GameObject("Player");
        if (withMachine) owner.AddComponent<StateMachine>();
        owner.AddComponent<Animator>().RuntimeAnimatorController = AnimatorController.Parse(Controller);
        var action = Make<ControllerAnimationAction>();
        action.animationTarget = new VUKTarget(VUKTargetType.Owner);
        action.parameterName = new StringValue(parameter);
        using var log = EngineLog.Capture();
        action.Run(new VUKContext(owner));
        Assert.False(action.IsRunning);
        Assert.Empty(log.Entries);
    }

    [Fact]
    public void A_target_that_resolves_to_nothing_keeps_the_animator_already_held()
    {
        var owner = new GameObject("Player");
        owner.AddComponent<StateMachine>();
        var animator = owner.AddComponent<Animator>();
        animator.RuntimeAnimatorController = AnimatorController.Parse(Controller);
        var action = Make<ControllerAnimationAction>();
        // No object has this name, so the lookup yields nothing and must not clear the animator
        // preset in anim.
        action.animationTarget = new VUKTarget(VUKTargetType.Named, "Nobody");
        action.parameterName = new StringValue("Speed");
        action.anim = animator;
        action.Run(new VUKContext(owner));
        Assert.True(action.IsRunning);
        // controllerEventType was left unset, so this relies on the default type hearing
        // OnCameraPan.
        owner.GetComponent<StateMachine>()!.FireEvent("OnCameraPan", 3f);
        Assert.Equal(3f, animator.GetFloat("Speed"));
    }
}
