/*
 * Drives a SwipeTrigger with simulated mouse input and checks which drags make it fire. The
 * constructor resets the engine loop before building one owner, one trigger and a context that
 * targets the owner. A test calls Listen, then Drag, which moves the pointer and steps the loop,
 * and reads the firings from the shared journal. Settings must be in place before Listen, because
 * the trigger reads them when it starts.
 */
using System.Numerics;
using Korvane.Engine;
using Korvane.Tests.Library.Triggers;
using Korvane.Tests.Runtime.Containers;
using Korvane.VUK;
using Korvane.VUK.Values;

namespace Korvane.Tests.Library.Input;

public sealed class SwipeTriggerTests
{
    private const float Frame = 0.1f;
    private readonly GameObject owner;
    private readonly SwipeTrigger trigger;
    private readonly Journal journal = new();
    private readonly VUKContext context;

    public SwipeTriggerTests()
    {
        EngineLoop.Reset();
        owner = new GameObject("Owner");
        trigger = Tree.Add<SwipeTrigger>(owner, "swipe");
        context = new VUKContext(owner, new[] { owner });
    }

    private void Listen(SwipeDirection direction)
    {
        trigger.direction = new SwipeDirectionValue(direction);
        trigger.StartListening(context, journal.Hear);
    }

    /// <summary>Presses at the first point, holds through the middle ones (one frame each), releases at the last.</summary>
    private static void Drag(params Vector2[] points)
    {
        // Each position is set before the Step that is to see it. The button is up again at the
        // end, so one test can drag twice.
        var manual = Engine.Input.Manual;
        manual.PointerPosition = points[0];
        manual.PressMouseButton(0);
        EngineLoop.Step(Frame);
        for (var i = 1; i < points.Length - 1; i++)
        {
            manual.PointerPosition = points[i];
            EngineLoop.Step(Frame);
        }
        // The last point arrives together with the release, so it is never seen while the button
        // is still held.
        manual.PointerPosition = points[^1];
        manual.ReleaseMouseButton(0);
        EngineLoop.Step(Frame);
    }

    private static Vector2[] Path(float from, float to, int heldFrames, bool vertical = false)
    {
        // Two points are added for the press and the release. From 100 to 160 with 3 held frames
        // gives 100, 120, 140, 160, 160: Math.Min keeps the release at the end of the path.
        var points = new Vector2[heldFrames + 2];
        for (var i = 0; i < points.Length; i++)
        {
            var at = i == 0 ? from : from + (to - from) * Math.Min(i, heldFrames) / heldFrames;
            points[i] = vertical ? new Vector2(300, at) : new Vector2(at, 300);
        }
        return points;
    }

    /// <summary>
    /// The rows bracket the default limits: 60 units pass and 40 do not, 0.3 s passes and 0.5 s
    /// does not. Up means growing y.
    /// </summary>
    [Theory]
    // The press frame and the release frame add no time: three held frames after the press are 0.3 s.
    [InlineData(SwipeDirection.Right, 100f, 160f, 3, false, true)]
    [InlineData(SwipeDirection.Right, 100f, 140f, 3, false, false)]
    [InlineData(SwipeDirection.Right, 100f, 160f, 5, false, false)]
    [InlineData(SwipeDirection.Right, 160f, 100f, 3, false, false)]
    [InlineData(SwipeDirection.Left, 160f, 100f, 3, false, true)]
    [InlineData(SwipeDirection.Up, 100f, 160f, 3, true, true)]
    [InlineData(SwipeDirection.Down, 100f, 160f, 3, true, false)]
    [InlineData(SwipeDirection.Down, 160f, 100f, 3, true, true)]
    [InlineData(SwipeDirection.Up, 100f, 160f, 3, false, false)]
    public void A_swipe_counts_when_quick_and_far_enough_along_its_direction(SwipeDirection direction, float from, float to, int heldFrames, bool vertical, bool fires)
    {
        Listen(direction);
        Drag(Path(from, to, heldFrames, vertical));
        Assert.Equal(fires ? new[] { "ON[Owner]" } : Array.Empty<string>(), journal.Lines);
        if (fires) Assert.Same(context.targets, journal.Fires[0].Targets);
    }

    [Fact]
    public void Only_the_position_at_the_last_held_frame_counts()
    {
        // The first drag is last held at 120, only 20 from its start, so the release at 400 does
        // not help. The second is last held at 160, so the release at 0 does not spoil it.
        Listen(SwipeDirection.Right);
        Drag(new Vector2(100, 0), new Vector2(200, 0), new Vector2(120, 0), new Vector2(400, 0));
        Assert.Empty(journal.Fires);
        Drag(new Vector2(100, 0), new Vector2(200, 0), new Vector2(160, 0), new Vector2(0, 0));
        Assert.Equal(new[] { "ON[Owner]" }, journal.Lines);
        Assert.True(trigger.IsListening);
    }

    [Fact]
    public void The_settings_are_those_read_at_start()
    {
        // The changes below come after the start. A distance of 500 or a direction of Left would
        // reject this 60 unit drag to the right.
        Listen(SwipeDirection.Right);
        trigger.minimumDistance = new FloatValue(500f);
        trigger.direction = new SwipeDirectionValue(SwipeDirection.Left);
        Drag(Path(100, 160, 3));
        Assert.Single(journal.Fires);
        Assert.Equal(new Vector3(1, 0, 0), trigger.directionVector);
    }

    /// <summary>
    /// NaN fails every comparison, so the check has to ask whether the value is above zero; asking
    /// whether it is zero or less would let NaN through.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 50f, new string[0])]
    [InlineData(0f, 50f, new[] { "maximumDuration" })]
    [InlineData(float.NaN, -1f, new[] { "maximumDuration", "minimumDistance" })]
    public void Validation_warns_of_durations_and_distances_that_are_not_above_zero(float duration, float distance, string[] warned)
    {
        trigger.maximumDuration = new FloatValue(duration);
        trigger.minimumDistance = new FloatValue(distance);
        var found = trigger.Validate().Where(r => r.name.Length > 0).ToArray();
        Assert.Equal(warned, found.Select(r => r.name));
        Assert.All(found, r => Assert.Equal(r.name == "maximumDuration"
            ? "The duration of a swipe must be greater than 0. Nothing will happen."
            : "The distance of a swipe must be greater than 0. Nothing will happen.", r.message));
    }
}
