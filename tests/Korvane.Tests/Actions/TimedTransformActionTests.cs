/*
 * Checks the actions that move, translate, rotate, scale and turn objects over time: where the
 * targets are after a given number of frames, and when the action stops. A test places objects,
 * sets up an action, calls Run with the targets in a context and lets frames pass. A frame of the
 * Frames helper lasts 1/64 second, so 64 of them make a second and a speed divided by 64 is the
 * step per frame. The engine state is static and is reset before each test case.
 */
using System.Numerics;
using Korvane.Engine;
using Korvane.VUK;
using Korvane.VUK.Values;
using static Korvane.Tests.Actions.ActionFixtures;

namespace Korvane.Tests.Actions;

public class TimedTransformActionTests
{
    /// <summary>
    /// The scene and the clock are shared, so every case starts from a reset engine.
    /// </summary>
    public TimedTransformActionTests()
    {
        EngineLoop.Reset();
    }

    [Fact]
    public void A_move_over_a_duration_follows_the_curve_on_every_axis_and_stops_at_the_end()
    {
        var box = At("Box", Vector3.Zero);
        var goal = At("Goal", new Vector3(4, 2, -8));
        var move = Make<MoveAction>();
        move.destination = PositionOf(goal);
        move.durationOrSpeed = new FloatValue(1f);
        // Axis flags play no part over a duration.
        move.x = new BoolValue(false);

        var run = move.Run(With(box));
        // Half of the second has passed and the box is half way on all three axes, x included,
        // although its flag is off.
        Frames(32);
        Near(new Vector3(2, 1, -4), box.Transform.Position);
        Assert.True(move.IsRunning);
        Frames(32);

        Near(goal.Transform.Position, box.Transform.Position);
        Assert.False(move.IsRunning);
        Assert.True(run.called);
        Assert.Equal(true, run.result);
        // The list of targets is let go when the move ends.
        Assert.Null(move.targets);
    }

    [Fact]
    public void A_move_at_a_speed_stops_as_soon_as_the_first_target_arrives_leaving_the_rest_where_they_were()
    {
        var near = At("Near", new Vector3(9, 0, 0));
        var far = At("Far", new Vector3(-10, 0, 0));
        var goal = At("Goal", new Vector3(10, 0, 0));
        var move = Make<MoveAction>();
        move.destination = PositionOf(goal);
        move.durationOrSpeed = new FloatValue(25.6f); // 0.4 units a frame
        move.movementType = MovementType.Speed;

        // The order of the targets matters: the near one is handled first, and its arrival ends
        // the action before the far one gets its step in that frame.
        move.Run(With(near, far));
        Frames(1);
        Near(new Vector3(9.4f, 0, 0), near.Transform.Position);
        Near(new Vector3(-9.6f, 0, 0), far.Transform.Position);
        Frames(1);

        Near(goal.Transform.Position, near.Transform.Position);
        // Still at the place it reached in the first frame, since the second one ended before its
        // turn.
        Near(new Vector3(-9.6f, 0, 0), far.Transform.Position);
        Assert.False(move.IsRunning);
    }

    [Fact]
    public void A_move_at_a_speed_with_an_axis_off_keeps_that_coordinate_after_a_slower_first_step()
    {
        var box = At("Box", Vector3.Zero);
        var goal = At("Goal", new Vector3(3, 4, 0));
        var move = Make<MoveAction>();
        move.destination = PositionOf(goal);
        move.durationOrSpeed = new FloatValue(64f); // one unit a frame
        move.movementType = MovementType.Speed;
        move.y = new BoolValue(false);

        move.Run(With(box));
        Frames(1);
        // The first step still points at the goal's height, so only 3/5 of it goes along x.
        Near(new Vector3(0.6f, 0, 0), box.Transform.Position);
        // From x 0.6 there are 2.4 units left. Three frames of one unit are enough only if the
        // later steps no longer aim at the goal's height.
        Frames(3);
        Near(new Vector3(3, 0, 0), box.Transform.Position);
        Assert.False(move.IsRunning);
    }

    [Fact]
    public void A_move_at_a_speed_puts_its_target_on_the_ground_below_it()
    {
        var ground = new GameObject("Ground");
        // The collider is one unit high and its centre lies at -0.5, so the ground's surface is at
        // height 0.
        ground.AddComponent<BoxCollider>().Size = new Vector3(100, 1, 100);
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        var box = At("Box", new Vector3(0, 3, 0));
        var goal = At("Goal", new Vector3(5, 3, 0));
        var move = Make<MoveAction>();
        move.destination = PositionOf(goal);
        move.durationOrSpeed = new FloatValue(64f);
        move.movementType = MovementType.Speed;
        move.clampToGround = new BoolValue(true);
        move.clampDistance = new FloatValue(0.25f);

        move.Run(With(box));
        Frames(1);

        // The box moves one unit along x, and its height becomes the surface plus the clamp
        // distance, 0 + 0.25, instead of the 3 that start and goal share.
        Near(new Vector3(1, 0.25f, 0), box.Transform.Position);
    }

    [Fact]
    public void A_zero_duration_is_instant_and_honours_the_axis_flags()
    {
        var box = At("Box", new Vector3(1, 1, 1));
        var goal = At("Goal", new Vector3(5, 6, 7));
        // The duration is left at its default, which makes the move instant. Here the z flag
        // counts, unlike in a move over a duration.
        var move = Make<MoveAction>();
        move.destination = PositionOf(goal);
        move.z = new BoolValue(false);

        Assert.True(move.IsInstant);
        var run = move.Run(With(box));

        Assert.True(run.called);
        Near(new Vector3(5, 6, 1), box.Transform.Position);
    }

    [Fact]
    public void A_duration_or_speed_that_is_not_a_number_keeps_the_action_running_without_spoiling_the_transform()
    {
        var box = At("Box", new Vector3(1, 2, 3));
        var goal = At("Goal", new Vector3(5, 6, 7));
        var move = Make<MoveAction>();
        move.destination = PositionOf(goal);
        // Any step worked out from NaN would be NaN and would ruin the transform for good, so no
        // step may be written. The action neither arrives nor fails, and has to be stopped from
        // outside.
        move.durationOrSpeed = new FloatValue(float.NaN);
        move.movementType = MovementType.Speed;
        var spin = Make<RotateAction>();
        spin.orientation = new Vector3Value(new Vector3(0, 90, 0));
        spin.durationOrSpeed = new FloatValue(float.NaN);
        spin.movementType = MovementType.Continuous;

        move.Run(With(box));
        spin.Run(With(box));
        Frames(3);

        Assert.True(move.IsRunning);
        Assert.Equal(new Vector3(1, 2, 3), box.Transform.Position);
        Assert.Equal(Quaternion.Identity, box.Transform.Rotation);
    }

    [Fact]
    public void A_destination_that_resolves_to_nothing_stops_the_move_at_once()
    {
        var move = Make<MoveAction>();
        // No object has this name. The move ends inside Run instead of waiting out its second.
        move.destination = new VUKTargetPosition(VUKTargetType.Named, "Nowhere");
        move.durationOrSpeed = new FloatValue(1f);

        var run = move.Run(With(At("Box", Vector3.Zero)));

        Assert.True(run.called);
        Assert.False(move.IsRunning);
    }

    [Fact]
    public void A_translation_at_a_speed_corrects_its_overshoot_so_every_target_ends_on_its_own_offset()
    {
        var plain = At("Plain", Vector3.Zero);
        // Turned a quarter about the vertical, so the same amount has to lead this object in
        // another world direction than the plain one.
        var turned = At("Turned", new Vector3(0, 0, 5), MathUtil.FromEuler(0, 90, 0));
        var translate = Make<TranslateAction>();
        translate.amount = new Vector3Value(new Vector3(10, 0, 0));
        translate.durationOrSpeed = new FloatValue(5f);
        translate.movementType = MovementType.Speed;
        // 1/60 s never adds up to exactly 2 seconds, so the last frame overshoots.
        translate.Run(With(plain, turned));
        var frames = 0;
        // The limit keeps a translation that does not end from hanging the test run.
        while (translate.IsRunning && frames < 200)
        {
            EngineLoop.Step(1f / 60f);
            frames++;
        }

        // Ten units at 5 a second take 2 seconds, or 120 frames. Rounding in the summed time can
        // shift the end by one frame either way.
        Assert.InRange(frames, 119, 121);
        Near(new Vector3(10, 0, 0), plain.Transform.Position);
        // The expected place is the start plus the amount in the object's own axes. Its rotation
        // has not changed, so reading it afterwards gives the same direction.
        Near(new Vector3(0, 0, 5) + turned.Transform.TransformDirection(new Vector3(10, 0, 0)), turned.Transform.Position);
    }

    [Fact]
    public void A_translation_over_a_duration_moves_by_the_growth_of_the_curve_in_the_objects_own_axes()
    {
        var box = At("Box", Vector3.Zero, MathUtil.FromEuler(0, 90, 0));
        var translate = Make<TranslateAction>();
        translate.amount = new Vector3Value(new Vector3(0, 0, 4));
        translate.durationOrSpeed = new FloatValue(1f);

        translate.Run(With(box));
        Frames(16);
        // A quarter of the second gives a quarter of the 4 units. The object's own z axis points
        // along the world's x after the turn of 90 degrees.
        Near(new Vector3(1, 0, 0), box.Transform.Position);
        Frames(48);

        Near(new Vector3(4, 0, 0), box.Transform.Position);
        Assert.False(translate.IsRunning);
    }

    [Fact]
    public void A_negative_rotation_duration_runs_one_frame_and_keeps_the_start_rotation()
    {
        var start = MathUtil.FromEuler(0, 30, 0);
        var box = At("Box", Vector3.Zero, start);
        var rotate = Make<RotateAction>();
        rotate.orientation = new Vector3Value(new Vector3(0, 120, 0));
        // Only zero is instant. A negative duration still needs a frame to end, and it ends
        // without applying the goal.
        rotate.durationOrSpeed = new FloatValue(-1f);

        rotate.Run(With(box));
        Assert.True(rotate.IsRunning);
        Frames(1);

        Assert.False(rotate.IsRunning);
        Near(start, box.Transform.Rotation);
    }

    [Fact]
    public void A_rotation_at_a_speed_arrives_and_stops_and_one_without_targets_stops_on_its_first_frame()
    {
        var box = At("Box", Vector3.Zero);
        var rotate = Make<RotateAction>();
        rotate.orientation = new Vector3Value(new Vector3(0, 90, 0));
        rotate.durationOrSpeed = new FloatValue(64f * 10f); // ten degrees a frame
        rotate.movementType = MovementType.Speed;

        rotate.Run(With(box));
        // Four frames make 40 degrees and nine make the full 90, where the action stops by itself.
        Frames(4);
        Near(MathUtil.FromEuler(0, 40, 0), box.Transform.Rotation);
        Frames(5);
        Near(MathUtil.FromEuler(0, 90, 0), box.Transform.Rotation);
        Assert.False(rotate.IsRunning);

        // The same action is run again, now without targets: nothing can arrive, yet it must not
        // run on.
        rotate.Run(With());
        Frames(1);
        Assert.False(rotate.IsRunning);
    }

    [Fact]
    public void A_target_destroyed_on_the_way_does_not_keep_a_rotation_at_a_speed_running()
    {
        var box = At("Box", Vector3.Zero);
        var doomed = At("Doomed", Vector3.Zero);
        var rotate = Make<RotateAction>();
        rotate.orientation = new Vector3Value(new Vector3(0, 90, 0));
        rotate.durationOrSpeed = new FloatValue(64f * 10f);
        rotate.movementType = MovementType.Speed;

        rotate.Run(With(box, doomed));
        Frames(1);
        // Destroyed after one of nine frames, so it will not reach the goal. It must not count as
        // a target still on its way, or the action would wait for it forever.
        EngineObject.Destroy(doomed);
        Frames(8);

        Near(MathUtil.FromEuler(0, 90, 0), box.Transform.Rotation);
        Assert.False(rotate.IsRunning);
    }

    [Fact]
    public void A_continuous_rotation_keeps_turning_about_the_axis_in_the_objects_own_frame_until_stopped()
    {
        // Stood up like the demo's coins: the object's own z axis is the world's up.
        var coin = At("Coin", Vector3.Zero, MathUtil.FromEuler(90, 0, 0));
        var before = coin.Transform.Up;
        var rotate = Make<RotateAction>();
        rotate.orientation = new Vector3Value(new Vector3(0, 0, 90));
        rotate.durationOrSpeed = new FloatValue(64f); // a degree a frame
        rotate.movementType = MovementType.Continuous;

        Assert.True(rotate.IsContinuous);
        Assert.False(rotate.IsInstant);
        rotate.Run(With(coin));
        // 450 degrees are one full turn and 90 more, so the object's up direction ends a quarter
        // turn from where it was. This also shows that the rotation does not stop at the 90 in its
        // orientation.
        Frames(450);

        Assert.True(rotate.IsRunning);
        Assert.InRange(MathUtil.Angle(before, coin.Transform.Up), 89.5f, 90.5f);
        // The forward direction still lies along the vertical, so the turning was about the
        // object's own z axis. The sign does not matter here.
        Assert.InRange(MathF.Abs(Vector3.Dot(coin.Transform.Forward, Vector3.UnitY)), 0.999f, 1.001f);
        Assert.True(rotate.Stop());
        // The first Stop ends the run; the second finds nothing running and says so.
        Assert.False(rotate.Stop());
    }

    [Fact]
    public void A_scale_at_a_speed_with_x_off_leaves_x_alone_and_stops_when_the_other_axes_arrive()
    {
        var box = At("Box", Vector3.Zero);
        box.Transform.LocalScale = new Vector3(2, 1, 1);
        var scale = Make<ScaleAction>();
        scale.size = new Vector3Value(new Vector3(5, 3, 3));
        scale.durationOrSpeed = new FloatValue(64f);
        scale.movementType = MovementType.Speed;
        // The x size stays 3 short of its goal for good, so it must be left out of the check for
        // arrival, or the action would not end.
        scale.x = new BoolValue(false);

        scale.Run(With(box));
        Frames(10);

        Assert.Equal(new Vector3(2, 3, 3), box.Transform.LocalScale);
        Assert.False(scale.IsRunning);
    }

    [Fact]
    public void A_scale_over_a_duration_keeps_the_start_size_on_disabled_axes()
    {
        var box = At("Box", Vector3.Zero);
        var scale = Make<ScaleAction>();
        scale.size = new Vector3Value(new Vector3(3, 3, 3));
        scale.durationOrSpeed = new FloatValue(0.5f);
        scale.z = new BoolValue(false);

        scale.Run(With(box));
        // 16 of 32 frames take x and y from 1 to 2, half way to 3, while z keeps its starting 1.
        Frames(16);
        Near(new Vector3(2, 2, 1), box.Transform.LocalScale);
        Frames(16);

        Near(new Vector3(3, 3, 1), box.Transform.LocalScale);
        Assert.False(scale.IsRunning);
    }

    /// <summary>
    /// Makes an action that turns its targets towards the given object; a duration of zero does it
    /// inside Run.
    /// </summary>
    private static FaceTargetAction Facing(GameObject point, float duration)
    {
        var face = Make<FaceTargetAction>();
        face.faceTarget = PositionOf(point);
        face.durationOrSpeed = new FloatValue(duration);
        return face;
    }

    [Fact]
    public void Facing_over_a_duration_applies_the_last_factor_before_the_end_and_stops_without_the_goal()
    {
        var box = At("Box", Vector3.Zero);
        var point = At("Point", new Vector3(10, 0, 0));
        var face = Facing(point, 1f);

        face.Run(With(box));
        // One frame short of the second, so the factor is 63/64.
        Frames(63);
        var goal = MathUtil.FromEuler(0, 90, 0);
        Near(Quaternion.Lerp(Quaternion.Identity, goal, 63f / 64f), box.Transform.Rotation, 0.01f);
        Assert.True(face.IsRunning);
        Frames(1);

        Assert.False(face.IsRunning);
        // The last frame only ends the action and writes nothing, so the box stays about a degree
        // short of facing the point. A caller cannot rely on the exact goal after a duration.
        Near(Quaternion.Lerp(Quaternion.Identity, goal, 63f / 64f), box.Transform.Rotation, 0.01f);
    }

    [Theory]
    [InlineData(false, 0f, 2)]
    // The timeline goes on from twice the duration: with a pause of half the duration the return leg starts
    // half way back, and ends half a duration later.
    [InlineData(true, 0.5f, 33)]
    public void Facing_a_point_already_faced_skips_the_forward_leg(bool revert, float pause, int framesToStop)
    {
        // Four degrees short of the 90 that faces the point, which is close enough to count as
        // facing it. The first frame then sets 90 outright.
        var box = At("Box", Vector3.Zero, MathUtil.FromEuler(0, 86, 0));
        var point = At("Point", new Vector3(10, 0, 0));
        var face = Facing(point, 1f);
        face.revert = new BoolValue(revert);
        face.pause = new FloatValue(pause);

        face.Run(With(box));
        Frames(1);
        Assert.Equal(90f, MathUtil.ToEuler(box.Transform.Rotation).Y, 0.01f);
        var frames = 1;
        // The return leg runs from 1 + 0.5 = 1.5 to 2.5 seconds on the timeline. The skip puts the
        // first frame at 2, so the second is at 2 + 1/64 and the way back is already 0.5 + 1/64
        // done.
        if (revert)
        {
            Frames(1);
            frames++;
            Assert.Equal(90f - 4f * (0.5f + 1f / 64f), MathUtil.ToEuler(box.Transform.Rotation).Y, 0.02f);
        }
        while (face.IsRunning && frames < 100)
        {
            Frames(1);
            frames++;
        }

        // With the revert, the 0.5 seconds from 2 to 2.5 take 32 frames after the first, which
        // makes 33. Without it, the frame after the jump ends the action.
        Assert.Equal(framesToStop, frames);
        Assert.Equal(revert ? 86f : 90f, MathUtil.ToEuler(box.Transform.Rotation).Y, 0.1f);
    }

    [Fact]
    public void Facing_continuously_follows_a_moving_point_with_locked_angles_and_is_no_continuous_action_to_its_container()
    {
        var box = At("Box", Vector3.Zero);
        var point = At("Point", new Vector3(10, 10, 0));
        var face = Facing(point, 0f);
        face.movementType = MovementType.Continuous;
        face.X = new BoolValue(false);

        // The container is told false although the movement type is continuous, and the duration
        // of zero does not make it instant either.
        Assert.False(face.IsContinuous);
        Assert.False(face.IsInstant);
        face.Run(With(box));
        Frames(1);
        // Pitch is locked off: it turns only about the vertical.
        Near(MathUtil.FromEuler(0, 90, 0), box.Transform.Rotation);
        // From the side to behind: the yaw has to go from 90 to 180 degrees, which shows that the
        // direction is worked out anew and not kept from the start.
        point.Transform.Position = new Vector3(0, 10, -10);
        Frames(1);

        Near(MathUtil.FromEuler(0, 180, 0), box.Transform.Rotation);
        Assert.True(face.IsRunning);
    }

    [Fact]
    public void Facing_applies_the_rotation_offset_after_the_facing_rotation()
    {
        var box = At("Box", Vector3.Zero);
        var point = At("Point", new Vector3(10, 0, 0));
        var face = Facing(point, 0f);
        // Facing the point is a yaw of 90 degrees, and the offset of -90 cancels it, so the box
        // ends unturned.
        face.rotationOffset = new Vector3Value(new Vector3(0, -90, 0));

        var run = face.Run(With(box));

        Assert.True(run.called);
        Near(Quaternion.Identity, box.Transform.Rotation);
    }

    /// <summary>
    /// The kinds are passed as type names; the switch in the test turns them back into actions. A
    /// new kind needs an arm there, or it falls through to the facing action.
    /// </summary>
    public static TheoryData<string> Kinds => new() { nameof(MoveAction), nameof(TranslateAction), nameof(RotateAction), nameof(ScaleAction), nameof(FaceTargetAction) };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Running_while_running_returns_the_same_run_and_stopping_while_idle_answers_false(string kind)
    {
        var box = At("Box", Vector3.Zero);
        var point = At("Point", new Vector3(0, 0, 10));
        VUKAction action = kind switch
        {
            nameof(MoveAction) => Make<MoveAction>(),
            nameof(TranslateAction) => Make<TranslateAction>(),
            nameof(RotateAction) => Make<RotateAction>(),
            nameof(ScaleAction) => Make<ScaleAction>(),
            _ => Make<FaceTargetAction>(),
        };
        // Move and face actions cannot run without a point to go to or look at, so the field is
        // set by reflection where the action has it. Actions without such a field are passed over.
        foreach (var name in new[] { "destination", "faceTarget" })
            if (action.GetType().GetField(name) is { FieldType: var type } field && type == typeof(VUKTargetPosition))
                field.SetValue(action, PositionOf(point));
        var duration = (FloatValue)action.GetType().GetField("durationOrSpeed")!.GetValue(action)!;
        // Writes into the value the action already holds. A duration of one second keeps the
        // action from finishing inside Run, so the second Run finds it busy.
        duration.value = 1f;

        Assert.False(action.Stop());
        var run = action.Run(With(box));
        // The second context is ignored: the run in progress goes on and is handed back, and it
        // ends only once.
        Assert.Same(run, action.Run(With(point)));
        Assert.True(action.Stop());
        Assert.True(run.called);
        Assert.False(action.Stop());
    }

    [Fact]
    public void Disabling_the_component_stops_a_continuous_rotation()
    {
        var rotate = Make<RotateAction>();
        rotate.movementType = MovementType.Continuous;
        rotate.durationOrSpeed = new FloatValue(90f);
        var run = rotate.Run(With(At("Box", Vector3.Zero)));

        // Nothing else would end a continuous rotation here, so the finished run must come from
        // the disabling. Whoever waits for the run is not left hanging.
        rotate.Enabled = false;

        Assert.True(run.called);
        Assert.False(rotate.IsRunning);
    }
}
