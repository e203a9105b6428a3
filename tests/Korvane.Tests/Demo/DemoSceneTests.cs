using System.Numerics;
using Korvane.Engine;
using Korvane.Player;

namespace Korvane.Tests.Demo;

/// <summary>The demo project's main scene, played headless: the behaviour it wires as data happens.</summary>
public sealed class DemoSceneTests : IDisposable
{
    public DemoSceneTests()
    {
        EngineLoop.Reset();
    }

    public void Dispose() => EngineLoop.Reset();

    private static void LoadDemo()
    {
        var errors = new StringWriter();
        var project = ProjectStartup.Open(PlayerOptions.Parse(new[] { "--headless" }), errors, out _);
        Assert.True(project is not null, errors.ToString());
        Assert.NotNull(SceneManager.LoadScene(ProjectStartup.FirstScene(project!, PlayerOptions.Parse(new[] { "--headless" }), errors, out _)!));
    }

    private static GameObject Child(string root, string path) =>
        GameObject.Find(root)!.Transform.Find(path)?.GameObject ?? throw new InvalidOperationException(root + "/" + path + " is missing");

    [Fact]
    public void The_coins_keep_turning_the_sphere_bobs_and_the_zone_lights_up_and_pulses_when_the_ball_lands()
    {
        using var log = EngineLog.Capture();
        LoadDemo();
        var coins = GameObject.FindGameObjectsWithTag("Pickup");
        Assert.Equal(3, coins.Length);
        var glow = Child("Trigger Zone", "Glow");
        var message = Child("HUD", "Zone Message");
        var pad = Child("Trigger Zone", "Pad");
        var before = coins.Select(c => c.Transform.Rotation).ToArray();
        Assert.False(glow.ActiveSelf);
        Assert.False(message.ActiveSelf);

        EngineLoop.RunFrames(30, EngineLoop.DefaultFrameDelta);
        // Half a second at 180 degrees a second: each coin has turned a quarter, about the world's up axis,
        // and the ball is still in the air.
        for (var i = 0; i < coins.Length; i++)
        {
            Assert.InRange(MathUtil.Angle(before[i], coins[i].Transform.Rotation), 85f, 95f);
            Assert.InRange(Vector3.Dot(coins[i].Transform.Up, Vector3.UnitY), -0.01f, 0.01f);
        }
        Assert.False(glow.ActiveSelf);

        var sphere = GameObject.Find("Sphere")!;
        var entered = -1;
        var largest = 0f;
        float lowest = float.MaxValue, highest = float.MinValue;
        for (var frame = 30; frame < 300; frame++)
        {
            EngineLoop.Step(EngineLoop.DefaultFrameDelta);
            if (entered < 0 && glow.ActiveSelf) entered = frame;
            largest = MathF.Max(largest, pad.Transform.LocalScale.X);
            lowest = MathF.Min(lowest, sphere.Transform.Position.Y);
            highest = MathF.Max(highest, sphere.Transform.Position.Y);
        }

        Assert.True(entered > 30, "the glow showed at frame " + entered);
        Assert.True(message.ActiveInHierarchy);
        // The pad grew and came back to its authored size.
        Assert.InRange(largest, 2.55f, 2.6f);
        Assert.Equal(new Vector3(2f, 0.05f, 2f), pad.Transform.LocalScale);
        // The sphere bobs half a unit up and back, round after round, without drifting.
        Assert.InRange(lowest, 0.49f, 0.52f);
        Assert.InRange(highest, 0.98f, 1.01f);
        // Still turning at the end, three degrees a frame.
        var late = coins[0].Transform.Rotation;
        EngineLoop.Step(EngineLoop.DefaultFrameDelta);
        Assert.InRange(MathUtil.Angle(late, coins[0].Transform.Rotation), 2.9f, 3.1f);
        Assert.Empty(log.Warnings);
        Assert.Empty(log.Errors);
    }
}
