/*
 * Checks how the screen service opens, tracks, announces and closes windows, using the project
 * that ScreenFixture builds afresh for each test. Windows are opened from templates and tracked by
 * the copy's name, such as "Dialog(Clone)", so assertions use that name and not the template's.
 * Order is observed through three records: the static Journal for start and stop actions, the
 * announced list for global events, and local lists for single tests. Closing takes a window out
 * of tracking at once but destroys it on the next engine step, so destruction is asserted after a
 * Step.
 */
using Korvane.Engine;
using Korvane.VUK;

namespace Korvane.Tests.UI.Screens;

public sealed class ScreenServiceTests : IDisposable
{
    private readonly ScreenFixture screens = new();
    private readonly List<string> announced = new();

    public ScreenServiceTests()
    {
        // The fixture is a field initialiser, so the engine has been reset and the scene loaded
        // before these subscriptions are made. An entry reads "Dialog(Clone)Open from
        // Dialog(Clone)" when the event has a source and "Dialog(Clone)Close" when it has none.
        foreach (var name in new[] { "HUD", "Dialog", "Panel", "Popup", "Machine" })
        foreach (var suffix in new[] { "Open", "Close" })
            VUKEventManager.SubscribeGlobal(name + "(Clone)" + suffix, e => announced.Add(name + "(Clone)" + suffix + (e.source is null ? "" : " from " + e.source.Name)));
    }

    public void Dispose() => screens.Dispose();

    [Fact]
    public void InitialisationCopiesTheCanvasUnderItsOwnNameAndListsEachResolution()
    {
        var service = screens.Service;
        Assert.Equal("MainCanvas", service.MainCanvas!.GameObject.Name);
        // The canvas in use must be a live copy that keeps the plain template name, unlike
        // windows, which gain "(Clone)".
        Assert.False(service.MainCanvas.GameObject.IsTemplate);
        // Names are built from size and rate: 800 by 600 without a refreshRate becomes "800 x 600
        // @ 60Hz", while the third entry keeps its own 30.
        Assert.Equal(["800 x 600 @ 60Hz", "1280 x 720 @ 60Hz", "1920 x 1080 @ 30Hz"], service.SupportedResolutionsGO.Select(o => o.Name));
        Assert.All(service.SupportedResolutionsGO, o => Assert.Same(service.Transform, o.Transform.Parent));
        Assert.Equal(new Resolution(1920, 1080, 30), service.SupportedResolutionsGO[2].GetComponent<ResolutionComponent>()!.Resolution);
    }

    /// <summary>
    /// Each row opens HUD, Dialog and Popup, then the named window. Opening Panel removes Dialog
    /// and Popup and leaves HUD plus the panel itself; opening any of the other three types closes
    /// nothing.
    /// </summary>
    [Theory]
    [InlineData("Panel", "HUD")]
    [InlineData("Dialog", "HUD,Dialog,Popup")]
    [InlineData("Popup", "HUD,Dialog,Popup")]
    [InlineData("HUD", "HUD,Dialog,Popup")]
    public void OpeningAPanelClosesEveryOtherWindowButHuds(string opened, string stillOpen)
    {
        foreach (var name in new[] { "HUD", "Dialog", "Popup" }) screens.Open(name);
        var fresh = screens.Open(opened);
        // The new window's name is appended because the Panel row does not list it. On the other
        // rows it is already there, since a second "Dialog(Clone)" shares the first one's key, and
        // Distinct folds the two. Both sides are sorted so that dictionary order plays no part.
        var expected = stillOpen.Split(',').Select(n => n + "(Clone)").Append(fresh.Name).Distinct().Order();
        Assert.Equal(expected, screens.Service._activeUIElements.Keys.Order());
        // The mount point is the child of the main canvas named after the window's type, hence the
        // check on parent and grandparent.
        Assert.Equal(opened, fresh.Transform.Parent!.Name);
        Assert.Same(screens.Service.MainCanvas!.Transform, fresh.Transform.Parent.Parent);
    }

    [Fact]
    public void WindowsAreKnownByTheCopysNameAndAnnouncedUnderIt()
    {
        var window = screens.Open("Dialog");
        Assert.Equal("Dialog(Clone)", window.Name);
        Assert.True(screens.Service.IsUIElementOpen("Dialog(Clone)"));
        Assert.False(screens.Service.IsUIElementOpen("Dialog"));
        Assert.Null(screens.Service.GetOpenUIElement("Dialog"));
        screens.Service.CloseUIElement(window, new VUKContext());
        // The open event names the window as its source and the close event has none, so only the
        // first entry has a "from" part.
        Assert.Equal(["Dialog(Clone)Open from Dialog(Clone)", "Dialog(Clone)Close"], announced);
        Assert.False(screens.Service.IsUIElementOpen("Dialog(Clone)"));
        // Destruction is deferred to the engine step, although the window was already untracked
        // above.
        EngineLoop.Step();
        Assert.True(window.IsDestroyed);
    }

    [Fact]
    public void OpeningATemplateTwiceLeavesTwoCopiesAndTracksTheSecond()
    {
        var first = screens.Open("Dialog");
        var second = screens.Open("Dialog");
        Assert.NotSame(first, second);
        // Tracking is keyed by name, so the second copy takes over the entry. The first stays
        // alive in the scene but can no longer be reached by name.
        Assert.Same(second, screens.Service.GetOpenUIElement("Dialog(Clone)"));
        Assert.False(first.IsDestroyed);
        Assert.Equal(2, announced.Count(a => a.StartsWith("Dialog(Clone)Open", StringComparison.Ordinal)));
    }

    [Fact]
    public void AWindowWithAStateMachineOpensAtOnceRunningNoStartAction()
    {
        var order = new List<string>();
        VUKEventManager.SubscribeGlobal("Machine(Clone)Open", _ => order.Add("global"));
        var opening = screens.Service.OpenUIElement(ScreenFixture.Template("Machine"), new VUKContext(), null);
        var window = screens.Service.GetOpenUIElement("Machine(Clone)")!;
        // The window's own "OnOpened" came first, in the same call.
        Assert.True(opening.called);
        Assert.Equal(true, opening.result);
        Assert.Equal(["global"], order);
        // The Machine template does hold a start Recorder, so an entry beginning with "Machine"
        // would appear here if opening ran it.
        Assert.DoesNotContain(ScreenFixture.Journal, j => j.StartsWith("Machine", StringComparison.Ordinal));
        Assert.NotNull(window);
    }

    [Fact]
    public void OpenedFiresOnTheWindowBeforeTheGlobalAnnouncementAndCloseRunsStopActionsFirst()
    {
        var order = new List<string>();
        VUKEventManager.SubscribeGlobal("Dialog(Clone)Open", _ => order.Add("global open"));
        // Notes whether the window is already destroyed when the close is announced; subscribers
        // can still use the window passed as the event's data.
        VUKEventManager.SubscribeGlobal("Dialog(Clone)Close", e => order.Add("global close, destroyed " + ((UIWindow)e.data!).IsDestroyed));
        var window = screens.Open("Dialog");
        // Too late for this open's "OnOpened": subscribe to the close on the window's own bus.
        window.Subscribe(UIWindow.ClosedEvent, _ => order.Add("closed"));
        // Only the start action has run so far; the one marked Stop waits for the close.
        Assert.Equal(["Dialog:start:Dialog(Clone)"], ScreenFixture.Journal);
        screens.Service.CloseUIElement(window, new VUKContext());
        Assert.Equal(["Dialog:start:Dialog(Clone)", "Dialog:stop:Dialog(Clone)"], ScreenFixture.Journal);
        Assert.Equal(["global open", "closed", "global close, destroyed False"], order);
        EngineLoop.Step();
        Assert.True(window.IsDestroyed);
    }

    [Fact]
    public void AStartActionThatNeverEndsKeepsTheWindowFromReportingOpen()
    {
        // Calls the service directly because the fixture's Open asserts that the window opened at
        // once.
        var opening = screens.Service.OpenUIElement(ScreenFixture.Template("Hanging"), new VUKContext(), null);
        EngineLoop.Step();
        Assert.False(opening.called);
        // The window is tracked from the start of the open, so "is open" can be true while the
        // opening deferred is still pending.
        Assert.True(screens.Service.IsUIElementOpen("Hanging(Clone)"));
    }

    [Fact]
    public void CloseAllSparesHudsAndClosePreviousSparesOnlyTheCurrent()
    {
        foreach (var name in new[] { "HUD", "Dialog", "Popup" }) screens.Open(name);
        screens.Service.CloseAllScreens(new VUKContext());
        Assert.Equal(["HUD(Clone)"], screens.Service._activeUIElements.Keys);

        var popup = screens.Open("Popup");
        // Unlike CloseAllScreens, this call closes the HUD too; the window passed in is the only
        // one left.
        screens.Service.ClosePreviousScreens(popup, new VUKContext());
        Assert.Equal(["Popup(Clone)"], screens.Service._activeUIElements.Keys);
    }

    [Fact]
    public void DirectChildrenBindsGetTheCallersContextAndEveryBindBelowHearsTheClose()
    {
        var caller = new VUKContext(new GameObject("Caller"));
        var window = screens.Open("Bound", caller);
        var direct = window.Transform.Find("Direct")!.GameObject.GetComponent<ScreenFixture.ContextProbe>()!;
        var deep = window.Transform.Find("Direct/Deep")!.GameObject.GetComponent<ScreenFixture.ContextProbe>()!;
        // The direct child is handed the caller's own context instance. For the deeper one only
        // the owner's name is compared, so it need not be the same object.
        Assert.Same(caller, direct.handed);
        Assert.Equal("Caller", deep.Context?.owner?.Name);
        screens.Service.CloseUIElement(window, caller);
        // Both probes count exactly one close, so the notice reaches nested widgets and is not
        // repeated.
        Assert.Equal((1, 1), (direct.closes, deep.closes));
    }

    [Fact]
    public void AnExplicitParentIsTheMountPoint()
    {
        var holder = new GameObject("Holder");
        var window = screens.Open("Dialog", parent: holder.Transform);
        // The given parent takes precedence over the canvas's Dialog mount point.
        Assert.Same(holder.Transform, window.Transform.Parent);
    }

    [Fact]
    public void NoScreenIsAnErrorAndAFailedOpen()
    {
        using var log = EngineLog.Capture();
        var opening = screens.Service.OpenUIElement(null, new VUKContext(), null);
        Assert.True(opening.called);
        var error = Assert.IsAssignableFrom<Exception>(opening.result);
        Assert.Equal("Screen was null", error.Message);
        Assert.Contains(log.Errors, e => e.Message == "Null screen passed to OpenUIElement.");
        // Gives the failed opening a handler once its result has been checked.
        opening.AddErrback((_, _) => null);
    }

    [Fact]
    public void DarkenScreenDoesNothingAndStopIsResolved()
    {
        // The result is null and not a deferred, so callers have nothing to wait on or chain to.
        Assert.Null(screens.Service.DarkenScreen(true));
        var stop = screens.Service.Stop();
        Assert.True(stop.called);
        Assert.Equal(true, stop.result);
    }
}

/// <summary>
/// Covers a service with no canvas at all and one whose canvas lacks the mount points; in both
/// cases a window must still open and be tracked. The fixture is built inside the test because its
/// service fields differ per row.
/// </summary>
public sealed class ScreenServiceWithoutCanvasTests
{
    [Theory]
    [InlineData("")]
    [InlineData(""", "MainCanvas": { "asset": "templates/NoMounts", "component": "Canvas" }""")]
    public void WindowsOpenAtTheSceneRootWithoutAMountPoint(string fields)
    {
        // Capture has to begin before the fixture is built, since the error about the missing
        // canvas is logged while the scene starts.
        using var log = EngineLog.Capture();
        using var screens = new ScreenFixture(fields);
        if (fields.Length == 0) Assert.Contains(log.Errors, e => e.Message.Contains("MainCanvas", StringComparison.Ordinal));
        var window = screens.Open("Dialog");
        // A null parent means the window sits at the scene root.
        Assert.Null(window.Transform.Parent);
        Assert.True(screens.Service.IsUIElementOpen("Dialog(Clone)"));
    }
}
