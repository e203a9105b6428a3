/*
 * Drives animator controllers, parsed from JSON, through the engine loop and checks which state,
 * clip, weight, parameter and hook call results. A typical test builds an animator with
 * MakeAnimator, steps once so that the default state is entered, changes a parameter, steps again
 * and then reads the state back. RecordingHook instances are created from the "behaviours" entries
 * of the JSON and write to one static list, which the tests compare in order. The engine loop and
 * that list outlive a single test, so the constructor resets both first.
 */
namespace Korvane.Engine.Tests.Animation;

/// <summary>Records every hook call as "animator:state.hook".</summary>
public sealed class RecordingHook : StateMachineBehaviour
{
    /// <summary>
    /// Static because the hook instances are made by the controller parser and the tests hold no
    /// reference to them. It keeps its entries until the AnimatorTests constructor clears it.
    /// </summary>
    public static readonly List<string> Calls = new();

    /// <summary>
    /// Filled from the "label" key of the behaviour's JSON entry, so the field name has to match
    /// that key.
    /// </summary>
    public string label = "";
    /// <summary>
    /// Off unless the JSON turns it on, which keeps per-frame updates out of the expected call
    /// lists.
    /// </summary>
    public bool recordUpdates;

    public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) => Record(animator, stateInfo, "enter");

    public override void OnStateUpdate(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        if (recordUpdates) Record(animator, stateInfo, "update");
    }

    public override void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) => Record(animator, stateInfo, "exit");

    /// <summary>
    /// The name comes from the animator passed in, not from a stored one, so one hook instance
    /// shared by two animators still yields distinct entries such as "a:Closed.enter" and
    /// "b:Closed.enter".
    /// </summary>
    private void Record(Animator animator, AnimatorStateInfo info, string hook) => Calls.Add(animator.Name + ":" + label + "." + hook);
}

public sealed class AnimatorTests
{
    /// <summary>
    /// Closed leaves at once when the Open trigger is set, since its transition has no duration.
    /// Opening leaves by itself at exit time 1.0, one full pass of its 0.5 s clip. Open has no way
    /// out. Closed and Opening name clips from the shared list, while Open defines its clip in
    /// place.
    /// </summary>
    private const string Door = """
        { "class": "AnimatorController", "name": "Door",
          "parameters": [ { "name": "Open", "type": "Trigger" }, { "name": "Speed", "type": "Float", "default": 1.5 },
                          { "name": "Count", "type": "Int", "default": 2 }, { "name": "Locked", "type": "Bool", "default": true } ],
          "clips": [ { "name": "ClosedIdle", "length": 1.0, "loop": true }, { "name": "Opening", "length": 0.5 } ],
          "layers": [ { "name": "Base Layer", "defaultState": "Closed",
            "states": [
              { "name": "Closed", "clip": "ClosedIdle", "behaviours": [ { "type": "RecordingHook", "label": "Closed" } ],
                "transitions": [ { "to": "Opening", "conditions": [ { "mode": "If", "parameter": "Open" } ] } ] },
              { "name": "Opening", "clip": "Opening", "behaviours": [ { "type": "RecordingHook", "label": "Opening" } ],
                "transitions": [ { "to": "Open", "hasExitTime": true, "exitTime": 1.0 } ] },
              { "name": "Open", "clip": { "name": "OpenIdle", "length": 2.0, "loop": true },
                "behaviours": [ { "type": "RecordingHook", "label": "Open" } ] } ] } ] }
        """;

    public AnimatorTests()
    {
        // xUnit builds a new instance of the class per test case, so this runs before each one and
        // hook calls from an earlier test cannot leak into the next comparison.
        EngineLoop.Reset();
        RecordingHook.Calls.Clear();
    }

    /// <summary>
    /// The default state can be read as soon as the controller is assigned, but its enter hook
    /// waits for the first step of the loop.
    /// </summary>
    private static Animator MakeAnimator(AnimatorController controller, string name = "door")
    {
        var animator = new GameObject(name).AddComponent<Animator>();
        animator.RuntimeAnimatorController = controller;
        return animator;
    }

    [Fact]
    public void TriggerTakesTheTransitionAndHooksComeInOrder()
    {
        var animator = MakeAnimator(AnimatorController.Parse(Door, "door.json"));
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Closed"));
        EngineLoop.Step();
        Assert.Equal(new[] { "door:Closed.enter" }, RecordingHook.Calls); // the default state notifies enter
        // With no trigger set, a second step must neither leave Closed nor enter it again; the
        // call list checked below still holds a single Closed.enter.
        EngineLoop.Step();
        // IsName accepts the full path, layer name and state name joined by a dot, as well as the
        // short name used above.
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Base Layer.Closed"));

        animator.SetTrigger("Open");
        // A trigger that is set but not yet used reads back as true through GetBool.
        Assert.True(animator.GetBool("Open"));
        EngineLoop.Step();
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Opening"));
        Assert.False(animator.GetBool("Open")); // used up by the transition
        Assert.Equal(new[] { "door:Closed.enter", "door:Closed.exit", "door:Opening.enter" }, RecordingHook.Calls);

        // Opening lasts 0.5 s and leaves by its exit time.
        EngineLoop.Advance(0.45);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Opening"));
        // Brings the time since the transition to 0.55 s, past the 0.5 s mark that 0.45 s had not
        // reached.
        EngineLoop.Advance(0.1);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Open"));
        Assert.Equal(new[] { "door:Closed.enter", "door:Closed.exit", "door:Opening.enter", "door:Opening.exit", "door:Open.enter" }, RecordingHook.Calls);
        // Open has a clip written in place, so this also shows that such a clip plays without an
        // entry in the controller's clip list.
        Assert.Equal(new[] { "OpenIdle" }, animator.GetCurrentAnimatorClipInfo(0).Select(c => c.Clip.Name));
    }

    /// <summary>
    /// Samples the animator's state twice a frame, before and after the animators run, so the
    /// recorded list shows where in the frame the state changes.
    /// </summary>
    private sealed class FrameProbe : Behaviour
    {
        /// <summary>
        /// Must be assigned before the first frame, because both callbacks read it without a null
        /// check.
        /// </summary>
        public Animator animator = null!;
        public readonly List<string> Seen = new();
        protected internal override void Update()
        {
            // Set ahead of the sample on the next line, which still reads Closed: setting a
            // trigger changes no state until the animator itself runs.
            if (Time.FrameCount == 2) animator.SetTrigger("Open");
            Seen.Add(Time.FrameCount + " update " + StateName());
        }
        protected internal override void LateUpdate() => Seen.Add(Time.FrameCount + " late " + StateName());
        /// <summary>
        /// Reports any state other than Opening as "Closed". That is enough for the two frames run
        /// here, which end before Open could be reached.
        /// </summary>
        private string StateName() => animator.GetCurrentAnimatorStateInfo(0).IsName("Opening") ? "Opening" : "Closed";
    }

    [Fact]
    public void AnimatorsRunBetweenUpdateAndLateUpdate()
    {
        var animator = MakeAnimator(AnimatorController.Parse(Door));
        var probe = animator.GameObject.AddComponent<FrameProbe>();
        probe.animator = animator;
        // The frame count is 1 in the first frame after the reset, so the probe sets its trigger
        // in the second and last frame.
        EngineLoop.RunFrames(2);
        Assert.Equal(new[] { "1 update Closed", "1 late Closed", "2 update Closed", "2 late Opening" }, probe.Seen);
    }

    [Fact]
    public void ParametersStartAtTheirDefaultsAndWrongUseWarns()
    {
        var animator = MakeAnimator(AnimatorController.Parse(Door));
        Assert.Equal(4, animator.ParameterCount);
        Assert.Equal(new[] { "Open", "Speed", "Count", "Locked" }, animator.Parameters.Select(p => p.Name));
        Assert.Equal(AnimatorControllerParameterType.Trigger, animator.GetParameter(0).Type);
        Assert.Equal(1.5f, animator.GetFloat("Speed"));
        // Parameters can be addressed by name or by the hash of the name; the two forms are mixed
        // here and below.
        Assert.Equal(2, animator.GetInteger(Animator.StringToHash("Count")));
        Assert.True(animator.GetBool("Locked"));

        animator.SetFloat(Animator.StringToHash("Speed"), 3f);
        animator.SetInteger("Count", -7);
        animator.SetBool("Locked", false);
        Assert.Equal(3f, animator.GetFloat("Speed"));
        Assert.Equal(-7, animator.GetInteger("Count"));
        Assert.False(animator.GetBool("Locked"));

        // Capture begins after the valid calls, so the three warnings counted below come from the
        // three misuses: a float written to an Int, an unknown name and a trigger set on a Bool.
        using var log = EngineLog.Capture();
        animator.SetFloat("Count", 1f);
        Assert.Equal(0f, animator.GetFloat("Missing"));
        // Locked is false at this point, so it would read true below if the refused trigger had
        // been written anyway.
        animator.SetTrigger("Locked");
        Assert.Equal(-7, animator.GetInteger("Count"));
        Assert.False(animator.GetBool("Locked"));
        Assert.Equal(3, log.Entries.Count(e => e.Severity == LogSeverity.Warning));
        Assert.True(log.Contains("'Missing' does not exist"));

        // Puts parameters back to the controller's defaults: Speed goes from 3 to 1.5.
        animator.Rebind();
        Assert.Equal(1.5f, animator.GetFloat("Speed"));
    }

    [Fact]
    public void OneHookServesEveryAnimatorAndNamesEach()
    {
        // Both animators share this one controller and with it the hook instance of each state,
        // while state and parameter values stay separate.
        var controller = AnimatorController.Parse(Door);
        var a = MakeAnimator(controller, "a");
        var b = MakeAnimator(controller, "b");
        EngineLoop.Step();
        b.SetTrigger("Open");
        EngineLoop.Step();
        Assert.Equal(new[] { "a:Closed.enter", "b:Closed.enter", "b:Closed.exit", "b:Opening.enter" }, RecordingHook.Calls);
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("Closed")); // parameters are per animator
        // Attaching two animators has not added a second hook to the state.
        Assert.Single(controller.Layers[0].FindState("Closed")!.Behaviours);
    }

    /// <summary>
    /// Idle has three ways out: a blend of 0.5 to Run once Speed exceeds 0.5, an immediate change
    /// to Jump that needs both Go and the exit mark at 0.5, and an immediate change to Wave when
    /// Mode equals 3. Wave has no clip, which exercises the fallback length.
    /// </summary>
    private const string Blend = """
        { "parameters": [ { "name": "Go", "type": "Bool" }, { "name": "Speed", "type": "Float" }, { "name": "Mode", "type": "Int" } ],
          "layers": [ { "name": "Base",
            "states": [
              { "name": "Idle", "clip": { "name": "IdleClip", "length": 1.0, "loop": true }, "behaviours": [ { "type": "RecordingHook", "label": "Idle" } ],
                "transitions": [
                  { "to": "Run", "conditions": [ { "mode": "Greater", "parameter": "Speed", "threshold": 0.5 } ], "duration": 0.5 },
                  { "to": "Jump", "conditions": [ { "mode": "If", "parameter": "Go" } ], "hasExitTime": true, "exitTime": 0.5 },
                  { "to": "Wave", "conditions": [ { "mode": "Equals", "parameter": "Mode", "threshold": 3 } ] } ] },
              { "name": "Run", "clip": { "name": "RunClip", "length": 1.0, "loop": true }, "behaviours": [ { "type": "RecordingHook", "label": "Run" } ] },
              { "name": "Jump", "clip": { "name": "JumpClip", "length": 1.0 } },
              { "name": "Wave" } ] } ] }
        """;

    [Fact]
    public void DuringABlendBothClipsPlayAndBothStatesAreReported()
    {
        var animator = MakeAnimator(AnimatorController.Parse(Blend), "hero");
        EngineLoop.Step(0.1f);
        animator.SetFloat("Speed", 1f);
        // Speed 1 is above the threshold 0.5, so the blend starts in this step. Its own progress
        // is still zero at the end of the step, as the weights below show.
        EngineLoop.Step(0.1f);
        Assert.True(animator.IsInTransition(0));
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Idle"));
        Assert.True(animator.GetNextAnimatorStateInfo(0).IsName("Run"));
        Assert.Equal(new[] { "IdleClip", "RunClip" }, animator.GetCurrentAnimatorClipInfo(0).Select(c => c.Clip.Name));
        Assert.Equal(new[] { "hero:Idle.enter", "hero:Run.enter" }, RecordingHook.Calls); // entered at the start, left at the end

        // The blend is now 0.25 into its 0.5, hence equal weights. Index 0 is the state being
        // left, index 1 the one being entered.
        EngineLoop.Step(0.25f);
        var weights = animator.GetCurrentAnimatorClipInfo(0);
        Assert.Equal(0.5f, weights[0].Weight, 3);
        Assert.Equal(0.5f, weights[1].Weight, 3);
        // Completes the blend at 0.25 + 0.25 = 0.5. Run's clip is 1 s long and advanced through
        // both steps, so its normalized time is 0.5 and does not restart at zero.
        EngineLoop.Step(0.25f);
        Assert.False(animator.IsInTransition(0));
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Run"));
        Assert.Equal(0.5f, animator.GetCurrentAnimatorStateInfo(0).NormalizedTime, 3); // Run played during the blend
        Assert.Equal(new[] { "hero:Idle.enter", "hero:Run.enter", "hero:Idle.exit" }, RecordingHook.Calls);
        Assert.Equal(new[] { "RunClip" }, animator.GetCurrentAnimatorClipInfo(0).Select(c => c.Clip.Name));
        Assert.Empty(animator.GetNextAnimatorClipInfo(0));
    }

    [Fact]
    public void ExitTimeWithConditionsWaitsForTheNextPassOfTheMark()
    {
        var animator = MakeAnimator(AnimatorController.Parse(Blend));
        EngineLoop.Step(0.3f); // enter Idle, t = 0.3
        EngineLoop.Step(0.3f); // passes 0.5 with Go false
        // Idle's time is 0.6 here, already past the mark at 0.5. A true condition alone is not
        // enough; the mark must be crossed in the same step, and the next one lies at 1.5.
        animator.SetBool("Go", true);
        EngineLoop.Step(0.3f); // 0.9: no mark passed
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Idle"));
        EngineLoop.Step(0.3f); // 1.2
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Idle"));
        EngineLoop.Step(0.35f); // 1.55 passes 1.5, the mark of the second loop
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Jump"));
        Assert.True(animator.GetBool("Go")); // bools are not used up
    }

    [Fact]
    public void IntegerConditionAndPlayOnTheTimeScale()
    {
        var animator = MakeAnimator(AnimatorController.Parse(Blend));
        EngineLoop.Step();
        // One below the Equals threshold of 3, so Idle must stay.
        animator.SetInteger("Mode", 2);
        EngineLoop.Step();
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Idle"));
        animator.SetInteger("Mode", 3);
        EngineLoop.Step();
        var info = animator.GetCurrentAnimatorStateInfo(0);
        Assert.True(info.IsName("Wave"));
        // The short hash covers the state name alone, the full path hash covers the layer name
        // too.
        Assert.Equal(Animator.StringToHash("Wave"), info.ShortNameHash);
        Assert.Equal(Animator.StringToHash("Base.Wave"), info.FullPathHash);
        Assert.Equal(1f, info.Length); // a state without a clip lasts one second
        Assert.Empty(animator.GetCurrentAnimatorClipInfo(0));

        animator.Play("Run", 0, 0.25f);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Wave")); // applied at the next update
        // A time scale of zero stops state time but not the handling of a pending Play, so Run is
        // entered exactly at the requested 0.25.
        Time.TimeScale = 0f;
        EngineLoop.Step();
        info = animator.GetCurrentAnimatorStateInfo(0);
        Assert.True(info.IsName("Run"));
        Assert.Equal(0.25f, info.NormalizedTime, 4); // scaled time stands still
        // A step of 0.1 s at scale 2 advances 0.2 s, which on Run's 1 s clip gives 0.25 + 0.2 =
        // 0.45.
        Time.TimeScale = 2f;
        EngineLoop.Step(0.1f);
        Assert.Equal(0.45f, animator.GetCurrentAnimatorStateInfo(0).NormalizedTime, 4);

        using var log = EngineLog.Capture();
        // An unknown state name is reported by the call itself; no step is needed.
        animator.Play("Nowhere");
        Assert.True(log.Contains("'Nowhere' could not be found"));
    }

    [Fact]
    public void DisabledAnimatorStandsStillAndStartsOverWhenEnabled()
    {
        var animator = MakeAnimator(AnimatorController.Parse(Door));
        EngineLoop.Step();
        animator.SetTrigger("Open");
        EngineLoop.Step();
        // Opening would leave by itself after 0.5 s of playing, so still being there after sixty
        // frames shows that its time stood still.
        animator.Enabled = false;
        EngineLoop.RunFrames(60);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Opening"));
        // Enabling returns to the default state at once, and the enter hook follows with the next
        // step.
        animator.Enabled = true;
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Closed"));
        EngineLoop.Step();
        // Only the last entry is compared, because the earlier steps have already recorded calls.
        Assert.Equal("door:Closed.enter", RecordingHook.Calls.Last());

        // With this flag on, disabling and enabling again keeps Opening instead of going back to
        // Closed.
        animator.KeepAnimatorStateOnDisable = true;
        animator.SetTrigger("Open");
        EngineLoop.Step();
        animator.Enabled = false;
        animator.Enabled = true;
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Opening"));
    }

    [Fact]
    public void AnimatorWithoutControllerAnswersEmpty()
    {
        var animator = new GameObject("bare").AddComponent<Animator>();
        EngineLoop.Step();
        Assert.Equal(0, animator.ParameterCount);
        Assert.Equal(0, animator.LayerCount);
        // Layer 0 is queried although the layer count is zero; the answer is a plain false, and
        // the state info below has a null name.
        Assert.False(animator.IsInTransition(0));
        Assert.Null(animator.GetCurrentAnimatorStateInfo(0).Name);
        using var log = EngineLog.Capture();
        animator.SetTrigger("Open");
        Assert.True(log.Contains("has no controller"));
    }

    [Fact]
    public void AHookThatThrowsIsLoggedAndOthersStillRun()
    {
        // The throwing hook is listed first, so the recorded call proves that hooks after it still
        // run. The layer names no default state, and its only state is entered.
        var controller = AnimatorController.Parse("""
            { "layers": [ { "states": [ { "name": "A", "behaviours": [ { "type": "ThrowingHook" }, { "type": "RecordingHook", "label": "A" } ] } ] } ] }
            """);
        MakeAnimator(controller, "x");
        using var log = EngineLog.Capture();
        EngineLoop.Step();
        Assert.Equal(new[] { "x:A.enter" }, RecordingHook.Calls);
        Assert.True(log.Contains("hook failed"));
    }

    /// <summary>
    /// Found from the JSON by its short name although it is nested in the test class.
    /// </summary>
    public sealed class ThrowingHook : StateMachineBehaviour
    {
        public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) => throw new InvalidOperationException("hook failed");
    }

    [Fact]
    public void InterruptionBySourceLeavesTheAbandonedState()
    {
        // Interruption "Source" keeps Idle's own transitions active while it blends to Run. The
        // blend lasts 1.0, long enough for Stop to arrive midway, and the way to Halt has no
        // duration, so it completes in one step.
        var controller = AnimatorController.Parse("""
            { "parameters": [ { "name": "Run", "type": "Trigger" }, { "name": "Stop", "type": "Trigger" } ],
              "layers": [ { "states": [
                { "name": "Idle", "behaviours": [ { "type": "RecordingHook", "label": "Idle" } ],
                  "transitions": [ { "to": "Run", "conditions": [ { "mode": "If", "parameter": "Run" } ], "duration": 1.0, "interruption": "Source" },
                                   { "to": "Halt", "conditions": [ { "mode": "If", "parameter": "Stop" } ] } ] },
                { "name": "Run", "behaviours": [ { "type": "RecordingHook", "label": "Run" } ] },
                { "name": "Halt", "behaviours": [ { "type": "RecordingHook", "label": "Halt" } ] } ] } ] }
            """);
        var animator = MakeAnimator(controller, "m");
        EngineLoop.Step();
        animator.SetTrigger("Run");
        EngineLoop.Step();
        Assert.True(animator.IsInTransition(0));
        animator.SetTrigger("Stop");
        EngineLoop.Step();
        // Run had already been entered when its blend began, so it gets its exit first, then Idle,
        // and only then is Halt entered.
        Assert.Equal(new[] { "m:Idle.enter", "m:Run.enter", "m:Run.exit", "m:Idle.exit", "m:Halt.enter" }, RecordingHook.Calls);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Halt"));
        Assert.False(animator.IsInTransition(0));
    }
}
