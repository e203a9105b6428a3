using System.Numerics;
using Korvane.Engine;
using Korvane.Engine.UI;
using Korvane.VUK.Values;

namespace Korvane.Tests.Demo;

/// <summary>The demo project's main scene, played headless: the behaviour it wires as data happens.</summary>
public sealed class DemoSceneTests : DemoSavesFixture
{
    // The demo saves its visit count; each test keeps its saves to itself.
    public DemoSceneTests() : base("scene")
    {
    }

    private static GameObject Child(string root, string path) =>
        GameObject.Find(root)!.Transform.Find(path)?.GameObject ?? throw new InvalidOperationException(root + "/" + path + " is missing");

    [Fact]
    public void The_coins_keep_turning_the_sphere_bobs_and_the_zone_lights_up_and_pulses_when_the_ball_lands()
    {
        using var log = EngineLog.Capture();
        DemoProject.LoadFirstScene();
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

    [Fact]
    public void Clicking_the_button_lifts_the_ball_above_the_zone_so_it_lands_again_and_the_zone_reacts_again()
    {
        using var log = EngineLog.Capture();
        DemoProject.LoadFirstScene();
        var ball = GameObject.Find("Falling Ball")!;
        var pad = Child("Trigger Zone", "Pad");
        var status = Child("HUD", "Widgets Panel/Status").GetComponent<Text>()!;
        var visits = Child("Conductor", "visits").GetComponent<IntegerValueComponent>()!;
        Assert.Equal("Press the button or B to drop the ball", status.Value);
        EngineLoop.RunFrames(300, EngineLoop.DefaultFrameDelta);
        Assert.Equal(1, visits.value);
        Assert.InRange(ball.Transform.Position.Y, 0f, 1.5f);

        var button = Child("HUD", "Widgets Panel/Button").GetComponent<RectTransform>()!.WorldRect.Center;
        Input.Manual.PointerPosition = button;
        EngineLoop.Step(EngineLoop.DefaultFrameDelta);
        Input.Manual.PressMouseButton(0);
        EngineLoop.Step(EngineLoop.DefaultFrameDelta);
        Assert.InRange(ball.Transform.Position.Y, 0f, 1.5f);
        Input.Manual.ReleaseMouseButton(0);
        EngineLoop.Step(EngineLoop.DefaultFrameDelta);

        // Back where it started, seven units above the zone, and falling.
        Assert.InRange(ball.Transform.Position.Y, 6.5f, 7f);
        Assert.InRange(ball.Transform.Position.X, 5.9f, 6.1f);
        Assert.Equal("The ball drops again", status.Value);
        var largest = 0f;
        for (var frame = 0; frame < 300; frame++)
        {
            EngineLoop.Step(EngineLoop.DefaultFrameDelta);
            largest = MathF.Max(largest, pad.Transform.LocalScale.X);
        }

        // The zone's reaction ran a second time: the pad pulsed and the second visit was counted.
        Assert.Equal(2, visits.value);
        Assert.InRange(largest, 2.55f, 2.6f);
        Assert.Equal(new Vector3(2f, 0.05f, 2f), pad.Transform.LocalScale);
        Assert.InRange(ball.Transform.Position.Y, 0f, 1.5f);
        Assert.Empty(log.Warnings);
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void When_the_ball_lands_sparks_burst_up_from_the_zone_and_the_pad_turns_orange_over_a_second()
    {
        using var log = EngineLog.Capture();
        DemoProject.LoadFirstScene();
        var sparks = Child("Trigger Zone", "Sparks").GetComponent<ParticleSystem>()!;
        var pad = Child("Trigger Zone", "Pad").GetComponent<MeshRenderer>()!;
        var teal = new Color(0x2B / 255f, 0xB3 / 255f, 0xA3 / 255f, 1f);
        var orange = new Color(1f, 0x8C / 255f, 0x42 / 255f, 1f);
        var glow = Child("Trigger Zone", "Glow");
        Assert.Equal(0, sparks.ParticleCount);

        var landed = -1;
        for (var frame = 0; frame < 300 && landed < 0; frame++)
        {
            EngineLoop.Step(EngineLoop.DefaultFrameDelta);
            if (glow.ActiveSelf) landed = frame;
        }
        Assert.True(landed > 0, "the ball never reached the zone");
        Assert.Equal(60, sparks.ParticleCount);
        Assert.False(sparks.IsPlaying);
        var burst = new List<Particle>();
        sparks.GetParticles(burst);
        // The cone points up out of the pad.
        Assert.All(burst, p => Assert.True(p.Velocity.Y > 2f, "velocity " + p.Velocity));

        EngineLoop.RunFrames(30, EngineLoop.DefaultFrameDelta);
        var halfway = pad.SharedMaterial!.Color;
        Assert.InRange(halfway.R, teal.R + 0.2f, orange.R - 0.2f);
        EngineLoop.RunFrames(40, EngineLoop.DefaultFrameDelta);
        Assert.True(Vector4.Distance(new Vector4(orange.R, orange.G, orange.B, orange.A), new Vector4(pad.SharedMaterial.Color.R, pad.SharedMaterial.Color.G, pad.SharedMaterial.Color.B, pad.SharedMaterial.Color.A)) < 1e-3f,
            "pad colour " + pad.SharedMaterial.Color);
        // The sparks live out their lives; the pad's material is its own copy, not the shared asset.
        EngineLoop.RunFrames(10, EngineLoop.DefaultFrameDelta);
        Assert.Equal(0, sparks.ParticleCount);
        Assert.EndsWith("(Instance)", pad.SharedMaterial.Name);
        Assert.Empty(log.Warnings);
        Assert.Empty(log.Errors);
    }
}
