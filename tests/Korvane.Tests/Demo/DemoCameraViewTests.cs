/*
 * Switches through the camera views by key and compares the main camera's pose with the player's
 * after each switch. Tap sends the key, and the frames run after it give the camera time to reach
 * its new place. The starting pose is saved first, since the last step must bring the camera back
 * to it with no camera type active.
 */
using System.Numerics;
using Korvane.Engine;
using Korvane.Movement;

namespace Korvane.Tests.Demo;

/// <summary>The demo played headless: keys 1 to 4 switch the camera views and Z zooms the one in use.</summary>
public sealed class DemoCameraViewTests : DemoSavesFixture
{
    public DemoCameraViewTests() : base("cameras")
    {
    }

    private static void Frames(int n) => EngineLoop.RunFrames(n, EngineLoop.DefaultFrameDelta);

    private static void Tap(KeyCode key)
    {
        Input.Manual.Press(key);
        Frames(2);
        Input.Manual.Release(key);
        Frames(1);
    }

    private static float Pitch(Quaternion q)
    {
        // Euler angles may come back as 0 to 360, so those above 180 are turned negative: 350
        // becomes -10, while 90 stays 90.
        var x = MathUtil.ToEuler(q).X;
        return x > 180f ? x - 360f : x;
    }

    [Fact]
    public void The_keys_switch_between_overview_behind_eyes_and_top_and_z_zooms_in_while_held()
    {
        using var log = EngineLog.Capture();
        DemoProject.LoadFirstScene();
        Frames(5);
        var camera = Camera.Main!.Transform;
        var player = GameObject.FindWithTag("Player")!;
        var home = (camera.Position, camera.Rotation);
        var machine = GameObject.Find("Camera Rig")!.GetComponent<VUKCamera>()!;

        Tap(KeyCode.Alpha2);
        Frames(60);
        var orbit = Assert.IsType<ThirdPersonCamera>(machine.ActiveCameraType);
        // The point the orbit is measured from, one unit above the player's position.
        var pivot = player.Transform.Position + new Vector3(0, 1, 0);
        // Behind means a smaller Z here, which holds only while the player faces along positive Z.
        Assert.True(camera.Position.Z < pivot.Z && camera.Position.Y > pivot.Y, "the camera is not behind and above: " + camera.Position);
        Assert.Equal(orbit.GetZoomDistance(), Vector3.Distance(pivot, camera.Position), 1);
        // The dot product of two unit quaternions is 1 when they are equal, so this asks for
        // nearly the same rotation as the dolly.
        Assert.True(Quaternion.Dot(orbit.dolly!.Transform.Rotation, camera.Rotation) > 0.9999f);

        Tap(KeyCode.Alpha3);
        Frames(5);
        Assert.IsType<FirstPersonCamera>(machine.ActiveCameraType);
        Assert.Equal(player.Transform.Position.Y + 1.6f, camera.Position.Y, 1);
        Assert.Equal(MathUtil.ToEuler(player.Transform.Rotation).Y, MathUtil.ToEuler(camera.Rotation).Y, 1);

        Tap(KeyCode.Alpha4);
        Frames(90);
        Assert.IsType<TwoDimensionCamera>(machine.ActiveCameraType);
        // A pitch of 90 means looking straight down, so the camera's X and Z must match the
        // player's.
        Assert.Equal(90f, Pitch(camera.Rotation), 1);
        Assert.Equal(player.Transform.Position.X, camera.Position.X, 1);
        Assert.Equal(player.Transform.Position.Z, camera.Position.Z, 1);
        // Kept to check that releasing Z brings back the same height.
        var height = camera.Position.Y - player.Transform.Position.Y;
        Assert.Equal(5.5f, height, 1);

        Input.Manual.Press(KeyCode.Z);
        // The key stays down for all 90 frames, since the zoom lasts only while it is held.
        Frames(90);
        Assert.True(camera.Position.Y - player.Transform.Position.Y < 1.5f, "no zoom: " + camera.Position);
        Input.Manual.Release(KeyCode.Z);
        Frames(90);
        Assert.Equal(height, camera.Position.Y - player.Transform.Position.Y, 1);

        Tap(KeyCode.Alpha1);
        Frames(2);
        Assert.Null(machine.ActiveCameraType);
        Assert.True(Vector3.Distance(home.Position, camera.Position) < 1e-3f, "not home: " + camera.Position);
        Assert.True(Quaternion.Dot(home.Rotation, camera.Rotation) > 0.9999f);
        Assert.Empty(log.Warnings);
        Assert.Empty(log.Errors);
    }
}
