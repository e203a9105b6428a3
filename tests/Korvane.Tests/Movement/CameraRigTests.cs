/*
 * Checks the camera rigs by running one in a small scene, firing camera events at it and reading
 * back its fields or the camera's pose. The constructor builds the scene the tests share: a
 * machine on "Camera Rig", a camera and a tagged player. `Rig<T>` starts a rig, `Send` delivers
 * input to the machine and `Frames` advances the engine, and they are used in that order. Pan,
 * tilt and zoom change as soon as an event arrives, so they are asserted without a frame, while
 * the camera's own position and rotation need at least one step.
 */
using System.Numerics;
using Korvane.Engine;
using Korvane.Movement;
using Korvane.VUK;
using Korvane.VUK.Values;

namespace Korvane.Tests.Movement;

/// <summary>The camera rigs and actions, driven by camera input fired on the VUKCamera, frame by frame.</summary>
public sealed class CameraRigTests
{
    private const float Frame = 1f / 60f;
    private readonly GameObject rig;
    private readonly VUKCamera machine;
    private readonly Camera camera;
    private readonly GameObject player;

    public CameraRigTests()
    {
        // The engine is driven through static calls, and the rigs look up "Main Camera" by name
        // and the player by target type, so each test starts from a reset engine where only its
        // own objects can match.
        EngineLoop.Reset();
        rig = new GameObject("Camera Rig");
        // The object stays inactive while the machine is added, so `runOnStart` is already false
        // by the time the object becomes active.
        rig.SetActive(false);
        machine = rig.AddComponent<VUKCamera>();
        machine.runOnStart = false;
        rig.SetActive(true);
        camera = new GameObject("Main Camera").AddComponent<Camera>();
        player = new GameObject("Player") { Tag = "Player" };
        // The player stands away from the origin, so a camera that was never moved and still sits
        // at zero can't be mistaken for one that was placed relative to the player.
        player.Transform.Position = new Vector3(2, 0, 3);
    }

    /// <summary>
    /// Creates the rig under the machine's object, aims it at "Main Camera" and runs it with that
    /// object as owner. Third-person and 2D rigs get the player as initial target; a first-person
    /// rig keeps its default targets. `configure` is called after these settings and before `Run`,
    /// so it can override them and its values are in place when the rig starts.
    /// </summary>
    private T Rig<T>(Action<T>? configure = null) where T : CameraTypeAction
    {
        var go = new GameObject(typeof(T).Name);
        go.Transform.SetParent(rig.Transform, false);
        var action = go.AddComponent<T>();
        action.target = new VUKTarget(VUKTargetType.Named, "Main Camera");
        switch (action)
        {
            case ThirdPersonCamera t: t.initialCameraTargets = new VUKTarget(VUKTargetType.Player); break;
            case TwoDimensionCamera t: t.initialCameraTargets = new VUKTarget(VUKTargetType.Player); break;
        }
        configure?.Invoke(action);
        action.Run(new VUKContext(rig));
        return action;
    }

    /// <summary>
    /// The enum member's name is the event name, so renaming a member changes what the machine is
    /// sent. The data stays untyped, which lets tests send whole numbers, null or unrelated
    /// objects.
    /// </summary>
    private void Send(InputEventType type, object? data) => machine.FireEvent(type.ToString(), data);

    private static void Frames(int n = 1)
    {
        for (var i = 0; i < n; i++) EngineLoop.Step(Frame);
    }

    /// <summary>
    /// Measures the length of the difference instead of comparing component by component, so the
    /// tolerance limits the total error.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, "expected " + expected + " but got " + actual);

    [Fact]
    public void Each_rig_makes_itself_active_and_only_its_own_stop_clears_it()
    {
        var third = Rig<ThirdPersonCamera>();
        Assert.Same(third, machine.ActiveCameraType);
        Assert.Equal(new[] { player }, machine.CameraTargets);
        var top = Rig<TwoDimensionCamera>();
        Assert.Same(top, machine.ActiveCameraType);
        // The third-person rig is still running here but is no longer the active one, so its stop
        // has to leave the newer rig in place. Clearing without that check would set the active
        // rig to null while the 2D rig still runs.
        third.Stop();
        Assert.Same(top, machine.ActiveCameraType);
        top.Stop();
        Assert.Null(machine.ActiveCameraType);
    }

    /// <summary>
    /// "Main Camera" exists and the owners carry no VUKCamera, so the machine is what is missing.
    /// The log is captured over both runs and two frames, and one warning is allowed for all of
    /// them, so neither a restart nor a frame may repeat it.
    /// </summary>
    [Fact]
    public void A_rig_without_a_camera_machine_or_camera_warns_once_and_moves_nothing()
    {
        var bare = new GameObject("Bare").AddComponent<ThirdPersonCamera>();
        bare.target = new VUKTarget(VUKTargetType.Named, "Main Camera");
        using var log = EngineLog.Capture();
        bare.Run(new VUKContext(new GameObject("Owner")));
        bare.Stop();
        bare.Run(new VUKContext(new GameObject("Owner")));
        Frames(2);
        Assert.Single(log.Warnings);
        Assert.Equal(Vector3.Zero, camera.Transform.Position);
    }

    /// <summary>
    /// The row with 30 shows that input reaches the angle unscaled from a start of 0, which is why
    /// 200 and -200 are far enough to hit both stops.
    /// </summary>
    [Theory]
    [InlineData(200f, 90f)]
    [InlineData(-200f, -90f)]
    [InlineData(30f, 30f)]
    public void First_person_tilt_stops_at_ninety_degrees(float input, float tilt)
    {
        var first = Rig<FirstPersonCamera>();
        Send(InputEventType.OnCameraTilt, input);
        Assert.Equal(tilt, first.tiltAngle);
    }

    /// <summary>
    /// The tilt starts at 30 by default, so 100 would lead to 130 and is cut to 60, and -100 would
    /// lead to -70 and is raised to 0. In the reversed row `Math.Clamp` would throw for a minimum
    /// of 50 and a maximum of 10, so the limits have to be applied in a way where the maximum has
    /// the last word.
    /// </summary>
    [Theory]
    [InlineData(100f, 0f, 60f, 60f)]
    [InlineData(-100f, 0f, 60f, 0f)]
    [InlineData(5f, 50f, 10f, 10f)] // limits the wrong way round: the maximum wins, nothing throws
    public void Third_person_tilt_stops_at_its_limits(float input, float min, float max, float tilt)
    {
        var third = Rig<ThirdPersonCamera>(t =>
        {
            t.minTiltAngle = new FloatValue(min);
            t.maxTiltAngle = new FloatValue(max);
        });
        Send(InputEventType.OnCameraTilt, input);
        Assert.Equal(tilt, third.CameraAngle);
    }

    /// <summary>
    /// Zoom starts at 0.5: adding 0.25 gives 0.75, while adding 5 or -5 runs past the range and
    /// stops at 1 or 0.
    /// </summary>
    [Theory]
    [InlineData(5f, 1f)]
    [InlineData(-5f, 0f)]
    [InlineData(0.25f, 0.75f)]
    public void Zoom_stops_at_zero_and_one(float input, float level)
    {
        var third = Rig<ThirdPersonCamera>();
        Send(InputEventType.OnCameraZoom, input);
        Assert.Equal(level, third.zoomLevel, 4);
    }

    [Theory]
    [InlineData(true, false, false, 0f, 5f, 0f, 9f, -3f)]   // only x: −1 → 0
    [InlineData(false, true, false, 0f, 5f, -1f, 5f, -3f)]  // only y: 9 → 5
    [InlineData(false, false, true, 0f, 5f, -1f, 9f, 0f)]   // only z: −3 → 0
    [InlineData(false, false, false, 0f, 5f, -1f, 9f, -3f)]
    [InlineData(true, true, true, 4f, 2f, 2f, 2f, 2f)]      // min above max: the maximum wins, nothing throws
    public void Clamp_position_bounds_only_the_restricted_axes(bool rx, bool ry, bool rz, float min, float max, float x, float y, float z)
    {
        var third = Rig<ThirdPersonCamera>(t =>
        {
            t.restrictX = new BoolValue(rx);
            t.restrictY = new BoolValue(ry);
            t.restrictZ = new BoolValue(rz);
            // The same number goes on all three axes, so the restrict flags alone decide which
            // components of (-1, 9, -3) change.
            t.minPosition = new Vector3Value(new Vector3(min));
            t.maxPosition = new Vector3Value(new Vector3(max));
        });
        Assert.Equal(new Vector3(x, y, z), third.ClampPosition(new Vector3(-1, 9, -3)));
    }

    /// <summary>
    /// A positive tilt input lowers the pitch unless the axis is inverted: an input of 20 gives
    /// -20, and 20 when `invertYAxis` is set. The yaw is taken from the player and not from input.
    /// </summary>
    [Theory]
    [InlineData(false, -20f)]
    [InlineData(true, 20f)]
    public void First_person_stands_at_the_eyes_with_the_players_yaw_and_the_tilt(bool invert, float pitch)
    {
        player.Transform.Rotation = MathUtil.FromEuler(0, 45, 0);
        var first = Rig<FirstPersonCamera>(f =>
        {
            f.invertYAxis = new BoolValue(invert);
            f.positionOffset = new Vector3Value(new Vector3(0, 1.6f, 0));
        });
        Send(InputEventType.OnCameraTilt, 20f);
        Frames();
        var euler = MathUtil.ToEuler(camera.Transform.Rotation);
        // Euler angles may come back in the range 0 to 360, so a pitch of -20 can read as 340.
        // Taking off 360 above 180 folds it back: 340 - 360 = -20.
        Assert.Equal(pitch, euler.X > 180 ? euler.X - 360 : euler.X, 1);
        Assert.Equal(45f, euler.Y, 1);
        Assert.InRange(camera.Transform.Position.Y, 1.5f, 1.7f);
    }

    /// <summary>
    /// Walking and climbing both move 0.05 a frame, which is 3 units a second, yet only walking
    /// bobs, so vertical movement doesn't count towards the speed. For a body, a speed of 1 is too
    /// slow and 2 is enough.
    /// </summary>
    [Theory]
    [InlineData("walk", true)]
    [InlineData("climb", false)]
    [InlineData("body at 1", false)]
    [InlineData("body at 2", true)]
    public void First_person_bobs_only_while_the_target_walks(string motion, bool bobs)
    {
        player.Transform.Position = new Vector3(0, 50, 0);
        Rigidbody? body = null;
        if (motion.StartsWith("body", StringComparison.Ordinal))
        {
            body = player.AddComponent<Rigidbody>();
            body.UseGravity = false;
        }
        else
        {
            player.AddComponent<CharacterController>().MinMoveDistance = 0f;
        }
        var first = Rig<FirstPersonCamera>(f => f.bobAmount = new FloatValue(0.5f));
        for (var i = 0; i < 20; i++)
        {
            if (motion == "walk") player.Transform.Position += new Vector3(0.05f, 0, 0);
            if (motion == "climb") player.Transform.Position += new Vector3(0, 0.05f, 0);
            // The velocity is written again before each step, so the rig sees the same speed on
            // all 20 frames whatever the physics did to it in between.
            if (body is not null) body.Velocity = new Vector3(motion.EndsWith("1", StringComparison.Ordinal) ? 1f : 2f, 0, 0);
            Frames();
        }
        Assert.Equal(bobs, first.bobOffset.Y != 0f);
    }

    /// <summary>
    /// Zoom runs opposite to distance: level 0 is the far end at 10 and level 1 the near end at 1.
    /// </summary>
    [Theory]
    [InlineData(0f, 10f)]
    [InlineData(1f, 1f)]
    public void Third_person_distance_runs_from_max_at_zoom_0_to_min_at_zoom_1(float zoom, float distance)
    {
        var third = Rig<ThirdPersonCamera>(t => t.zoomLevel = zoom);
        Assert.Equal(distance, third.GetZoomDistance(), 3);
        Frames(120);
        var pivot = player.Transform.Position;
        // The dolly is measured and not the camera, because the dolly holds the pose the rig wants
        // while the camera's position may lag behind it through smoothing. The rotation isn't
        // smoothed, so the camera's must equal the dolly's exactly.
        Assert.Equal(distance, Vector3.Distance(pivot, third.dolly!.Transform.Position), 2);
        Assert.Equal(third.dolly.Transform.Rotation, camera.Transform.Rotation);
    }

    /// <summary>
    /// With the wall at 4 the distance is 4 - 0.3 - 1 = 2.7. With the wall at 1 it is 1 - 0.3 - 1 =
    /// -0.3, and this negative value is kept and not stopped at zero.
    /// </summary>
    [Theory]
    [InlineData(4f, 4f - 0.3f - 1f)]    // an obstacle 4 behind: its distance less the near clip and the padding
    [InlineData(1f, 1f - 0.3f - 1f)]    // too close: the camera ends in front of the pivot
    public void Third_person_keeps_in_front_of_an_obstacle(float behind, float expected)
    {
        camera.NearClipPlane = 0.3f;
        var third = Rig<ThirdPersonCamera>(t => t.tiltAngle = new FloatValue(0f));
        camera.Transform.Rotation = Quaternion.Identity;
        var wall = new GameObject("Wall");
        // The wall is 1 thick, so its centre goes half a unit further back to put the near face at
        // `behind`: for 4 the centre is at 4.5 and the face at 4.
        wall.Transform.Position = player.Transform.Position - new Vector3(0, 0, behind + 0.5f);
        wall.AddComponent<BoxCollider>().Size = new Vector3(10, 10, 1);
        EngineLoop.Step(Frame);
        // The step lets the rig turn the camera. Setting the rotation back to identity makes it
        // look along +Z again, so the wall on the -Z side is straight behind it when the distance
        // is read.
        camera.Transform.Rotation = Quaternion.Identity;
        Assert.Equal(expected, third.GetZoomDistance(), 2);
    }

    [Fact]
    public void A_followed_object_in_the_way_does_not_shorten_the_distance()
    {
        // The box reaches 20 from the player's centre, beyond the full distance of 10, so the
        // whole stretch the camera could occupy lies inside the followed object. "Behind" has no
        // collider and can't shorten the distance either.
        player.AddComponent<BoxCollider>().Size = new Vector3(40, 40, 40);
        var third = Rig<ThirdPersonCamera>(t => t.zoomLevel = 0f);
        player.Transform.Position += new Vector3(0, 0, 0); // the ray starts inside: the player is the only thing behind
        var other = new GameObject("Behind");
        other.Transform.Position = player.Transform.Position - new Vector3(0, 0, 30);
        EngineLoop.Step(Frame);
        camera.Transform.Rotation = Quaternion.Identity;
        Assert.Equal(10f, third.GetZoomDistance(), 3);
    }

    /// <summary>
    /// One frame gives dolly + (old - dolly) × smoothing. At 0 the camera is on the dolly at once;
    /// at 0.75 it keeps three quarters of the gap, so a gap of 80 becomes 60. The 2D rig reads the
    /// setting the other way: there 1 arrives in one frame and 0 never moves.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(0.75f)]
    public void Third_person_smoothing_is_the_weight_of_the_old_position(float smoothing)
    {
        var third = Rig<ThirdPersonCamera>(t => t.smoothing = smoothing);
        camera.Transform.Position = new Vector3(100, 100, 100);
        Frames();
        var dolly = third.dolly!.Transform.Position;
        Near(dolly + (new Vector3(100, 100, 100) - dolly) * smoothing, camera.Transform.Position);
    }

    /// <summary>
    /// The agent row has a body moving at 2, above the threshold of 0.5, yet the heading is kept
    /// because the standing agent supplies the speed. In the last row nothing can supply a speed,
    /// and the heading is followed although the threshold is 5, so the threshold applies only when
    /// a speed source exists.
    /// </summary>
    [Theory]
    [InlineData("agent", 2f, 0.5f, false)] // the agent, standing, is read before the moving body
    [InlineData("controller", 0f, 0.5f, false)] // below the threshold the heading is kept
    [InlineData("body", 2f, 0.5f, true)]
    [InlineData("none", 0f, 5f, true)]
    public void Pan_with_targets_follows_the_heading_when_fast_enough(string source, float speed, float threshold, bool follows)
    {
        player.Transform.Position = new Vector3(0, 30, 0);
        switch (source)
        {
            case "agent": player.AddComponent<NavMeshAgent>(); break;
            case "controller": player.AddComponent<CharacterController>(); break;
            case "body":
                var body = player.AddComponent<Rigidbody>();
                body.UseGravity = false;
                body.Velocity = new Vector3(0, 0, speed);
                break;
        }
        if (source == "agent")
        {
            var b = player.AddComponent<Rigidbody>();
            b.UseGravity = false;
            b.Velocity = new Vector3(0, 0, speed);
        }
        var third = Rig<ThirdPersonCamera>(t =>
        {
            t.panWithTargets = new BoolValue(true);
            t.panWithTargetsThreshold = new FloatValue(threshold);
            t.panWithTargetsSpeed = new FloatValue(0.5f);
            t.tiltAngle = new FloatValue(0f);
        });
        // The player turns after the rig has started at heading 0, so the rig has a change of 90
        // degrees to follow. With a pan speed of 0.5, one frame covers half of it, which is the 45
        // asserted on the dolly.
        player.Transform.Rotation = MathUtil.FromEuler(0, 90, 0);
        EngineLoop.Step(0.02f);
        Assert.Equal(follows ? 90f : 0f, third.previousTargetAngle, 1);
        if (follows) Assert.Equal(45f, MathUtil.ToEuler(third.dolly!.Transform.Rotation).Y, 0); // one frame's blend halfway
    }

    /// <summary>
    /// 5.5 is the distance the rig has with zoom and distance settings left alone; the view only
    /// decides whether it is laid along +Y or -Z. The pitch follows from that: 90 to look down, 0
    /// to look from the side.
    /// </summary>
    [Theory]
    [InlineData(TwoDimensionCamera.CameraView2D.TopView, 0f, 5.5f, 0f)]
    [InlineData(TwoDimensionCamera.CameraView2D.SideView, 0f, 0f, -5.5f)]
    public void The_2D_rig_looks_down_or_from_the_side_at_the_zoom_distance(TwoDimensionCamera.CameraView2D view, float x, float y, float z)
    {
        Rig<TwoDimensionCamera>(t =>
        {
            t.cameraView = view;
            t.smoothing = 1f;
        });
        Frames();
        Near(player.Transform.Position + new Vector3(x, y, z), camera.Transform.Position);
        Assert.Equal(view == TwoDimensionCamera.CameraView2D.TopView ? 90f : 0f, MathUtil.ToEuler(camera.Transform.Rotation).X, 1);
    }

    [Fact]
    public void The_2D_rig_with_smoothing_0_never_moves_and_follows_the_yaw_when_asked()
    {
        var top = Rig<TwoDimensionCamera>(t => t.smoothing = 0f);
        Frames(10);
        Assert.Equal(Vector3.Zero, camera.Transform.Position);
        // The option is switched on while the rig runs and works on the next frame, so it is read
        // live. Smoothing of 0 holds back the position only; the rotation still takes the player's
        // yaw.
        top.panWithTargets = new BoolValue(true);
        player.Transform.Rotation = MathUtil.FromEuler(0, 30, 0);
        Frames();
        Assert.Equal(30f, MathUtil.ToEuler(camera.Transform.Rotation).Y, 1);
    }

    [Fact]
    public void Event_data_that_is_not_a_float_is_read_as_a_number_or_ignored()
    {
        var third = Rig<ThirdPersonCamera>();
        Send(InputEventType.OnCameraPan, 3);
        // Neither a context object nor null can be read as a number, so both must leave the pan at
        // the 3 that the whole number gave.
        Send(InputEventType.OnCameraPan, new VUKContext());
        Send(InputEventType.OnCameraPan, null);
        Assert.Equal(3f, third.panAngle);
    }

    /// <summary>
    /// The rows reach a non-finite product in different ways: the input itself, the speed, or two
    /// finite values, since 1e30 × 1e30 overflows a float to infinity. The check therefore has to
    /// cover the product and not just the input.
    /// </summary>
    [Theory]
    [InlineData(float.NaN, 1f)]
    [InlineData(float.PositiveInfinity, 1f)]
    [InlineData(1f, float.NaN)]
    [InlineData(1e30f, 1e30f)]
    public void Camera_input_that_is_not_a_number_leaves_pan_tilt_and_zoom_as_they_were(float input, float speed)
    {
        var third = Rig<ThirdPersonCamera>(t => t.panSpeed = t.tiltSpeed = t.zoomSpeed = new FloatValue(speed));
        Frames();
        Send(InputEventType.OnCameraPan, input);
        Send(InputEventType.OnCameraTilt, input);
        Send(InputEventType.OnCameraZoom, float.NaN);
        Frames();

        Assert.Equal(0f, third.panAngle);
        // Two results are accepted because an infinite input may be ignored, leaving 30, or
        // stopped at the upper limit of 60. NaN must never get through: it would stay in the angle
        // and spread to the camera's pose.
        Assert.True(third.CameraAngle is 30f or 60f, "tilt " + third.CameraAngle);
        Assert.Equal(0.5f, third.zoomLevel);
        Assert.True(float.IsFinite(camera.Transform.Position.X) && float.IsFinite(camera.Transform.Rotation.W), "camera at " + camera.Transform.Position);

        third.Stop();
        var first = Rig<FirstPersonCamera>(f => f.tiltSpeed = new FloatValue(speed));
        Send(InputEventType.OnCameraTilt, input);
        Assert.True(first.tiltAngle is 0f or 90f, "tilt " + first.tiltAngle);
    }

    [Fact]
    public void A_camera_action_that_reads_NaN_keeps_the_rigs_zoom_and_tilt()
    {
        var third = Rig<ThirdPersonCamera>(t => t.zoomLevel = 0.25f);
        // Setting the distance ends in `zoomLevel`, so a NaN let through here would remain in the
        // rig after the action that wrote it was gone.
        third.CameraDistance = float.NaN;
        third.CameraAngle = float.NaN;
        Assert.Equal(0.25f, third.zoomLevel);
        Assert.Equal(30f, third.CameraAngle);

        third.Stop();
        var flat = Rig<TwoDimensionCamera>(t => t.zoomLevel = 0.25f);
        flat.CameraDistance = float.NaN;
        Assert.Equal(0.25f, flat.zoomLevel);
    }

    [Fact]
    public void Camera_actions_set_the_active_rig_and_give_the_value_back_on_stop()
    {
        var third = Rig<ThirdPersonCamera>(t => t.zoomLevel = 0.25f);
        var distance = new GameObject("d").AddComponent<SetCameraDistanceAction>();
        distance.target = new VUKTarget(VUKTargetType.Named, "Camera Rig");
        distance.distanceValue = new FloatValue(1.5f);
        distance.revertOnStop = true;
        distance.Run(new VUKContext());
        // The value is taken as a zoom level and stopped at 1. Read as a distance between 1 and
        // 10, 1.5 would have given (10 - 1.5) / 9, about 0.94.
        Assert.Equal(1f, third.zoomLevel);
        distance.Stop();
        Assert.Equal(0.25f, third.zoomLevel);

        var angle = new GameObject("a").AddComponent<SetCameraAngleAction>();
        angle.target = distance.target;
        angle.angle = new FloatValue(80f);
        angle.Run(new VUKContext());
        // Without `revertOnStop` the action has nothing to give back later, so it finishes within
        // `Run`. The 80 it sets is still held to the rig's own limit of 60.
        Assert.False(angle.IsRunning);
        Assert.Equal(60f, third.CameraAngle);

        third.Stop();
        var first = Rig<FirstPersonCamera>();
        var bob = new GameObject("b").AddComponent<SetCameraBobAction>();
        bob.target = distance.target;
        bob.bobAmount = new FloatValue(0.4f);
        bob.Run(new VUKContext());
        Assert.Equal(0.4f, first.CameraBob);
    }

    [Fact]
    public void Two_reverting_target_actions_stopped_in_start_order_end_with_the_first_ones_list()
    {
        Rig<ThirdPersonCamera>();
        var original = machine.CameraTargets;
        var listA = new List<GameObject> { new("A") };
        var listB = new List<GameObject> { new("B") };
        SetCameraTargetAction Setter(List<GameObject> list)
        {
            var a = new GameObject("t").AddComponent<SetCameraTargetAction>();
            a.target = new VUKTarget(VUKTargetType.Named, "Camera Rig");
            a.cameraTargets = new GameObjectListValue(list);
            a.revertOnStop = true;
            a.Run(new VUKContext());
            return a;
        }
        var first = Setter(listA);
        Assert.Same(listA, machine.CameraTargets);
        var second = Setter(listB);
        // Each action gives back the list it found when it started. The first found the original
        // and puts that back; the second found `listA` and puts that back last, so the end state
        // is `listA` and not the original. Stopping in reverse order would restore the original.
        first.Stop();
        second.Stop();
        Assert.Same(listA, machine.CameraTargets);
        Assert.NotSame(original, machine.CameraTargets);
    }

    /// <summary>
    /// The target exists but carries no VUKCamera. With `revertOnStop` set the action keeps running
    /// even so, which is why `Stop` returns true, and it must cope with having no saved value to
    /// give back.
    /// </summary>
    [Fact]
    public void A_camera_action_without_a_camera_machine_changes_nothing()
    {
        var distance = new GameObject("d").AddComponent<SetCameraDistanceAction>();
        distance.target = new VUKTarget(VUKTargetType.Named, "Main Camera");
        distance.distanceValue = new FloatValue(1f);
        distance.revertOnStop = true;
        distance.Run(new VUKContext());
        Assert.True(distance.Stop());
    }

    [Fact]
    public void Average_rotation_is_a_running_slerp_and_empty_lists_average_to_nothing()
    {
        var a = new GameObject("a");
        var b = new GameObject("b");
        b.Transform.Rotation = MathUtil.FromEuler(0, 90, 0);
        Assert.Equal(45f, MathUtil.ToEuler(TransformUtil.AverageRotation(new[] { a, b })).Y, 2);
        Assert.Equal(b.Transform.Rotation, TransformUtil.AverageRotation(new[] { b }));
        Assert.Equal(Quaternion.Identity, TransformUtil.AverageRotation(Array.Empty<GameObject>()));
        Assert.Equal(Vector3.Zero, TransformUtil.AveragePosition(null));
        // The list isn't empty but its one entry is null, so the entry has to be skipped and the
        // division by a count of zero avoided.
        Assert.Equal(Vector3.Zero, TransformUtil.AverageForwardVector(new GameObject?[] { null }));
    }

    [Fact]
    public void Validation_refuses_reversed_limits_on_both_fields()
    {
        var third = new GameObject("t").AddComponent<ThirdPersonCamera>();
        third.minDistance = new FloatValue(5f);
        third.maxDistance = new FloatValue(2f);
        third.minTiltAngle = new FloatValue(50f);
        third.maxTiltAngle = new FloatValue(10f);
        // A reversed pair is reported once under each of its two fields, minimum first, so both
        // fields can show the message. The order of the results is part of the assertion; results
        // that aren't errors are filtered out.
        Assert.Equal(new[]
        {
            "minDistance: Min Distance should not be greater than Max Distance.",
            "maxDistance: Min Distance should not be greater than Max Distance.",
            "minTiltAngle: Min Tilt Angle should not be greater than Max tilt Angle.",
            "maxTiltAngle: Min Tilt Angle should not be greater than Max tilt Angle.",
        }, third.Validate().Where(r => r.type == ValidationResultType.Error).Select(r => r.name + ": " + r.message));
    }
}
