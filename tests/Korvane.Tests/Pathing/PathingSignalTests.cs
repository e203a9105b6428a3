/*
 * Checks the parts that react to pathing or query the navigation mesh: a trigger and an animation
 * controller driven by a walker's events, and conditions and an action that work on pairs of
 * points. The constructor gives each test a walker and a mesh of two separate islands, so a pair
 * of points either shares an island and has a path, or straddles the gap and has none. The event
 * tests mostly fire the walker's events by hand and run no frames. The mesh tests build their
 * points with one helper and compare the answer or the stored corners.
 */
using System.Numerics;
using Korvane.AI;
using Korvane.Engine;
using Korvane.VUK;
using Korvane.VUK.Values;

namespace Korvane.Tests.Pathing;

/// <summary>The direction trigger, the 2D pathing animation controller and the navigation-mesh conditions.</summary>
public sealed class PathingSignalTests : PathingFixture
{
    /// <summary>
    /// Its object is named "Walker", and the tests find it through targets that look up that name.
    /// </summary>
    private readonly WaypointPathingManager walker;

    /// <summary>
    /// The fixture's constructor runs first and resets the engine, so the walker and the mesh are
    /// built in the fresh world.
    /// </summary>
    public PathingSignalTests()
    {
        walker = new GameObject("Walker").AddComponent<WaypointPathingManager>();
        var data = ConfigurationAsset.CreateInstance<NavMeshData>();
        // Two 2 × 2 islands: one at the origin, one five units east.
        data.vertices = [new(0, 0, 0), new(2, 0, 0), new(2, 0, 2), new(0, 0, 2), new(5, 0, 0), new(7, 0, 0), new(7, 0, 2), new(5, 0, 2)];
        data.polygons = [new NavMeshPolygon { indices = [0, 1, 2, 3] }, new NavMeshPolygon { indices = [4, 5, 6, 7] }];
        var surface = new GameObject("Islands").AddComponent<NavMeshSurface>();
        // The surface is switched off while its data is assigned, so that enabling it again
        // happens with the mesh already in place.
        surface.Enabled = false;
        surface.navMeshData = data;
        surface.Enabled = true;
    }

    /// <summary>
    /// One point becomes an offset with no target object, so the offset is the position itself.
    /// Several points become marker objects sharing one tag, and the target resolves to all of
    /// them. Because the tag is shared, a second call with several points in the same test would
    /// mix both sets.
    /// </summary>
    private static VUKTargetPosition Pos(params Vector3[] points)
    {
        if (points.Length == 1) return new VUKTargetPosition(VUKTargetType.None) { useOffset = true, offset = new Vector3Value { value = points[0] } };
        foreach (var (point, i) in points.Select((p, i) => (p, i)))
        {
            var marker = new GameObject("Mark" + i) { Tag = "Respawn" };
            marker.Transform.Position = point;
        }
        return new VUKTargetPosition(VUKTargetType.Tagged, "Respawn");
    }

    [Fact]
    public void The_direction_trigger_fires_on_entering_the_listed_directions_and_off_on_leaving_them()
    {
        var trigger = new GameObject("Trigger").AddComponent<WaypointPathingAgentDirectionTrigger>();
        trigger.targetAgent = new VUKTarget(VUKTargetType.Named, "Walker");
        var seen = new List<string>();
        // Each callback is written down as its state and the names of its targets, with a null
        // target list read as empty.
        trigger.StartListening(new VUKContext(trigger.GameObject), (_, state, targets) => seen.Add(state + " " + string.Join(",", (targets ?? []).Select(t => t.Name))));

        // Five events give only three callbacks, alternating between True and False, because the
        // trigger reports a change of state and not each event.
        foreach (var direction in new[] { AgentDirection2D.N, AgentDirection2D.NE, AgentDirection2D.E, AgentDirection2D.S })
            walker.FireEvent("NavDirectionChanged2D", direction);
        // The payload here is a context and not a direction, so it must pass without an error or
        // an extra callback.
        walker.FireEvent("NavDirectionChanged2D", new VUKContext());

        Assert.Equal(["True Walker", "False Walker", "True Walker"], seen);
        // After this call the walker's events no longer reach the callback, so the count stays at
        // 3.
        trigger.StopListening();
        walker.FireEvent("NavDirectionChanged2D", AgentDirection2D.NE);
        Assert.Equal(3, seen.Count);
    }

    [Fact]
    public void The_direction_trigger_without_an_agent_warns_and_an_empty_list_fails_validation()
    {
        var trigger = new GameObject("Trigger").AddComponent<WaypointPathingAgentDirectionTrigger>();
        // No object has this name, so the target resolves to nothing and listening ends in a
        // warning, not an exception. The empty direction list is a separate fault, found only by
        // Validate.
        trigger.targetAgent = new VUKTarget(VUKTargetType.Named, "Nobody");
        trigger.triggeringDirections = [];
        using var log = EngineLog.Capture();

        trigger.StartListening(new VUKContext(trigger.GameObject), (_, _, _) => { });

        Assert.Equal(["Trigger could not discover a Pathing Agent on which to listen to direction changes."], log.Warnings.Select(w => w.Message));
        Assert.Contains(trigger.Validate(), r => r.message == "Must specify some directions, or this trigger will never fire.");
    }

    [Fact]
    public void The_2D_animation_controller_follows_the_agent_and_keeps_the_ids_of_its_first_run()
    {
        // The controller has a bool for moving and an int for the heading; the int receives the
        // numeric value of the direction enum.
        var controller = new AnimatorController { Name = "walker" };
        controller.Parameters.Add(new AnimatorControllerParameter("moving", AnimatorControllerParameterType.Bool));
        controller.Parameters.Add(new AnimatorControllerParameter("facing", AnimatorControllerParameterType.Int));
        var layer = new AnimatorControllerLayer("Base");
        var state = new AnimatorState("Idle", "Base");
        layer.States.Add(state);
        layer.DefaultState = state;
        controller.Layers.Add(layer);
        var animator = walker.GameObject.AddComponent<Animator>();
        animator.RuntimeAnimatorController = controller;
        var drive = new GameObject("Drive").AddComponent<PathingAnimationController2D>();
        drive.pathingAgentTarget = new VUKTarget(VUKTargetType.Named, "Walker");
        drive.animationTarget = new VUKTarget(VUKTargetType.Named, "Walker");
        drive.movingParameterName.value = "moving";
        drive.directionParameterName.value = "facing";

        // Run must come before SetPath, since the controller learns of movement from the walker's
        // events. No frame is stepped, so both parameters have changed by the time the calls
        // return.
        drive.Run(new VUKContext(drive.GameObject));
        walker.SetPath(new Stack<Vector3>([At(1, 1), At(0, 0)]));
        walker.FireEvent("NavDirectionChanged2D", AgentDirection2D.E);
        Assert.Equal((true, (int)AgentDirection2D.E), (animator.GetBool("moving"), animator.GetInteger("facing")));
        // Stopping the controller clears the bool although the walker itself has not been stopped.
        drive.Stop();
        Assert.False(animator.GetBool("moving"));

        // The animator has no parameter called "other". That "moving" is set again shows the
        // second run still uses the id looked up in the first, so renaming a parameter after a run
        // has no effect.
        drive.movingParameterName.value = "other";
        drive.Run(new VUKContext(drive.GameObject));
        walker.SetPath(new Stack<Vector3>([At(1, 1)]));
        Assert.True(animator.GetBool("moving"));
    }

    /// <summary>
    /// The first pair lies on one island with a path of length 1, within the limit of 5. The second
    /// has to cross the gap between x = 2 and x = 5 and fails. One pass and one failure satisfy
    /// Any, but neither All nor None.
    /// </summary>
    [Theory]
    [InlineData(EvaluationRequirement.All, false)]
    [InlineData(EvaluationRequirement.None, false)]
    [InlineData(EvaluationRequirement.Any, true)]
    public void A_pair_without_a_path_counts_and_fails(EvaluationRequirement requirement, bool expected)
    {
        var distance = new GameObject("Distance").AddComponent<NavMeshPathDistanceCondition>();
        distance.start = Pos(new Vector3(0.5f, 0, 1));
        distance.end = Pos(new Vector3(1.5f, 0, 1), new Vector3(6, 0, 1));
        distance.comparisonType = ComparisonType.LessThanOrEqualTo;
        distance.compareTo.value = 5f;
        distance.evaluationRequirement = requirement;

        var answer = distance.Check(new VUKContext(distance.GameObject), new List<GameObject>());

        Assert.Equal(expected, answer.result);
    }

    [Fact]
    public void With_none_required_a_condition_whose_only_pair_has_no_path_holds()
    {
        var distance = new GameObject("Distance").AddComponent<NavMeshPathDistanceCondition>();
        distance.start = Pos(new Vector3(0.5f, 0, 1));
        // The end lies on the other island, so the only pair fails, and a requirement that none
        // may pass is met.
        distance.end = Pos(new Vector3(6, 0, 1));
        distance.evaluationRequirement = EvaluationRequirement.None;

        Assert.Equal(true, distance.Check(new VUKContext(distance.GameObject), new List<GameObject>()).result);
    }

    /// <summary>
    /// The compared value is added to the straight distance between the points, here about 1.414.
    /// On an open island the path is that same line, so 0 accepts it, while -0.1 lowers the limit
    /// to about 1.314 and rejects it.
    /// </summary>
    [Theory]
    [InlineData(0f, true)]
    [InlineData(-0.1f, false)]
    public void Comparing_with_the_straight_distance_accepts_only_paths_no_longer_than_it(float compareTo, bool expected)
    {
        var distance = new GameObject("Distance").AddComponent<NavMeshPathDistanceCondition>();
        distance.start = Pos(new Vector3(0.5f, 0, 0.5f));
        distance.end = Pos(new Vector3(1.5f, 0, 1.5f));
        distance.comparisonType = ComparisonType.LessThanOrEqualTo;
        distance.useDistanceBetweenPoints.value = true;
        distance.compareTo.value = compareTo;
        distance.evaluationRequirement = EvaluationRequirement.All;

        Assert.Equal(expected, distance.Check(new VUKContext(distance.GameObject), new List<GameObject>()).result);
    }

    /// <summary>
    /// The list starts with a point at x = 9 that shows whether clearing took place. The reachable
    /// pair adds its corners at 0.5 and 1.5, and the pair ending at x = 6 adds nothing, nor does it
    /// undo what the first one stored.
    /// </summary>
    [Theory]
    [InlineData(true, new[] { 0.5f, 1.5f })]
    [InlineData(false, new[] { 9f, 0.5f, 1.5f })]
    public void Mesh_paths_are_stored_in_corner_order_and_a_pair_without_one_changes_nothing(bool clear, float[] expectedX)
    {
        var store = new GameObject("Store").AddComponent<ValueHolder>();
        store["path"] = new Vector3ListValue { value = [new Vector3(9, 0, 1)] };
        var runner = new GameObject("Runner");
        var holder = new GameObject("Calculate");
        holder.Transform.SetParent(runner.Transform, false);
        var calculate = holder.AddComponent<CalculateNavMeshPathAction>();
        calculate.start = Pos(new Vector3(0.5f, 0, 1));
        calculate.end = Pos(new Vector3(1.5f, 0, 1), new Vector3(6, 0, 1));
        calculate.storeIn = new ValueReference { target = new VUKTarget(VUKTargetType.Named, "Store"), referenceName = "path" };
        // With clear set, the old point is dropped before the corners are stored; otherwise they
        // are appended after it.
        calculate.clear.value = clear;
        var context = new VUKContext(store.GameObject);

        calculate.Run(context);

        var stored = ((IVUKValue<List<Vector3>>)store["path"]!).GetValue(context);
        Assert.Equal(expectedX, stored.Select(p => p.X));
    }

    /// <summary>
    /// The ray from x = 0.5 to 1.5 stays on the first island. The one to x = 6 leaves the mesh at x
    /// = 2, so it is not clear even though its end lies on the second island.
    /// </summary>
    [Theory]
    [InlineData(1.5f, true)]
    [InlineData(6f, false)]
    public void The_ray_condition_holds_for_a_clear_line_over_the_mesh(float endX, bool expected)
    {
        var ray = new GameObject("Ray").AddComponent<NavMeshRayCastCondition>();
        ray.start = Pos(new Vector3(0.5f, 0, 1));
        ray.end = Pos(new Vector3(endX, 0, 1));
        ray.evaluationRequirement = EvaluationRequirement.All;

        Assert.Equal(expected, ray.Check(new VUKContext(ray.GameObject), new List<GameObject>()).result);
    }
}
