/*
 * Checks the action that changes the game's time scale, either at once or as a ramp that loops or
 * swings back. The constructor resets the engine, fixes the physics step and records each
 * announced scale; With then fills in the one shared action. Ramps are counted in fixed steps, so
 * the tests work out the expected frame counts and scales from that step.
 */
using Korvane.Engine;
using Korvane.VUK;
using Korvane.VUK.Values;

namespace Korvane.Tests.Actions.PlatformActions;

public sealed class SetTimeScaleActionTests
{
    private readonly List<float> announced = new();
    private readonly SetTimeScaleAction action;

    public SetTimeScaleActionTests()
    {
        EngineLoop.Reset();
        // Set explicitly because the expected numbers below are worked out from it.
        Time.FixedDeltaTime = 0.02f;
        // The subscription follows the reset, so the list starts empty and collects only the
        // changes of this test.
        VUKEventManager.SubscribeGlobal("TimeScaleChanged", e => announced.Add((float)e.data!));
        action = new GameObject("Slow Motion").AddComponent<SetTimeScaleAction>();
    }

    /// <summary>
    /// Sets all five fields on each call, so a test that names only some of them still knows the
    /// rest.
    /// </summary>
    private SetTimeScaleAction With(float value, LoopMode mode = LoopMode.None, float duration = 0f, int loops = 0, bool revert = false)
    {
        action.value = new FloatValue(value);
        action.mode = mode;
        action.duration = new FloatValue(duration);
        action.loopCount = new IntegerValue(loops);
        action.revertOnStop = revert;
        return action;
    }

    /// <summary>
    /// A negative scale is held at 0. Without revert the run is over at once; with it the action
    /// stays running until Stop, which puts back 1. In each row the change is announced exactly
    /// once.
    /// </summary>
    [Theory]
    [InlineData(0.5f, false, 0.5f, false, 0.5f)]
    [InlineData(0.5f, true, 0.5f, true, 1f)]
    [InlineData(-1f, false, 0f, false, 0f)]
    public void WithoutARampTheScaleIsSetAtOnce(float value, bool revert, float scale, bool running, float afterStop)
    {
        var run = With(value, revert: revert).Run(new VUKContext());
        Assert.Equal((scale, running, !running), (Time.TimeScale, action.IsRunning, run.called));
        Assert.Equal(new[] { scale }, announced);

        action.Stop();
        Assert.Equal(afterStop, Time.TimeScale);
    }

    [Fact]
    public void APingPongRampGoesOutAndBackInTwoLegsAndEndsAtTheOldScale()
    {
        With(0.25f, LoopMode.PingPong, duration: 1f, loops: 2).Run(new VUKContext());
        var frames = 0;
        var lowest = 1f;
        var lowestAt = 0;
        // The frame limit keeps a ramp that fails to end from hanging the test.
        while (action.IsRunning && frames < 500)
        {
            EngineLoop.Step(0.1f);
            frames++;
            if (Time.TimeScale < lowest) (lowest, lowestAt) = (Time.TimeScale, frames);
        }

        // Two legs of 1 s at 0.02 s a step make 100 steps, one per frame, with the low point near
        // frame 50. The ranges leave room for rounding in the sum. The first step gives 1 - 0.75 ×
        // 0.02 = 0.985.
        Assert.InRange(frames, 99, 102);
        Assert.InRange(lowestAt, 49, 51);
        Assert.Equal(0.25f, lowest, 3);
        Assert.Equal(1f, Time.TimeScale, 3);
        Assert.Equal(0.985f, announced[0], 3); // a step of the fixed 0.02 s, not of the 0.1 s frame
    }

    [Fact]
    public void ALoopWithoutACountRampsAgainFromTheOldScaleUntilStopped()
    {
        Time.FixedDeltaTime = 0.0625f; // four steps a leg, with no rounding in the sum
        With(0f, LoopMode.Loop, duration: 0.25f).Run(new VUKContext());
        // Ten frames are two full legs of four steps and two steps of a third, so the scale is
        // half way from 1 to 0.
        EngineLoop.RunFrames(10);
        Assert.True(action.IsRunning);
        Assert.Equal(0.5f, Time.TimeScale, 3); // half way through the third leg, though the game stood still at each leg's end

        action.Stop();
        Assert.Equal(0.5f, Time.TimeScale, 3);
        // Without revert the scale stays where Stop left it, and further frames must not move it.
        EngineLoop.RunFrames(3);
        Assert.Equal(0.5f, Time.TimeScale, 3);
    }

    /// <summary>
    /// The ramp lasts 10 s, so ten frames leave it unfinished. Stop must return to exactly 1, not
    /// to the scale reached so far or to the goal of 3.
    /// </summary>
    [Fact]
    public void ARampThatIsStoppedWithRevertPutsTheOldScaleBack()
    {
        With(3f, LoopMode.PingPong, duration: 10f, revert: true).Run(new VUKContext());
        EngineLoop.RunFrames(10);
        Assert.True(Time.TimeScale > 1f);
        action.Stop();
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void ADurationThatIsNotANumberSetsTheScaleAtOnce()
    {
        ValueHolder.Globals["d"] = new FloatValue(float.NaN);
        // The helper sets a duration of 0 here, so the next line has to replace it afterwards with
        // the global that holds NaN.
        With(0.5f, LoopMode.PingPong);
        action.duration = new FloatValue(VUKTargetType.Global) { referenceName = "d" };
        action.Run(new VUKContext());
        Assert.Equal((0.5f, false), (Time.TimeScale, action.IsRunning));
    }

    /// <summary>
    /// Without a loop mode the duration is ignored, as in the first row. With one, 0 still counts
    /// as instant but -1 does not. In these rows IsContinuous follows the revert setting alone.
    /// </summary>
    [Theory]
    [InlineData(LoopMode.None, 1f, false, true)]
    [InlineData(LoopMode.PingPong, 0f, false, true)]
    [InlineData(LoopMode.PingPong, -1f, false, false)]
    [InlineData(LoopMode.Loop, 2f, false, false)]
    [InlineData(LoopMode.None, 0f, true, false)]
    public void InstantUnlessItRevertsOrHasALoopModeWithADuration(LoopMode mode, float duration, bool revert, bool instant)
    {
        With(1f, mode, duration, revert: revert);
        Assert.Equal((instant, revert), (action.IsInstant, action.IsContinuous));
    }

    [Fact]
    public void ANegativeLiteralScaleWarns()
    {
        // Single allows only one result, so the action is placed under a parent before it is
        // validated.
        action.Transform.SetParent(new GameObject("List").Transform);
        With(-0.5f);
        var warning = Assert.Single(action.Validate());
        Assert.Equal(("value", "Value must be greater than or equal to 0.0"), (warning.name, warning.message));
    }
}
