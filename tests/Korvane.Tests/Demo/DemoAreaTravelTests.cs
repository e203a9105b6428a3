/*
 * Drives a round trip between the Main and Cave scenes with pointer clicks alone, checking the
 * area, the player and the nearest door at each end. Click presses a button on a named canvas,
 * then WaitFor steps the engine until the scene change has finished. The player found at the start
 * is kept as a reference, because both changes must carry that very object along.
 */
using System.Numerics;
using Korvane.Areas;
using Korvane.Engine;
using Korvane.Engine.UI;
using Korvane.VUK;

namespace Korvane.Tests.Demo;

/// <summary>The demo played headless: the HUD button leads into the cave, the cave's button back to the courtyard.</summary>
public sealed class DemoAreaTravelTests : DemoSavesFixture
{
    public DemoAreaTravelTests() : base("areas")
    {
    }

    private static void Frames(int n) => EngineLoop.RunFrames(n, EngineLoop.DefaultFrameDelta);

    private static void Click(string canvas, string path)
    {
        // Both the canvas and the path must exist: the null-forgiving marks only quiet the
        // compiler, so a wrong name ends in a null reference.
        var rect = GameObject.Find(canvas)!.Transform.Find(path)!.GameObject.GetComponent<RectTransform>()!;
        Input.Manual.PointerPosition = rect.WorldRect.Center;
        Input.Manual.PressMouseButton(0);
        // One frame runs with the button down and one after its release, so the UI meets both
        // halves of the click.
        Frames(1);
        Input.Manual.ReleaseMouseButton(0);
        Frames(1);
    }

    private static string[] Loaded() => SceneManager.LoadedScenes.Where(s => s.IsLoaded).Select(s => s.Name).ToArray();

    private static void WaitFor(string scene)
    {
        // Waits for two things, the scene being the only loaded one and its door being findable,
        // and gives up after 120 frames. A scene name other than "Cave" waits for the courtyard's
        // door.
        for (var i = 0; i < 120 && !(Loaded().SequenceEqual(new[] { scene }) && GameObject.Find(scene == "Cave" ? "CaveDoor" : "CourtyardDoor") is not null); i++) Frames(1);
        Frames(2);
        Assert.Equal(new[] { scene }, Loaded());
    }

    [Fact]
    public void The_player_goes_into_the_cave_and_back_standing_at_each_door()
    {
        using var log = EngineLog.Capture();
        DemoProject.LoadFirstScene();
        Frames(5);
        var areas = Conductor.instance!.GetLocalServiceByInterface<IAreaService>()!;
        var player = GameObject.FindWithTag("Player")!;
        Assert.Equal(("courtyard", "Valley"), (areas.GetAreaID(), Conductor.instance.GetLocalServiceByInterface<Korvane.Realms.IRealmService>()!.GetRealmID()));
        Assert.Equal("Area: Courtyard", GameObject.Find("HUD")!.Transform.Find("Widgets Panel/Area Label")!.GameObject.GetComponent<Text>()!.Value);

        Click("HUD", "Widgets Panel/Cave Button");
        WaitFor("Cave");
        Assert.Equal("cave", areas.GetAreaID());
        Assert.Same(player, GameObject.FindWithTag("Player"));
        Assert.True(Vector3.Distance(GameObject.Find("CaveDoor")!.Transform.Position, player.Transform.Position) < 0.2f, "at " + player.Transform.Position);

        Click("Cave HUD", "Back Button");
        WaitFor("Main");
        Assert.Equal("courtyard", areas.GetAreaID());
        // Main was unloaded and is now loaded again, so a count of one shows that the second load
        // left no extra player beside the traveller.
        Assert.Single(GameObject.FindGameObjectsWithTag("Player"));
        Assert.Same(player, GameObject.FindWithTag("Player"));
        Assert.True(Vector3.Distance(GameObject.Find("CourtyardDoor")!.Transform.Position, player.Transform.Position) < 0.2f, "at " + player.Transform.Position);
        Frames(5);
        Assert.Equal("Area: Courtyard", GameObject.Find("HUD")!.Transform.Find("Widgets Panel/Area Label")!.GameObject.GetComponent<Text>()!.Value);
        Assert.Empty(log.Errors);
    }
}
