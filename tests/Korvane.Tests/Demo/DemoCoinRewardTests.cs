using System.Numerics;
using Korvane.Engine;

namespace Korvane.Tests.Demo;

/// <summary>The demo's main scene, played headless: each landing of the ball in the zone replaces the reward coin beside the pad.</summary>
public sealed class DemoCoinRewardTests : DemoSavesFixture
{
    public DemoCoinRewardTests() : base("coin")
    {
    }

    private static List<GameObject> Coins() =>
        SceneManager.GetAllObjects().Where(o => o.Name == "Zone Coin").ToList();

    [Fact]
    public void A_landing_spawns_one_coin_by_the_pad_and_the_next_landing_replaces_it()
    {
        using var log = EngineLog.Capture();
        DemoProject.LoadFirstScene();
        Assert.Empty(Coins());

        EngineLoop.RunFrames(300, EngineLoop.DefaultFrameDelta);
        var first = Assert.Single(Coins());
        Assert.Equal("Pickup", first.Tag);
        Assert.True(Vector3.Distance(new Vector3(6, 1, 0.6f), first.Transform.Position) < 1e-3f, first.Transform.Position.ToString());
        Assert.Null(first.Transform.Parent);
        // It turns like the coins in the row: half a turn a second about the world's up axis.
        var before = first.Transform.Rotation;
        EngineLoop.RunFrames(30, EngineLoop.DefaultFrameDelta);
        Assert.InRange(MathUtil.Angle(before, first.Transform.Rotation), 85f, 95f);
        Assert.InRange(Vector3.Dot(first.Transform.Up, Vector3.UnitY), -0.01f, 0.01f);

        Input.Manual.Press(KeyCode.B);
        EngineLoop.RunFrames(300, EngineLoop.DefaultFrameDelta);
        Input.Manual.Release(KeyCode.B);

        var second = Assert.Single(Coins());
        Assert.NotSame(first, second);
        Assert.True(first.IsDestroyed);
        Assert.Empty(log.Warnings);
        Assert.Empty(log.Errors);
    }
}
