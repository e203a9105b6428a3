/*
 * Drives a NavMeshAgent through the static engine loop and checks its position, velocity and path.
 * The constructor resets the loop and lays the room mesh, Agent places a walker on it,
 * SetDestination plans a path, and Walk steps frames until that path is gone. Clock and meshes are
 * shared static state, so Dispose resets the loop again before it lets the project go. Several
 * expected numbers rest on the agent's default acceleration of 8, which most tests leave alone.
 */
using System.Numerics;
using Korvane.Engine.Tests.Scenes;

namespace Korvane.Engine.Tests.Navigation;

/// <summary>An agent in the room round the pillar, stepped frame by frame at 60 frames a second.</summary>
public sealed class NavMeshAgentTests : IDisposable
{
    private const float Frame = 1f / 60f;
    private readonly TestProject project = new();

    public NavMeshAgentTests()
    {
        EngineLoop.Reset();
        NavMeshTests.Surface(project, "Room", NavMeshTests.Room);
    }

    public void Dispose()
    {
        EngineLoop.Reset();
        project.Dispose();
    }

    private static NavMeshAgent Agent(Vector3 at)
    {
        var body = new GameObject("Walker");
        // The position is set before the component is added, so the agent is placed on the mesh at
        // this point; moving the object afterwards would count as a warp.
        body.Transform.Position = at;
        return body.AddComponent<NavMeshAgent>();
    }

    /// <summary>Steps until the agent has no path (at most ten seconds); the positions it passed, frame by frame.</summary>
    private static List<Vector3> Walk(NavMeshAgent agent, int limit = 600)
    {
        var seen = new List<Vector3>();
        // Arrival clears the path and so ends the loop. An agent that never arrives ends it at the
        // limit, and the caller's assertions then fail. An agent without a path gives an empty
        // list.
        for (var i = 0; i < limit && agent.HasPath; i++)
        {
            EngineLoop.Step(Frame);
            seen.Add(agent.Transform.Position);
        }
        return seen;
    }

    [Theory]
    [InlineData(0f, 9f)]
    [InlineData(1f, 8f)]
    public void An_agent_arrives_within_its_stopping_distance_at_exactly_zero_velocity_without_overshooting(float stopping, float endX)
    {
        var agent = Agent(new Vector3(1, 0, 1));
        agent.StoppingDistance = stopping;
        Assert.True(agent.SetDestination(new Vector3(9, 0, 1)));

        var seen = Walk(agent);

        Assert.False(agent.HasPath);
        Assert.Equal(Vector3.Zero, agent.Velocity);
        // The end lies the stopping distance short of the target: 9 - 1 = 8 in the second case.
        Assert.Equal(endX, agent.Transform.Position.X, 3);
        Assert.All(seen, p => Assert.True(p.X <= endX + 1e-4f, $"overshot to {p.X}"));
        // Comparing the walk with itself sorted by X proves that the agent never stepped back; the
        // sort is stable, so frames with equal X do no harm.
        Assert.Equal(seen.OrderBy(p => p.X), seen);
    }

    [Fact]
    public void The_first_step_gains_at_most_the_acceleration_times_the_frame()
    {
        var agent = Agent(new Vector3(1, 0, 1));
        agent.SetDestination(new Vector3(9, 0, 1));

        EngineLoop.Step(Frame);

        // From rest, one frame adds 8 / 60, about 0.133, to the speed.
        Assert.Equal(8f * Frame, agent.Velocity.Length(), 4);
        // The new velocity already moves the agent in the same frame, by 8 / 3600 or about 0.0022;
        // moving with the old velocity would leave X at 1.
        Assert.Equal(1f + 8f * Frame * Frame, agent.Transform.Position.X, 4);
    }

    [Fact]
    public void A_walk_round_the_pillar_follows_the_path_corners()
    {
        var agent = Agent(new Vector3(5, 0, 1));
        agent.SetDestination(new Vector3(5, 0, 9));
        // The corners begin with the agent's own position and end with the destination. The way
        // round the west side is just as long, so this also pins which side the planner takes on a
        // tie.
        Assert.Equal([new(5, 0, 1), new(6, 0, 4), new(6, 0, 6), new Vector3(5, 0, 9)], agent.PathCorners);

        var seen = Walk(agent, 1200);

        Assert.Equal(new Vector3(5, 0, 9), agent.Transform.Position, new Vector3Tolerance(1e-3f));
        // The pillar covers 4 to 6 in X and Z; the box is shrunk by 0.001 because the path touches
        // the pillar's corners.
        Assert.All(seen, p => Assert.False(p.X > 4.001f && p.X < 5.999f && p.Z > 4.001f && p.Z < 5.999f, $"walked into the pillar at {p}"));
    }

    [Fact]
    public void A_stopped_agent_brakes_to_zero_keeps_its_path_and_goes_on_when_released()
    {
        var agent = Agent(new Vector3(1, 0, 1));
        agent.SetDestination(new Vector3(9, 0, 1));
        EngineLoop.RunFrames(60, Frame);
        var speed = agent.Velocity.Length();

        agent.IsStopped = true;
        EngineLoop.Step(Frame);
        // Braking uses the acceleration as its rate, so one frame takes off 8 / 60. The speed
        // before it is measured, not assumed.
        Assert.Equal(speed - 8f * Frame, agent.Velocity.Length(), 3);
        // Two seconds of braking can take off up to 16 units per second.
        EngineLoop.RunFrames(120, Frame);
        Assert.Equal(Vector3.Zero, agent.Velocity);
        Assert.True(agent.HasPath);

        agent.IsStopped = false;
        Walk(agent);
        Assert.Equal(9f, agent.Transform.Position.X, 3);
    }

    [Fact]
    public void Resetting_the_path_stops_the_agent_where_it_stands()
    {
        var agent = Agent(new Vector3(1, 0, 1));
        agent.SetDestination(new Vector3(9, 0, 1));
        EngineLoop.RunFrames(30, Frame);
        var at = agent.Transform.Position;

        agent.ResetPath();
        EngineLoop.RunFrames(10, Frame);

        // The position is compared exactly, because ResetPath drops the velocity at once where
        // IsStopped lets the agent glide to a halt. Without a path the remaining distance is 0.
        Assert.Equal((false, Vector3.Zero, 0f, at), (agent.HasPath, agent.Velocity, agent.RemainingDistance, agent.Transform.Position));
    }

    [Fact]
    public void Moving_into_a_wall_slides_along_it_and_keeps_the_path()
    {
        var agent = Agent(new Vector3(1, 0, 1));
        agent.SetDestination(new Vector3(9, 0, 9.5f));

        // The move aims at (4, 0, -2), beyond the south wall at Z 0. X is gained in full and Z
        // stops at the wall.
        agent.Move(new Vector3(3, 0, -3));

        Assert.Equal(new Vector3(4, 0, 0), agent.Transform.Position, new Vector3Tolerance(0.01f));
        Assert.True(agent.HasPath);
    }

    [Fact]
    public void An_agent_pushed_out_of_the_polygons_it_planned_through_plans_again()
    {
        var agent = Agent(new Vector3(5, 0, 1));
        agent.SetDestination(new Vector3(5, 0, 9));
        Assert.Contains(new Vector3(6, 0, 4), agent.PathCorners);

        // This lands at (1, 0, 5) in the west trapezoid, which the planned route through south,
        // east and north does not enter. The new path is read after the next step.
        agent.Move(new Vector3(-4, 0, 4));
        EngineLoop.Step(Frame);

        // From the west side the way to the end passes north of the pillar without a corner.
        Assert.Equal(2, agent.PathCorners.Length);
        Assert.Equal(new Vector3(5, 0, 9), agent.PathCorners[^1]);
        Walk(agent, 1200);
        Assert.Equal(new Vector3(5, 0, 9), agent.Transform.Position, new Vector3Tolerance(1e-3f));
    }

    [Fact]
    public void A_warp_keeps_the_destination_and_plans_again_from_the_new_place()
    {
        var agent = Agent(new Vector3(5, 0, 1));
        agent.SetDestination(new Vector3(5, 0, 9));

        // No frame is stepped before the corners are read, so Warp itself has to plan again. From
        // (5, 0, 7) the pillar is already behind the agent and the way is straight.
        Assert.True(agent.Warp(new Vector3(5, 0, 7)));

        Assert.Equal(new Vector3(5, 0, 9), agent.Destination);
        Assert.Equal([new(5, 0, 7), new Vector3(5, 0, 9)], agent.PathCorners);
    }

    [Theory]
    [InlineData(30f, 0f, 30f)]
    [InlineData(float.NaN, 0f, 5f)]
    public void A_warp_off_the_mesh_is_refused_and_leaves_the_agent_walking_where_it_was(float x, float y, float z)
    {
        var agent = Agent(new Vector3(5, 0, 1));
        agent.SetDestination(new Vector3(5, 0, 9));

        // One case lies far outside the 10 by 10 room, the other is not a point at all. A refused
        // warp must leave both position and path as they were, which the walk below confirms.
        Assert.False(agent.Warp(new Vector3(x, y, z)));

        Assert.True(agent.IsOnNavMesh);
        Assert.Equal(new Vector3(5, 0, 1), agent.Transform.Position);
        Walk(agent, 1200);
        Assert.Equal(new Vector3(5, 0, 9), agent.Transform.Position, new Vector3Tolerance(1e-3f));
    }

    [Fact]
    public void Negative_acceleration_and_stopping_distance_count_as_zero_rather_than_turning_the_walk_to_nan()
    {
        var agent = Agent(new Vector3(1, 0, 1));
        agent.Acceleration = -8f;
        agent.StoppingDistance = -1f;
        agent.SetDestination(new Vector3(9, 0, 1));

        EngineLoop.RunFrames(30, Frame);

        // With the acceleration taken as zero the agent never gets under way, yet it keeps its
        // path and can set off once the acceleration is positive.
        Assert.Equal(Vector3.Zero, agent.Velocity);
        Assert.Equal(new Vector3(1, 0, 1), agent.Transform.Position);

        agent.Acceleration = 8f;
        Walk(agent);
        Assert.False(agent.HasPath);
        // Ending at 9 shows that the stopping distance of -1 was taken as zero.
        Assert.Equal(9f, agent.Transform.Position.X, 3);
    }

    [Fact]
    public void Moving_the_object_by_hand_counts_as_a_warp()
    {
        var agent = Agent(new Vector3(5, 0, 1));
        agent.SetDestination(new Vector3(5, 0, 9));
        EngineLoop.Step(Frame);

        // This bypasses Warp, so the agent can only notice the change during the next step; it
        // then plans from the new place, leaving a start and an end.
        agent.Transform.Position = new Vector3(5, 0, 7);
        EngineLoop.Step(Frame);

        Assert.Equal(2, agent.PathCorners.Length);
    }

    [Fact]
    public void A_destination_off_the_mesh_is_refused_and_changes_nothing()
    {
        var agent = Agent(new Vector3(1, 0, 1));
        agent.SetDestination(new Vector3(9, 0, 1));

        Assert.False(agent.SetDestination(new Vector3(30, 0, 30)));

        Assert.Equal(new Vector3(9, 0, 1), agent.Destination);
        Assert.True(agent.HasPath);
    }

    [Fact]
    public void Re_enabling_places_the_agent_with_no_path()
    {
        var agent = Agent(new Vector3(1, 0, 1));
        agent.SetDestination(new Vector3(9, 0, 1));
        agent.Enabled = false;
        // A disabled agent refuses destinations.
        Assert.False(agent.SetDestination(new Vector3(5, 0, 1)));

        agent.Enabled = true;

        Assert.True(agent.IsOnNavMesh);
        Assert.False(agent.HasPath);
    }

    [Fact]
    public void With_the_clock_stopped_nothing_moves_and_nothing_turns_to_nan()
    {
        var agent = Agent(new Vector3(1, 0, 1));
        agent.SetDestination(new Vector3(9, 0, 1));
        // A scale of zero makes the frame's time zero, where a velocity worked out as distance
        // over time would become NaN and fail the comparison below.
        Time.TimeScale = 0f;

        EngineLoop.RunFrames(10, Frame);

        Assert.Equal(new Vector3(1, 0, 1), agent.Transform.Position);
        Assert.Equal(Vector3.Zero, agent.Velocity);
    }

    [Fact]
    public void An_agent_enabled_before_its_surface_is_placed_when_the_surface_comes()
    {
        // X 21 is outside the first room, which ends at 10, but inside the second one, which is
        // shifted by 20 and covers 20 to 30.
        var agent = Agent(new Vector3(21, 0, 1));
        Assert.False(agent.IsOnNavMesh);
        Assert.False(agent.SetDestination(new Vector3(21, 0, 2)));

        NavMeshTests.Surface(project, "Far", NavMeshTests.Room, new Vector3(20, 0, 0));

        // No frame is stepped in between: enabling the surface places the waiting agent.
        Assert.True(agent.IsOnNavMesh);
        Assert.False(agent.HasPath);
        Assert.True(agent.SetDestination(new Vector3(21, 0, 2)));
    }
}
