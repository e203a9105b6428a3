/*
 * Loads the demo once and checks the account and character it plays as in three places: the player
 * service, the HUD line and the character file on disk. The save folder is new for this test, so
 * the file can only have been written by this start.
 */
using Korvane.Engine;
using Korvane.Engine.UI;
using Korvane.Players;
using Korvane.VUK;

namespace Korvane.Tests.Demo;

/// <summary>The demo plays as account "ann" with the character "Hero", saved into ann's characters at each start.</summary>
public sealed class DemoPlayerTests : DemoSavesFixture
{
    public DemoPlayerTests() : base("player")
    {
    }

    [Fact]
    public void The_demo_plays_as_Ann_with_Hero_saved_and_current()
    {
        using var log = EngineLog.Capture();
        DemoProject.LoadFirstScene();
        EngineLoop.RunFrames(3, EngineLoop.DefaultFrameDelta);

        var service = Conductor.instance!.GetLocalServiceByInterface<IPlayerService>()!;
        Assert.Equal(("ann", "Hero"), (service.GetAccountID(), service.GetCharacterID()));
        var line = GameObject.Find("HUD")!.Transform.Find("Playing As")!.GameObject.GetComponent<Text>()!;
        Assert.Equal("Playing as Ann", line.Value);
        // Characters are stored in the account's folder, one key per character, so the exact key
        // list also rules out extra entries.
        var file = Json.ParseObject(File.ReadAllText(Path.Combine(Data, "ann", "Character.kvs")));
        Assert.Equal(new[] { "Hero" }, file.Keys);
        Assert.Empty(log.Errors);
    }
}
