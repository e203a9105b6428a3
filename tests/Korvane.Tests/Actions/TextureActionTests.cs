/*
 * Checks the actions that move or scale a material's texture by duration, by speed or
 * continuously. The constructor puts a renderer with a known offset and scale in the scene, and
 * the tests run an action that finds it by name, step the engine and read the values back from the
 * renderer's own material. Engine time and scene are static, so they are reset before each test
 * case.
 */
using System.Numerics;
using Korvane.Engine;
using Korvane.VUK;
using Korvane.VUK.Values;

namespace Korvane.Tests.Actions;

public sealed class TextureActionTests
{
    /// <summary>
    /// A quarter of a second is exact in binary, so sums of frames carry no rounding and the tests
    /// can compare without a tolerance.
    /// </summary>
    private const float Frame = 0.25f;

    /// <summary>
    /// Offset and scale start at different values, so a test can tell which of the two an action
    /// wrote.
    /// </summary>
    private readonly Material shared = new() { MainTextureOffset = new Vector2(1f, 1f), MainTextureScale = new Vector2(2f, 2f) };
    private readonly MeshRenderer renderer;

    public TextureActionTests()
    {
        EngineLoop.Reset();
        renderer = new GameObject("Pad").AddComponent<MeshRenderer>();
        renderer.SharedMaterial = shared;
    }

    /// <summary>
    /// Builds an action on an object of its own, aimed at the pad by name. The goal goes into the
    /// offset field for the scaling action too, where it is the scale to reach.
    /// </summary>
    private T Texture<T>(MovementType type, float durationOrSpeed, Vector2 goal, bool revert = false) where T : MoveTextureAction
    {
        var action = new GameObject("Scroll").AddComponent<T>();
        action.target = new VUKTarget(VUKTargetType.Named, "Pad");
        action.movementType = type;
        action.durationOrSpeed = new FloatValue(durationOrSpeed);
        action.offset = new Vector2Value(goal);
        action.revertOnStop = revert;
        return action;
    }

    /// <summary>
    /// Reads the renderer's own material, the one the actions write to, and not the shared one.
    /// </summary>
    private Vector2 Offset => renderer.Material!.MainTextureOffset;

    [Theory]
    [InlineData(1f)]
    [InlineData(0f)]
    public void ADurationOfZeroAppliesTheGoalInsideRunAtAnyTimeScale(float timeScale)
    {
        // At a time scale of 0 the game time stands still, so the goal can only be reached if Run
        // applies it without waiting.
        Time.TimeScale = timeScale;
        EngineLoop.Step(Frame);
        var action = Texture<MoveTextureAction>(MovementType.Duration, 0f, new Vector2(4f, -2f));

        var run = action.Run(new VUKContext());

        Assert.True(run.called);
        Assert.Equal(new Vector2(4f, -2f), Offset);
        Assert.Equal(new Vector2(1f, 1f), shared.MainTextureOffset); // the renderer's own copy moved, not the shared material
    }

    [Fact]
    public void ADurationScrollsAlongTheCurveAndWithRevertJumpsBackAtItsEnd()
    {
        // The way from x 1 to x 5 takes four frames, so each adds 4 × 0.25 = 1. The fourth frame
        // ends the action, and the revert puts x back to 1 instead of leaving it at 5.
        var action = Texture<MoveTextureAction>(MovementType.Duration, 1f, new Vector2(5f, 1f), revert: true);
        action.Run(new VUKContext());
        EngineLoop.Step(Frame);
        Assert.Equal(new Vector2(2f, 1f), Offset); // one frame's step, at the end of the frame it ran in
        EngineLoop.Step(Frame);
        Assert.Equal(new Vector2(3f, 1f), Offset);
        Assert.True(action.IsRunning);

        EngineLoop.RunFrames(2, Frame);

        Assert.False(action.IsRunning);
        Assert.Equal(new Vector2(1f, 1f), Offset);
    }

    [Fact]
    public void ASpeedOfZeroNeverArrivesAndRunsUntilStopped()
    {
        var action = Texture<MoveTextureAction>(MovementType.Speed, 0f, new Vector2(5f, 1f));
        action.Run(new VUKContext());
        // Five seconds of game time without progress: a speed of zero counts neither as instant
        // nor as arrived.
        EngineLoop.RunFrames(20, Frame);
        Assert.True(action.IsRunning);
        Assert.Equal(new Vector2(1f, 1f), Offset);
        Assert.True(action.Stop());
    }

    [Fact]
    public void ASpeedStopsWhenTheTextureArrives()
    {
        var action = Texture<MoveTextureAction>(MovementType.Speed, 2f, new Vector2(3f, 1f));
        action.Run(new VUKContext());
        // Half a second at speed 2 takes x from 1 to 3. The action has then ended by itself and
        // the offset is exactly the goal.
        EngineLoop.RunFrames(2, Frame);
        Assert.False(action.IsRunning);
        Assert.Equal(new Vector2(3f, 1f), Offset);
    }

    [Fact]
    public void ContinuousScrollingFollowsTheGameTimeWhateverTheRecordedOffset()
    {
        var action = Texture<MoveTextureAction>(MovementType.Continuous, 0.5f, new Vector2(-3f, 0f));
        action.Run(new VUKContext());
        EngineLoop.RunFrames(6, Frame);
        // The goal gives only the direction: -3 becomes -1 and 0 becomes 0. The offset is worked
        // out from the elapsed time, so the recorded (1, 1) drops out, even on the y axis.
        Assert.Equal(new Vector2(-0.5f * Time.ElapsedTime, 0f), Offset);
        Assert.True(action.IsRunning);
    }

    [Fact]
    public void ContinuousScalingChangesEachAxisAtTheSpeedPerSecondInItsGoalsSign()
    {
        var action = Texture<ScaleTextureAction>(MovementType.Continuous, 0.5f, new Vector2(3f, -1f));
        action.Run(new VUKContext());
        var before = renderer.Material!.MainTextureScale;
        EngineLoop.RunFrames(4, Frame);
        var after = renderer.Material!.MainTextureScale;
        // Four frames are one second, so each axis changes by 0.5, up for the goal of 3 and down
        // for -1. Unlike the scrolling, this adds to the current scale, hence the difference from
        // the value read before.
        Assert.Equal(new Vector2(0.5f, -0.5f), after - before);
        Assert.Equal(new Vector2(1f, 1f), Offset);
    }

    [Fact]
    public void AScaleOverADurationRevertsToTheRecordedScale()
    {
        var action = Texture<ScaleTextureAction>(MovementType.Duration, 0.5f, new Vector2(4f, 4f), revert: true);
        action.Run(new VUKContext());
        EngineLoop.Step(Frame);
        // Half of the duration takes the scale from 2 to 3. The second frame ends the action and
        // restores 2, so the goal of 4 is not what remains.
        Assert.Equal(new Vector2(3f, 3f), renderer.Material!.MainTextureScale);
        EngineLoop.Step(Frame);
        Assert.Equal(new Vector2(2f, 2f), renderer.Material!.MainTextureScale);
    }

    [Theory]
    [InlineData(typeof(MoveTextureAction))]
    [InlineData(typeof(ScaleTextureAction))]
    public void AContinuousGoalThatIsNotANumberWritesNothingAndFailsNothing(Type kind)
    {
        // A goal read through a reference can hold NaN: its direction is unknown, so no step is written.
        var action = (MoveTextureAction)new GameObject("Scroll").AddComponent(kind);
        // Filled in by hand because the type is only known at run time and the generic helper
        // cannot take it.
        action.target = new VUKTarget(VUKTargetType.Named, "Pad");
        action.movementType = MovementType.Continuous;
        action.durationOrSpeed = new FloatValue(0.5f);
        action.offset = new Vector2Value(new Vector2(float.NaN, 1f));
        using var log = EngineLog.Capture();

        action.Run(new VUKContext());
        EngineLoop.RunFrames(3, Frame);

        Assert.Empty(log.Entries);
        Assert.True(action.IsRunning);
        Assert.Equal((new Vector2(1f, 1f), new Vector2(2f, 2f)), (Offset, renderer.Material!.MainTextureScale));
    }

    [Fact]
    public void ARendererWithoutAMaterialIsLeftOutAndNoTargetsStopBySpeedAtOnce()
    {
        // Without a material there is nothing to record. By speed the action then ends inside Run,
        // while by duration it waits out its half second; neither logs anything.
        renderer.SharedMaterial = null;
        using var log = EngineLog.Capture();
        var speed = Texture<MoveTextureAction>(MovementType.Speed, 1f, Vector2.One);
        var duration = Texture<MoveTextureAction>(MovementType.Duration, 0.5f, Vector2.One);
        Assert.True(speed.Run(new VUKContext()).called);
        duration.Run(new VUKContext());
        // The list may not exist at all when nothing was recorded, so null counts as empty.
        Assert.Empty(speed.originalValues ?? new List<RendererMaterial>());
        EngineLoop.RunFrames(2, Frame);
        Assert.False(duration.IsRunning);
        Assert.Empty(log.Entries);
    }

    [Fact]
    public void NoTargetWarnsAndTheInstantRuleFollowsTheTimedActions()
    {
        var action = Texture<MoveTextureAction>(MovementType.Duration, 0f, Vector2.One);
        action.target = new VUKTarget(VUKTargetType.None);
        Assert.Contains(action.Validate(), r => r.name == "target" && r.message == "No target is specified so nothing will happen.");
        // Instant means a duration of zero. The same zero does not make a continuous action
        // instant, as the last check shows.
        Assert.True(action.IsInstant);
        action.movementType = MovementType.Continuous;
        Assert.Equal((false, true), (action.IsInstant, action.IsContinuous));
    }
}
