/*
 * Reads the leaderboard from two sides, the options of a HUD dropdown and the list component on
 * the conductor, then shortens the list and starts the demo again to see that the change was kept.
 * LoadDemo starts both runs, and Board looks the component up afresh after each, because the
 * second run builds new objects. Quit has to come between the change and the second load.
 */
using Korvane.Engine;
using Korvane.Engine.UI;
using Korvane.VUK;
using Korvane.VUK.Values;

namespace Korvane.Tests.Demo;

/// <summary>The demo's persisted leaderboard on the conductor, listed by a dropdown on the HUD, played headless twice.</summary>
public sealed class DemoLeaderboardTests : DemoSavesFixture
{
    public DemoLeaderboardTests() : base("leaderboard")
    {
    }

    private static void LoadDemo()
    {
        // The reset clears the engine before loading, which matters on the second call, made
        // within the same test.
        EngineLoop.Reset();
        DemoProject.LoadFirstScene();
        EngineLoop.RunFrames(3, EngineLoop.DefaultFrameDelta);
    }

    private static GameObjectListValueComponent Board() =>
        GameObject.Find("Conductor")!.Transform.Find("leaderboard")!.GameObject.GetComponent<GameObjectListValueComponent>()!;

    [Fact]
    public void TheDropdownListsTheEntriesAndTheBestThreeComeFromASortedPageByScore()
    {
        using var log = EngineLog.Capture();
        LoadDemo();
        var dropdown = GameObject.Find("HUD")!.Transform.Find("Widgets Panel/Leaderboard Dropdown")!.GameObject.GetComponent<Dropdown>()!;
        Assert.Equal(new[] { "Ann", "Bo", "Cy", "Di", "Ed" }, dropdown.Options.Select(o => o.Text));
        Assert.Equal("Ann", dropdown.CaptionText!.Value);

        var board = Board();
        // Names the value to sort by; the owner target makes it be read from the entry being
        // compared.
        var score = new UntypedValue(VUKTargetType.Owner) { referenceName = "score" };
        // Takes the first three places of the descending order. The stored list keeps its own
        // order: its first two, saved below, are still Ann and Bo, not Cy and Ann.
        var best = board.GetSortedRange(new VUKContext(), 0, 3, SortDirection.Descending, score);
        Assert.Equal(new[] { "Cy", "Ann", "Ed" }, best.Select(o => o.Name));
        Assert.Equal(5, board.Count(new VUKContext()));

        // The list is saved with the conductor's holder and read back by the next run.
        board.SetValue(new VUKContext(), new List<GameObject>(board.value.Take(2)));
        EngineLoop.RunFrames(60, EngineLoop.DefaultFrameDelta);
        EngineLoop.Quit();
        LoadDemo();
        // Two names where the authored scene has five prove that the list came from the save.
        Assert.Equal(new[] { "Ann", "Bo" }, Board().value.Select(o => o.Name));
        Assert.Empty(log.Warnings);
        Assert.Empty(log.Errors);
    }
}
