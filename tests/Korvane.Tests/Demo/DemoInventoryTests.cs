/*
 * Opens a HUD panel with a key press, drives it with synthetic pointer clicks and reads its lists
 * back as strings to compare with fixed expectations. Panel finds objects below the HUD, Click
 * turns one into a press and a release a frame apart, and Rows flattens a bound list. The steps of
 * the test build on one another: page, sort order and the pool's spawn count carry over from click
 * to click, so reordering them changes the expected rows.
 */
using Korvane.Engine;
using Korvane.Engine.UI;
using Korvane.Pools;
using Korvane.VUK;

namespace Korvane.Tests.Demo;

/// <summary>
/// The demo's inventory, opened with I: twelve items ten to a page in rows from a pool, paged with the
/// arrow buttons, sorted by worth, and the leaderboard listed best first, played headless.
/// </summary>
public sealed class DemoInventoryTests : DemoSavesFixture
{
    public DemoInventoryTests() : base("inventory")
    {
    }

    /// <summary>
    /// An empty path gives the panel itself, anything else a descendant of it. The search starts at
    /// the HUD, so it also reaches the panel while it is closed.
    /// </summary>
    private static GameObject Panel(string path) =>
        GameObject.Find("HUD")!.Transform.Find("Inventory Panel" + (path.Length > 0 ? "/" + path : ""))!.GameObject;

    private static void Click(GameObject button)
    {
        var at = button.GetComponent<RectTransform>()!.WorldRect.Center;
        Input.Manual.PointerPosition = at;
        Input.Manual.PressMouseButton(0);
        EngineLoop.Step(EngineLoop.DefaultFrameDelta);
        Input.Manual.ReleaseMouseButton(0);
        EngineLoop.Step(EngineLoop.DefaultFrameDelta);
    }

    /// <summary>
    /// Joins the row's own text and that of its first child with a space, so a row prefab needs a
    /// Text on both.
    /// </summary>
    private static string[] Rows(UILayoutGroupDataBind list) =>
        list.children.Select(r => r.GetComponent<Text>()!.Value + " " + r.Transform.GetChild(0).GameObject.GetComponent<Text>()!.Value).ToArray();

    [Fact]
    public void The_inventory_pages_through_pooled_rows_sorts_by_worth_and_the_leaderboard_shows_best_first()
    {
        using var log = EngineLog.Capture();
        DemoProject.LoadFirstScene();
        EngineLoop.RunFrames(3, EngineLoop.DefaultFrameDelta);
        Assert.False(Panel("").ActiveSelf);

        Input.Manual.Press(KeyCode.I);
        EngineLoop.Step(EngineLoop.DefaultFrameDelta);
        Input.Manual.Release(KeyCode.I);
        EngineLoop.RunFrames(2, EngineLoop.DefaultFrameDelta);
        var list = Panel("Inventory List").GetComponent<UILayoutGroupDataBind>()!;
        Assert.True(Panel("").ActiveInHierarchy);
        Assert.Equal("2 pages", Panel("Page Count").GetComponent<Text>()!.Value);
        Assert.Equal(10, list.children.Count);
        Assert.Equal("Sword 12 gold", Rows(list)[0]);
        // Copied, because paging changes the list that children returns.
        var firstPage = list.children.ToList();
        var pool = Conductor.instance!.GetLocalServiceByInterface<IObjectPoolService>()!.GetPool("inventoryRows");
        var made = pool.spawnCount;

        Click(Panel("Buttons/Next"));
        // Twelve items at ten to a page leave two here. Both rows must come from the first page's
        // objects, and the unchanged spawn count shows that none was made for them.
        Assert.Equal(new[] { "Lantern 4 gold", "Rope 2 gold" }, Rows(list));
        Assert.All(list.children, row => Assert.Contains(row, firstPage));
        Assert.Equal(made, pool.spawnCount);

        Click(Panel("Buttons/Sort"));
        // The sort is pressed on page two, so the dearest items are only seen after going back a
        // page.
        Click(Panel("Buttons/Previous"));
        Assert.Equal(new[] { "Ring 15 gold", "Amulet 14 gold", "Sword 12 gold" }, Rows(list).Take(3));

        var leaders = Panel("Leaderboard List").GetComponent<UILayoutGroupDataBind>()!;
        Assert.Equal(new[] { "Cy 140", "Ann 120", "Ed 110", "Bo 95", "Di 60" }, Rows(leaders));

        Click(Panel("Buttons/Close"));
        Assert.False(Panel("").ActiveSelf);
        Assert.Empty(log.Warnings);
        Assert.Empty(log.Errors);
        EngineLoop.Quit();
    }
}
