/*
 * Drags the on-screen stick with a synthetic pointer and follows the effect along the chain: knob
 * position, the axes InputWrapper reports, the OnStrafe events of the drone's state machine and at
 * last the drone's position. Pointer sets the pointer state and runs one frame, while Frames lets
 * time pass with that state held. The drag must come before the release, since the second half
 * counts only events heard after it.
 */
using System.Numerics;
using Korvane.Engine;
using Korvane.Engine.UI;
using Korvane.Movement;
using Korvane.VUK;

namespace Korvane.Tests.Demo;

/// <summary>The demo's main scene, played headless: the on-screen stick flies the drone and its inputs reach the drone's state machine.</summary>
public sealed class DemoJoystickTests : DemoSavesFixture
{
    public DemoJoystickTests() : base("joystick")
    {
    }

    private static void Frames(int n) => EngineLoop.RunFrames(n, EngineLoop.DefaultFrameDelta);

    /// <summary>
    /// A null press leaves the button as it is, so a drag is a call with a new position while the
    /// button is still down.
    /// </summary>
    private static void Pointer(Vector2 at, bool? press = null)
    {
        Input.Manual.PointerPosition = at;
        if (press == true) Input.Manual.PressMouseButton(0);
        if (press == false) Input.Manual.ReleaseMouseButton(0);
        EngineLoop.Step(EngineLoop.DefaultFrameDelta);
    }

    [Fact]
    public void Dragging_the_stick_right_strafes_the_drone_and_releasing_it_gives_the_axes_back_and_stops_it()
    {
        using var log = EngineLog.Capture();
        DemoProject.LoadFirstScene();
        Frames(2);
        var knob = GameObject.Find("HUD")!.Transform.Find("Stick Pad/Knob")!.GameObject.GetComponent<RectTransform>()!;
        var pad = knob.ParentRect!;
        Assert.NotNull(knob.GetComponent<VirtualJoystick>());
        var drone = GameObject.Find("Drone")!;
        var heard = new List<float>();
        drone.GetComponent<StateMachine>()!.Subscribe("OnStrafe", e => heard.Add((float)e.data!));
        var startX = drone.Transform.Position.X;

        var centre = knob.WorldRect.Center;
        Pointer(centre, press: true);
        // A full pad width to the right of the centre is a hard pull, yet the axis must read about
        // 1 and not grow with the distance.
        Pointer(centre + new Vector2(pad.WorldRect.Width, 0));
        Assert.True(knob.AnchoredPosition.X > 10f, "the knob stayed at " + knob.AnchoredPosition);
        Assert.InRange(InputWrapper.GetAxis("Horizontal"), 0.99f, 1.01f);
        Frames(30);
        Assert.True(heard.Count > 20 && heard.All(v => v > 0.99f));
        Assert.True(drone.Transform.Position.X > startX + 1f, "the drone stayed at x = " + drone.Transform.Position.X);

        // Marks where the events of the drag end, so that Skip below leaves only those sent from
        // the release on.
        var beforeRest = heard.Count;
        Pointer(centre + new Vector2(pad.WorldRect.Width, 0), press: false);
        Assert.Equal(Vector2.Zero, knob.AnchoredPosition);
        // With the stick let go, the wrapper must hand out the engine's own axis values again.
        Assert.Equal(Input.GetAxis("Horizontal"), InputWrapper.GetAxis("Horizontal"));
        Assert.Equal(Input.GetAxis("Vertical"), InputWrapper.GetAxis("Vertical"));
        Frames(5);
        // Exactly one event of zero is expected over the release and five more frames: the stop is
        // announced once, not on each frame at rest.
        Assert.Equal(new[] { 0f }, heard.Skip(beforeRest));
        var restX = drone.Transform.Position.X;
        Frames(30);
        Assert.Equal(restX, drone.Transform.Position.X, 3);
        Assert.Empty(log.Warnings);
        Assert.Empty(log.Errors);
    }
}
