using Korvane.Engine;
using Korvane.Engine.UI;

namespace Korvane.Tests.Demo;

/// <summary>
/// The demo's gold: each landing of the ball grants 5 Gold to the account's wallet, shown in the HUD with
/// its icon beside a lamp priced 10; a "Buy" button shows while the wallet holds 10 or more and spends
/// them. Played headless, restarted on the same data folder.
/// </summary>
public sealed class DemoGoldTests : DemoSavesFixture
{
    public DemoGoldTests() : base("gold")
    {
    }

    private static GameObject Shop(string path) => GameObject.Find("HUD")!.Transform.Find("Shop/" + path)!.GameObject;

    private static string Gold => Shop("Gold Amount").GetComponent<Text>()!.Value;

    private static bool BuyShown => Shop("Buy Button").ActiveInHierarchy;

    private static void Play()
    {
        EngineLoop.Reset();
        DemoProject.LoadFirstScene();
        EngineLoop.RunFrames(3, EngineLoop.DefaultFrameDelta);
    }

    [Fact]
    public void Two_landings_earn_the_lamp_which_survives_a_restart_and_buying_spends_it()
    {
        using var log = EngineLog.Capture();
        Play();
        Assert.Equal(("Gold: 0", false), (Gold, BuyShown));
        Assert.Equal("10", Shop("Lamp Price/Amount").GetComponent<Text>()!.Value);
        Assert.NotNull(Shop("Gold Icon").GetComponent<Image>()!.Sprite);

        EngineLoop.RunFrames(240, EngineLoop.DefaultFrameDelta); // the first landing
        Assert.Equal(("Gold: 5", false), (Gold, BuyShown));
        Input.Manual.Press(KeyCode.B);
        EngineLoop.Step(EngineLoop.DefaultFrameDelta);
        Input.Manual.Release(KeyCode.B);
        EngineLoop.RunFrames(240, EngineLoop.DefaultFrameDelta); // and the second
        Assert.Equal(("Gold: 10", true), (Gold, BuyShown));
        Assert.True(File.Exists(Path.Combine(Data, "ann", "Gold", "CurrencyData.kvs")));
        EngineLoop.Quit();

        Play();
        Assert.Equal(("Gold: 10", true), (Gold, BuyShown));

        var buy = Shop("Buy Button").GetComponent<RectTransform>()!.WorldRect.Center;
        Input.Manual.PointerPosition = buy;
        Input.Manual.PressMouseButton(0);
        EngineLoop.Step(EngineLoop.DefaultFrameDelta);
        Input.Manual.ReleaseMouseButton(0);
        EngineLoop.Step(EngineLoop.DefaultFrameDelta);
        Assert.Equal(("Gold: 0", false), (Gold, BuyShown));
        EngineLoop.Quit();
        Assert.Empty(log.Warnings);
        Assert.Empty(log.Errors);
    }
}
