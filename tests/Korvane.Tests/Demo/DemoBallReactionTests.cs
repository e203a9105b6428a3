/*
 * Follows the ball from its start to rest and checks what the zone's trigger records and does to
 * it. The run has three stages: 30 frames in which nothing may fire, single steps until the
 * trigger fires, and 60 more frames for the shrinking to finish. The engine's state is static, so
 * it is reset before and after the test.
 */
using System.Numerics;
using Korvane.Engine;
using Korvane.VUK;

namespace Korvane.Tests.Demo;

/// <summary>The demo's main scene, played headless: the collision trigger on the zone hands the ball to its actions.</summary>
public sealed class DemoBallReactionTests : IDisposable
{
    public DemoBallReactionTests()
    {
        EngineLoop.Reset();
    }

    public void Dispose() => EngineLoop.Reset();

    [Fact]
    public void The_ball_entering_the_zone_is_the_new_target_of_the_collision_trigger_and_shrinks()
    {
        using var log = EngineLog.Capture();
        DemoProject.LoadFirstScene();
        var ball = GameObject.Find("Falling Ball")!;
        var trigger = GameObject.Find("Conductor")!.Transform.Find("Ball Reaction/Ball In Zone")!.GameObject.GetComponent<CollisionTrigger>()!;
        // Read before any frame runs, so it is the scale stored in the scene.
        var authored = ball.Transform.LocalScale;

        EngineLoop.RunFrames(30, EngineLoop.DefaultFrameDelta);
        Assert.True(trigger.IsListening);
        Assert.False(trigger.triggered);
        Assert.Equal(authored, ball.Transform.LocalScale);

        var fired = -1;
        // Counting goes on from the 30 frames already run. If the trigger does not fire before
        // frame 300, fired stays -1 and the check below fails; firing in the very first step gives
        // 30 and fails too.
        for (var frame = 30; frame < 300 && fired < 0; frame++)
        {
            EngineLoop.Step(EngineLoop.DefaultFrameDelta);
            if (trigger.triggered) fired = frame;
        }
        Assert.True(fired > 30, "the trigger fired at frame " + fired);
        Assert.Equal(new[] { ball }, trigger.newTargets);

        EngineLoop.RunFrames(60, EngineLoop.DefaultFrameDelta);
        Assert.Equal(new Vector3(0.5f), ball.Transform.LocalScale);
        // Still in the zone, resting on the pad.
        Assert.Equal(new[] { ball }, trigger.colliding);
        Assert.InRange(ball.Transform.Position.Y, 0f, 1.5f);
        Assert.Empty(log.Warnings);
        Assert.Empty(log.Errors);
    }
}
