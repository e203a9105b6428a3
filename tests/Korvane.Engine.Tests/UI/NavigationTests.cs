/*
 * Drives the event system with simulated keys and clicks and checks which object ends up selected.
 * Buttons are placed at chosen screen positions so that the expected neighbour follows from
 * geometry. A Recorder on each button writes its select, deselect, submit and cancel calls to one
 * list shared by the test, which lets a test check the order of events between buttons as well as
 * the final selection.
 */
using System.Numerics;
using Korvane.Engine.UI;

namespace Korvane.Engine.Tests.UI;

public sealed class NavigationTests
{
    private readonly UIRig rig = new();

    private readonly List<string> log = new();

    private sealed class Recorder : Behaviour, ISelectHandler, IDeselectHandler, ISubmitHandler, ICancelHandler
    {
        /// <summary>
        /// Set after the component has been added and cleared by one test, so the handlers must
        /// cope with null and then record nothing.
        /// </summary>
        public List<string>? Log;
        public void OnSelect(BaseEventData e) => Log?.Add(Name + ".select");
        public void OnDeselect(BaseEventData e) => Log?.Add(Name + ".deselect");
        public void OnSubmit(BaseEventData e) => Log?.Add(Name + ".submit");
        public void OnCancel(BaseEventData e) => Log?.Add(Name + ".cancel");
    }

    /// <summary>
    /// The position is the lower left corner of an 80 by 40 image, so a button at (100, 300) covers
    /// X 100 to 180 and Y 300 to 340.
    /// </summary>
    private Button MakeButton(string name, float x, float y)
    {
        var image = UIRig.Image(name, rig.Canvas, x, y, 80, 40);
        image.GameObject.AddComponent<Recorder>().Log = log;
        return image.GameObject.AddComponent<Button>();
    }

    [Fact]
    public void ArrowKeysMoveTheSelectionToTheNearestSelectableInThatDirection()
    {
        // A  B
        // C
        var a = MakeButton("A", 100, 300);
        var b = MakeButton("B", 300, 300);
        var c = MakeButton("C", 100, 100);
        rig.EventSystem.FirstSelectedGameObject = a.GameObject;

        // With nothing selected yet, the first arrow key only selects the first object. Had it
        // also moved, the selection would already be on C.
        UIRig.Key(KeyCode.DownArrow);
        Assert.Equal(a.GameObject, rig.EventSystem.CurrentSelectedGameObject);
        UIRig.Key(KeyCode.RightArrow);
        Assert.Equal(b.GameObject, rig.EventSystem.CurrentSelectedGameObject);
        // Nothing lies to the right of B, so the selection stays and no event is sent; the log
        // below has no extra entry for this key.
        UIRig.Key(KeyCode.RightArrow);
        Assert.Equal(b.GameObject, rig.EventSystem.CurrentSelectedGameObject);
        UIRig.Key(KeyCode.LeftArrow);
        UIRig.Key(KeyCode.DownArrow);
        Assert.Equal(c.GameObject, rig.EventSystem.CurrentSelectedGameObject);
        // The old object hears its deselect before the new one hears its select.
        Assert.Equal(["A.select", "A.deselect", "B.select", "B.deselect", "A.select", "A.deselect", "C.select"], log);
    }

    [Fact]
    public void NavigationSkipsNonInteractableAndFollowsExplicitLinks()
    {
        var a = MakeButton("A", 100, 300);
        var b = MakeButton("B", 100, 200);
        var c = MakeButton("C", 100, 100);
        b.Interactable = false;
        a.Select();
        // B is nearer, but it is not interactable, so the search passes over it and lands on C.
        UIRig.Key(KeyCode.DownArrow);
        Assert.Equal(c.GameObject, rig.EventSystem.CurrentSelectedGameObject);

        c.Navigation.Mode = NavigationMode.Explicit;
        c.Navigation.SelectOnRight = a;
        // In explicit mode only the links count. A lies straight above C, yet Up has no link and
        // does nothing, while Right jumps to A although A is not to the right.
        UIRig.Key(KeyCode.UpArrow);
        Assert.Equal(c.GameObject, rig.EventSystem.CurrentSelectedGameObject);
        UIRig.Key(KeyCode.RightArrow);
        Assert.Equal(a.GameObject, rig.EventSystem.CurrentSelectedGameObject);
    }

    [Fact]
    public void SubmitAndCancelGoToTheSelectedElementAndSubmitClicksAButton()
    {
        var a = MakeButton("A", 100, 300);
        var clicks = 0;
        a.OnClick.AddListener(() => clicks++);
        a.Select();
        UIRig.Key(KeyCode.Return);
        UIRig.Key(KeyCode.Escape);
        // Return submits and so clicks the button, whereas Escape only cancels; a count of 2 would
        // mean that cancel clicks too.
        Assert.Equal(1, clicks);
        Assert.Equal(["A.select", "A.submit", "A.cancel"], log);
    }

    [Fact]
    public void HoldingAnArrowRepeatsAfterTheDelay()
    {
        // Six buttons, 80 apart going down, leave B5 free below the expected end, so one repeat
        // too many would show up as a wrong selection.
        var buttons = Enumerable.Range(0, 6).Select(i => MakeButton("B" + i, 100, 500 - 80 * i)).ToArray();
        buttons[0].Select();
        UIRig.Input.Press(KeyCode.DownArrow);
        EngineLoop.Step();
        Assert.Equal(buttons[1].GameObject, rig.EventSystem.CurrentSelectedGameObject);
        EngineLoop.Advance(0.3);
        Assert.Equal(buttons[1].GameObject, rig.EventSystem.CurrentSelectedGameObject);
        // The key has now been held for about 0.75 s, so repeats fall at 0.5, 0.6 and 0.7 s and
        // move the selection from B1 to B4.
        EngineLoop.Advance(0.45); // past the 0.5 s delay, then one repeat every 0.1 s
        Assert.Equal(buttons[4].GameObject, rig.EventSystem.CurrentSelectedGameObject);
    }

    [Fact]
    public void ClickingSelectsAndClickingNothingDeselects()
    {
        var a = MakeButton("A", 100, 300);
        UIRig.Click(new Vector2(120, 320));
        Assert.Equal(a.GameObject, rig.EventSystem.CurrentSelectedGameObject);
        UIRig.Click(new Vector2(700, 20));
        Assert.Null(rig.EventSystem.CurrentSelectedGameObject);
        Assert.Equal(["A.select", "A.deselect"], log);
    }

    [Fact]
    public void SelectingFromASelectHandlerIsRefused()
    {
        var a = MakeButton("A", 100, 300);
        var b = MakeButton("B", 300, 300);
        a.GameObject.GetComponent<Recorder>()!.Log = null;
        var hijack = a.GameObject.AddComponent<Hijacker>();
        hijack.Other = b.GameObject;
        using var capture = EngineLog.Capture();
        // Selecting A runs Hijacker.OnSelect, which asks for B while the change to A is still
        // under way. The nested request is dropped with an error, so A stays selected.
        a.Select();
        Assert.Equal(a.GameObject, rig.EventSystem.CurrentSelectedGameObject);
        Assert.Contains(capture.Entries, e => e.Severity == LogSeverity.Error);
    }

    private sealed class Hijacker : Behaviour, ISelectHandler
    {
        public GameObject? Other;
        public void OnSelect(BaseEventData e) => e.EventSystem!.SetSelectedGameObject(Other);
    }

    [Fact]
    public void OnlyTheFirstEventSystemWorksAndASecondIsWarnedAbout()
    {
        // The capture has to be open before the second system is added, because the warning is
        // expected without a frame step in between.
        using var capture = EngineLog.Capture();
        var second = new GameObject("Second").AddComponent<EventSystem>();
        Assert.Same(rig.EventSystem, EventSystem.Current);
        Assert.True(capture.Contains("More than one event system"));
        // Switching the first system off hands the role to the waiting second one at once.
        rig.EventSystemObject.SetActive(false);
        Assert.Same(second, EventSystem.Current);
    }
}
