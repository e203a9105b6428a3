/*
 * Steps the demo frame by frame to check two reactions that begin during play: the sparks set off
 * by the ball and the gate's opening animation. Both tests wait for a state to begin, check the
 * HUD line that goes with it, wait for the state to end and check that the line is gone. The waits
 * are capped in frames, so a reaction that never comes fails the test instead of hanging it.
 */
using Korvane.Engine;
using Korvane.Engine.UI;
using Korvane.VUK;
using Korvane.VUK.Values;

namespace Korvane.Tests.Demo;

/// <summary>The demo's main scene, played headless: the zone's sparks, the ring they fly through, and the gate.</summary>
public sealed class DemoSparksAndGateTests : DemoSavesFixture
{
    public DemoSparksAndGateTests() : base("sparks")
    {
    }

    private static GameObject Child(string root, string path) =>
        GameObject.Find(root)!.Transform.Find(path)?.GameObject ?? throw new InvalidOperationException(root + "/" + path + " is missing");

    private static void Frame() => EngineLoop.Step(EngineLoop.DefaultFrameDelta);

    [Fact]
    public void Sparks_show_their_line_while_they_live_and_count_each_pass_through_the_ring()
    {
        using var log = EngineLog.Capture();
        DemoProject.LoadFirstScene();
        var sparks = Child("Trigger Zone", "Sparks").GetComponent<ParticleSystem>()!;
        var line = Child("HUD", "Sparks Message");
        var counter = Child("HUD", "Ring Sparks").GetComponent<Text>()!;
        // Confirms that the particle trigger refers to the ring's own collider, so the count below
        // is about this ring.
        Assert.Same(GameObject.Find("Spark Ring")!.GetComponent<BoxCollider>(), sparks.Trigger.GetCollider(0));
        Frame();
        Assert.False(line.ActiveSelf);
        Assert.Equal("Sparks through the ring: 0", counter.Value);

        // Shared by both waits: up to 300 frames for the sparks to start, and up to 600 in total
        // for them to die out.
        var frames = 0;
        while (!sparks.IsAlive() && frames++ < 300) Frame();
        Assert.True(sparks.IsAlive(), "the ball never set off the sparks");
        // One more frame lets the HUD react to the change just seen; the same is done after the
        // sparks end.
        Frame();
        Assert.True(line.ActiveSelf);

        var caughtAny = false;
        while (sparks.IsAlive() && frames++ < 600)
        {
            Frame();
            // Remembers a change in any frame. The test asks only for some passes, not for a fixed
            // number.
            caughtAny |= counter.Value != "Sparks through the ring: 0";
        }
        Frame();
        Assert.False(line.ActiveSelf);
        Assert.True(caughtAny, "no spark flew through the ring");
        // The scene keeps the caught particles in a variable on the ring, which must still hold
        // some after the sparks are gone.
        var caught = Assert.IsType<List<Particle>>(GameObject.Find("Spark Ring")!.GetComponent<ValueHolder>()!["caught"]!.GetGenericValue(new VUKContext()));
        Assert.NotEmpty(caught);
        Assert.Empty(log.Warnings);
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void The_gate_shows_its_line_while_it_plays_open_and_flashes_its_lamp_at_the_chime()
    {
        using var log = EngineLog.Capture();
        DemoProject.LoadFirstScene();
        var gate = GameObject.Find("Gate")!.GetComponent<Animator>()!;
        var line = Child("HUD", "Gate Message");
        var lamp = Child("Gate", "Lamp").GetComponent<MeshRenderer>()!;
        // Taken before the gate moves, as the level the flash must rise above and return to.
        var dark = lamp.Material!.Color;
        // Looks at the clips playing on the animator's first layer, so the test follows the
        // animation itself and not a timer.
        bool Playing(string clip) => gate.GetCurrentAnimatorClipInfo(0).Any(c => c.Clip.Name == clip);

        Frame();
        Assert.True(Playing("GateClosed"));
        Assert.False(line.ActiveSelf);
        var frames = 0;
        while (!Playing("GateOpen") && frames++ < 300) Frame();
        Frame();
        Assert.True(line.ActiveSelf);

        var brightest = 0f;
        // Keeps the highest green value over one second, because the flash is brief and its exact
        // frame is not fixed.
        for (var i = 0; i < 60; i++)
        {
            Frame();
            brightest = MathF.Max(brightest, lamp.Material!.Color.G);
        }
        Assert.True(brightest > dark.G + 0.3f, "the lamp did not flash");
        Assert.True(line.ActiveSelf);

        while (Playing("GateOpen") && frames++ < 600) Frame();
        Frame();
        Assert.False(line.ActiveSelf);
        Assert.InRange(lamp.Material!.Color.G, dark.G - 0.01f, dark.G + 0.01f); // the flash is over
        Assert.Empty(log.Warnings);
        Assert.Empty(log.Errors);
    }
}
