using Korvane.Engine;
using Korvane.Engine.UI;
using Korvane.VUK.Values;

namespace Korvane.Tests.Demo;

/// <summary>The coins in play are a list on the conductor; a HUD button lifts two of them at random out of it.</summary>
public sealed class DemoLiftCoinsTests : DemoSavesFixture
{
    public DemoLiftCoinsTests() : base("coins")
    {
    }

    private static GameObject Find(string root, string path) =>
        GameObject.Find(root)!.Transform.Find(path)?.GameObject ?? throw new InvalidOperationException(root + "/" + path + " is missing");

    [Fact]
    public void The_button_lifts_two_coins_out_of_the_list_and_the_count_follows()
    {
        using var log = EngineLog.Capture();
        EngineLoop.Reset();
        DemoProject.LoadFirstScene();
        EngineLoop.RunFrames(3, EngineLoop.DefaultFrameDelta);
        var inPlay = Find("Conductor", "coinsInPlay").GetComponent<GameObjectListValueComponent>()!;
        var line = Find("HUD", "Coins In Play").GetComponent<Text>()!;
        var before = new List<GameObject>(inPlay.value);
        Assert.Equal(before.Count + "", line.Value.Replace("Coins in play: ", ""));
        Assert.All(before, coin => Assert.Equal("Pickup", coin.Tag));
        var heights = before.ToDictionary(c => c, c => c.Transform.Position.Y);

        var button = Find("HUD", "Widgets Panel/Lift Coins").GetComponent<RectTransform>()!.WorldRect;
        Input.Manual.PointerPosition = button.Center;
        EngineLoop.Step(EngineLoop.DefaultFrameDelta);
        Input.Manual.PressMouseButton(0);
        EngineLoop.Step(EngineLoop.DefaultFrameDelta);
        Input.Manual.ReleaseMouseButton(0);
        EngineLoop.RunFrames(60, EngineLoop.DefaultFrameDelta);

        // The ball may land meanwhile and add the coin it drops; the two lifted ones stay out.
        var lifted = before.Where(c => !inPlay.value.Contains(c)).ToList();
        Assert.Equal(2, lifted.Count);
        // Lifted straight up to a height of 3.5, where they go on spinning.
        Assert.All(lifted.Where(c => c.Exists()), c => Assert.Equal(3.5f, c.Transform.Position.Y, 2));
        Assert.All(before.Except(lifted), c => Assert.Equal(heights[c], c.Transform.Position.Y, 2));
        Assert.Equal("Coins in play: " + inPlay.value.Count, line.Value);
        Assert.Empty(log.Errors);
    }
}
