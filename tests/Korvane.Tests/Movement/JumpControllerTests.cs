/*
 * Checks `JumpController` on a player with a character controller, a body or neither, and
 * `CrouchController` beside it. A walking test calls `Walker`, then `Jumper` to run the action,
 * then `Settle`, which steps until the player stands and empties `heard`; after that `Press` and
 * `Frames` play out the jump. A press raises its events and counts the jump at once, while
 * movement, the loss of ground and the end of a hold need frames. The tests read the action's
 * state, the event order in `heard` and the name of the clip last given to the sound source.
 */
using System.Numerics;
using Korvane.Engine;
using Korvane.Movement;
using Korvane.VUK;
using Korvane.VUK.Values;

namespace Korvane.Tests.Movement;

/// <summary>Jumps of a character controller or a body on a real floor, driven by "OnJump" events.</summary>
public sealed class JumpControllerTests
{
    private const float Frame = 1f / 60f;
    private readonly GameObject player;
    private readonly StateMachine machine;
    private readonly List<string> heard = new();
    /// <summary>
    /// The clips differ by name, which is how `Sound` tells which of the three the action chose.
    /// </summary>
    private readonly AudioClip jumpClip = AudioClip.Create("jump", 200, 1, 1000);
    private readonly AudioClip airClip = AudioClip.Create("air", 200, 1, 1000);
    private readonly AudioClip landClip = AudioClip.Create("land", 200, 1, 1000);

    public JumpControllerTests()
    {
        EngineLoop.Reset();
        var floor = new GameObject("Floor");
        floor.Transform.Position = new Vector3(0, -0.5f, 0);
        floor.AddComponent<BoxCollider>().Size = new Vector3(40, 1, 40);
        player = new GameObject("Player") { Tag = "Player" };
        machine = player.AddComponent<StateMachine>();
        foreach (var name in new[] { "Jumping", "JumpStarted", "Landed", "Grounded" })
            machine.Subscribe(name, e => heard.Add(name + (e.data is float f ? " " + f : "")));
    }

    /// <summary>
    /// Starts the player 0.02 above the floor, whose top is at 0, so it has to come down before it
    /// counts as grounded. With a minimum move distance of 0 even the smallest movement is carried
    /// out.
    /// </summary>
    private CharacterController Walker()
    {
        player.Transform.Position = new Vector3(0, 0.02f, 0);
        var controller = player.AddComponent<CharacterController>();
        controller.Center = new Vector3(0, 1, 0);
        controller.MinMoveDistance = 0f;
        return controller;
    }

    /// <summary>
    /// The action sits on a child object and runs with the player as owner, whose state machine
    /// brings it the "OnJump" events. A `maxJumpTime` of 0 leaves out the hold, so the rise comes
    /// from the first push alone.
    /// </summary>
    private JumpController Jumper(float maxJumpTime = 0.35f, int jumps = 1)
    {
        var go = new GameObject("Jump");
        go.Transform.SetParent(player.Transform, false);
        var jump = go.AddComponent<JumpController>();
        jump.maxJumpTime = new FloatValue(maxJumpTime);
        jump.numberOfJumpsAllowed = new IntegerValue(jumps);
        jump.jumpSound = new AudioClipValue(jumpClip);
        jump.inAirJumpSound = new AudioClipValue(airClip);
        jump.landSound = new AudioClipValue(landClip);
        jump.Run(new VUKContext(player));
        return jump;
    }

    /// <summary>
    /// The value is the input strength: 1 stands for a held button and 0 for its release.
    /// </summary>
    private void Press(float value = 1f) => machine.FireEvent("OnJump", value);

    private void Frames(int n)
    {
        for (var i = 0; i < n; i++) EngineLoop.Step(Frame);
    }

    /// <summary>
    /// Waits until both the jump state and the ground check say grounded, since the state alone
    /// could say so before the player has touched the floor. After 600 frames, 10 seconds, it gives
    /// up and the assertion fails. Clearing `heard` keeps the events of this first landing out of
    /// the test's own list.
    /// </summary>
    private void Settle(JumpController jump)
    {
        for (var i = 0; i < 600 && (jump.jumpState != JumpController.JumpState.Grounded || !jump.playerGrounded!.Grounded); i++) EngineLoop.Step(Frame);
        Assert.True(jump.playerGrounded!.Grounded, "the player never came to the ground");
        heard.Clear();
    }

    private string? Sound(JumpController jump) => jump.soundSource!.Clip?.Name;

    [Fact]
    public void A_simple_jump_rises_once_needs_a_release_and_lands_in_order()
    {
        Walker();
        var jump = Jumper(maxJumpTime: 0f);
        Settle(jump);
        Press();
        Assert.Equal(new[] { "Jumping 1", "JumpStarted" }, heard);
        Assert.Equal("jump", Sound(jump));
        Frames(1);
        // The ground is lost a frame after the press, so this entry comes third, behind the two
        // events the press raised by itself.
        Assert.Equal("Grounded 0", heard[2]);
        Assert.Equal(JumpController.JumpState.Falling, jump.jumpState);
        Press(); // held, no release: nothing but a zero
        Assert.Equal("Jumping 0", heard[^1]);
        Assert.Equal(1, jump.currentJumps);

        var top = 0f;
        // Emptied so that the loop waits for the landing of this jump and the entries checked
        // afterwards belong to it.
        heard.Clear();
        for (var i = 0; i < 300 && !heard.Contains("Landed"); i++)
        {
            EngineLoop.Step(Frame);
            top = MathF.Max(top, player.Transform.Position.Y);
        }
        Assert.InRange(top, 1.5f, 2.5f); // 6² / (2 × 9.81) ≈ 1.8
        // Skips to the moment of ground contact and takes three entries: the ground check reports
        // first, then the jump controller announces the landing and clears "Jumping".
        var landing = heard.SkipWhile(h => h != "Grounded 1").Take(3);
        Assert.Equal(new[] { "Grounded 1", "Landed", "Jumping 0" }, landing);
        Assert.Equal("land", Sound(jump));
        Assert.Equal(0, jump.currentJumps);
    }

    [Fact]
    public void A_hold_adds_force_for_its_time_then_falls_and_waits_for_a_release()
    {
        Walker();
        var jump = Jumper();
        Settle(jump);
        Press();
        Frames(1);
        Assert.Equal(JumpController.JumpState.Jumping, jump.jumpState);
        // With the frame before it this makes 21 frames, 21 / 60 = 0.35 s, which is the limit
        // itself and still counts as jumping. Two more frames make 0.38 s, and the hold has ended.
        Frames(20); // 0.33 s
        Assert.Equal(JumpController.JumpState.Jumping, jump.jumpState);
        Frames(2);
        Assert.Equal(JumpController.JumpState.Falling, jump.jumpState);
        Assert.True(jump.waitingForRelease);
        Assert.True(jump.moveDirection.Y > 6f - 9.81f * 0.4f); // the hold added to the climb
        // The button has been down all the time, so the action waits for a zero before it takes
        // another press; the count stays at 1.
        Press(); // no release yet
        Assert.Equal(1, jump.currentJumps);
        Settle(jump);
    }

    [Fact]
    public void A_double_jump_needs_a_release_and_a_third_press_is_refused_with_its_sound()
    {
        Walker();
        var jump = Jumper(maxJumpTime: 0f, jumps: 2);
        Settle(jump);
        Press();
        Frames(10);
        // The release is what allows the second jump; without it the press below would be taken as
        // the first one still being held.
        Press(0f);
        heard.Clear();
        Press();
        Assert.Equal(2, jump.currentJumps);
        Assert.Equal("air", Sound(jump));
        Assert.Equal(new[] { "Jumping 1" }, heard); // no second "JumpStarted"
        Frames(5);
        Press(0f);
        // The second jump already left "air" in the source. Clearing the clip makes sure that the
        // name read below was set by the refused press.
        jump.soundSource!.Clip = null;
        heard.Clear();
        Press();
        Assert.Equal(2, jump.currentJumps);
        Assert.Equal("air", Sound(jump)); // refused, still heard
        Assert.Empty(heard);
    }

    [Fact]
    public void With_one_jump_allowed_a_refused_press_in_the_air_still_sounds_and_starts_again()
    {
        Walker();
        var jump = Jumper(maxJumpTime: 0f);
        Settle(jump);
        Press();
        Frames(10);
        Press(0f);
        // Cleared for the same reason as in the double jump test. Here the count stays at 1, so
        // the press sounds and announces itself like a first jump, but no "Jumping 1" follows
        // because no jump is made.
        jump.soundSource!.Clip = null;
        heard.Clear();
        Press();
        Assert.Equal(1, jump.currentJumps);
        Assert.Equal("jump", Sound(jump));
        Assert.Equal(new[] { "JumpStarted" }, heard);
    }

    [Theory]
    [InlineData("3d")]
    [InlineData("2d")]
    public void A_body_gets_the_jump_as_a_velocity_change_with_its_fall_cancelled(string kind)
    {
        // Reads the vertical speed of whichever body the row creates, so one assertion serves both
        // kinds.
        Func<float> vertical;
        if (kind == "3d")
        {
            var body = player.AddComponent<Rigidbody>();
            body.Velocity = new Vector3(1, -3, 0);
            vertical = () => body.Velocity.Y;
        }
        else
        {
            var body = player.AddComponent<Rigidbody2D>();
            body.Mass = 1f;
            body.Velocity = new Vector2(1, -3);
            vertical = () => body.Velocity.Y;
        }
        player.Transform.Position = new Vector3(0, 30, 0);
        Jumper(maxJumpTime: 0f);
        Press();
        // The body was falling at 3, so adding 6 to that would give only 3; the fall is cancelled
        // first. One step of gravity then takes 9.81 × 0.02, about 0.2, which leaves 5.8 and fits
        // the range.
        EngineLoop.Step(0.02f); // one physics step: the change lands, gravity takes its share
        Assert.InRange(vertical(), 5.7f, 6.01f);
    }

    [Fact]
    public void Without_a_receiver_the_press_warns_and_the_count_still_advances()
    {
        var jump = Jumper();
        // Capture begins after the action has started, so the single warning expected can come
        // only from the press.
        using var log = EngineLog.Capture();
        Press();
        Assert.Equal("No component to accept jump! Need a CharacterController, Rigidbody, or Rigidbody2d.", Assert.Single(log.Warnings).Message);
        Assert.Equal(1, jump.currentJumps);
        Assert.Contains("JumpStarted", heard);
    }

    [Fact]
    public void Stopping_while_held_ends_the_extra_force_and_a_new_run_continues_the_hold_timer()
    {
        player.Transform.Position = new Vector3(0, 30, 0);
        var body = player.AddComponent<Rigidbody>();
        // Without gravity the jump's own forces are all that changes the vertical speed, so a
        // constant speed means that no force was added.
        body.UseGravity = false;
        // Ten seconds is far longer than the frames this test steps, so the hold can't run out by
        // itself and blur the effect of the stop.
        var jump = Jumper(maxJumpTime: 10f);
        jump.extraJumpForce = new FloatValue(50f);
        // `Jumper` has already run the action with the default extra force. Restarting it makes
        // the coming press part of a run that began with 50.
        jump.Stop();
        jump.Run(new VUKContext(player));
        Press();
        Frames(2);
        Assert.Equal(JumpController.JumpState.Jumping, jump.jumpState);
        var rising = body.Velocity.Y;
        Frames(10);
        Assert.True(body.Velocity.Y > rising + 1f, "the hold added nothing");
        var timer = jump.curJumpTime;
        jump.Stop();
        var stopped = body.Velocity.Y;
        Frames(10);
        Assert.Equal(stopped, body.Velocity.Y, 3);
        Assert.Equal(JumpController.JumpState.Jumping, jump.jumpState); // kept across the stop
        // The jump state and the timer survive the stop, so the timer moves on at once. The input
        // strength is forgotten, so no force is added until the next press, which resumes the same
        // hold.
        jump.Run(new VUKContext(player));
        Frames(3);
        Assert.True(jump.curJumpTime > timer);
        Assert.Equal(stopped, body.Velocity.Y, 3); // a start forgets the input strength
        Press(); // still held: the hold goes on
        Frames(3);
        Assert.Equal(JumpController.JumpState.Jumping, jump.jumpState);
        Assert.True(body.Velocity.Y > stopped + 1f);
    }

    [Fact]
    public void Data_that_is_not_a_number_is_ignored_and_a_whole_number_presses()
    {
        Walker();
        var jump = Jumper(maxJumpTime: 0f);
        Settle(jump);
        machine.FireEvent("OnJump", "up");
        machine.FireEvent("OnJump", null);
        Assert.Empty(heard);
        // A whole number must be converted, since a check for float alone would ignore it just
        // like the text and the null above.
        machine.FireEvent("OnJump", 1);
        Assert.Equal(1, jump.currentJumps);
    }

    [Fact]
    public void Missing_pieces_warn_once_and_the_action_still_runs_and_stops()
    {
        var owner = new GameObject("Bare Owner");
        var jump = new GameObject("Jump").AddComponent<JumpController>();
        jump.target = new VUKTarget(VUKTargetType.Named, "Nobody");
        using var log = EngineLog.Capture();
        jump.Run(new VUKContext(owner));
        jump.Stop();
        jump.Run(new VUKContext(owner));
        Assert.True(jump.IsRunning);
        // The log covers both runs, so each missing piece is reported in the first run and kept
        // quiet in the second.
        Assert.Equal(2, log.Warnings.Count()); // the missing target and the missing state machine, each once
        Assert.All(log.Warnings, w => Assert.Contains("Jump", w.Message));
        Assert.True(jump.Stop());

        var crouch = new GameObject("Crouch").AddComponent<CrouchController>();
        // Emptied so that the single warning counted next is the crouch action's own.
        log.Clear();
        crouch.Run(new VUKContext(owner));
        Assert.Single(log.Warnings);
        Assert.True(crouch.Stop());
    }

    [Fact]
    public void Any_crouch_event_toggles_the_flag_and_notes_it()
    {
        var crouch = new GameObject("Crouch").AddComponent<CrouchController>();
        crouch.Run(new VUKContext(player));
        using var log = EngineLog.Capture();
        // The value doesn't matter: 0 toggles the flag just as 1 does, so a press and its release
        // would be two toggles.
        machine.FireEvent("OnCrouch", 0f);
        Assert.True(crouch.isCrouched);
        machine.FireEvent("OnCrouch", 1f);
        Assert.False(crouch.isCrouched);
        Assert.Equal(new[] { "Performing Crouch", "Performing Crouch" }, log.Messages);
        crouch.Stop();
        machine.FireEvent("OnCrouch", 1f);
        Assert.False(crouch.isCrouched);
    }

    [Fact]
    public void Validation_warns_about_each_setting_that_cannot_jump()
    {
        var jump = new GameObject("Jump").AddComponent<JumpController>();
        jump.jumpDirection = new Vector3Value(Vector3.Zero);
        jump.jumpForce = new FloatValue(0f);
        jump.maxJumpTime = new FloatValue(-1f);
        jump.numberOfJumpsAllowed = new IntegerValue(0);
        string[] Warnings() => jump.Validate().Where(r => r.type == ValidationResultType.Warning && r.name != "").Select(r => r.name + ": " + r.message).ToArray();
        // Results without a field name were left out above, and those that mention a reference are
        // left out here, so only the jump settings are compared. The extra force still has its
        // default, which is why a hold time of -1 also draws the warning on `extraJumpForce`.
        Assert.Equal(new[]
        {
            "jumpDirection: Jump direction is set to zero, player will not be able to jump.",
            "jumpForce: Jump force is set to zero, player will not be able to jump.",
            "maxJumpTime: Jump time cannot be negative, value will be set to zero.",
            "extraJumpForce: Extra Jump Force is specified, but unless Max Jump Time is also specified, it will do nothing.",
            "numberOfJumpsAllowed: Allowed jumps is set to zero, player will not be able to jump.",
        }, Warnings().Where(w => !w.Contains("reference")));
        // Turns the pair round: a hold time without extra force is now the setting that does
        // nothing. The other settings are still wrong, so the test looks for this one message
        // among the rest.
        jump.maxJumpTime = new FloatValue(0.35f);
        jump.extraJumpForce = new FloatValue(0f);
        Assert.Contains("maxJumpTime: Max Jump Time is specified, but unless Extra Jump Force is also specified, it will do nothing.", Warnings());
    }
}
