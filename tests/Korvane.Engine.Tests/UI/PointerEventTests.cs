/*
 * Sends simulated pointer input through the event system and checks which elements receive it and
 * in what order. Images at known coordinates carry either a Button, whose clicks are counted, or a
 * Probe, which writes the events it gets to a list. The helpers on UIRig move, press, release or
 * drag the pointer, after which the test compares the counts or the list. The list is static and
 * shared by the probes of a test, so a single sequence shows the order across several elements.
 */
using System.Numerics;
using Korvane.Engine.UI;

namespace Korvane.Engine.Tests.UI;

public sealed class PointerEventTests
{
    private readonly UIRig rig = new();

    /// <summary>Records every toolkit event it receives, with the pointer record's dragged object.</summary>
    private sealed class Probe : Behaviour, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler,
        IPointerClickHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IDropHandler, IScrollHandler
    {
        /// <summary>
        /// Being static, it outlives a single test, so the test class constructor has to empty it.
        /// </summary>
        public static readonly List<string> Log = new();
        /// <summary>
        /// Lets a test change the scene in the middle of a drag, after the begin event has been
        /// recorded.
        /// </summary>
        public Action<PointerEventData>? OnBegin;

        /// <summary>
        /// Entries read as object name, dot, event. The drop handler puts the dragged object's name
        /// into its event text, which tells a drop on the source from a drop on another target.
        /// </summary>
        private void Add(string what, PointerEventData e) => Log.Add(Name + "." + what);

        public void OnPointerEnter(PointerEventData e) => Add("enter", e);
        public void OnPointerExit(PointerEventData e) => Add("exit", e);
        public void OnPointerDown(PointerEventData e) => Add("down", e);
        public void OnPointerUp(PointerEventData e) => Add("up", e);
        public void OnPointerClick(PointerEventData e) => Add("click", e);
        public void OnBeginDrag(PointerEventData e)
        {
            Add("begin", e);
            OnBegin?.Invoke(e);
        }
        public void OnDrag(PointerEventData e) => Add("drag", e);
        public void OnEndDrag(PointerEventData e) => Add("end", e);
        public void OnDrop(PointerEventData e) => Add("drop(" + e.PointerDrag?.Name + ")", e);
        public void OnScroll(PointerEventData e) => Add("scroll " + e.ScrollDelta.Y, e);
    }

    /// <summary>
    /// Runs before each test case, as xUnit builds a new instance for each, and removes entries
    /// left by the previous one.
    /// </summary>
    public PointerEventTests() => Probe.Log.Clear();

    private static Probe ProbeOn(Image image) => image.GameObject.AddComponent<Probe>();

    [Theory]
    [InlineData(true, "Button")]
    [InlineData(false, "Behind")]
    public void ClickReachesButtonInBlockingGroupOrWhatLiesBehind(bool blocks, string expected)
    {
        var behind = UIRig.Image("Behind", rig.Canvas, 0, 0, 400, 400);
        var behindClicks = 0;
        behind.GameObject.AddComponent<Button>().OnClick.AddListener(() => behindClicks++);
        var panel = UIRig.Element<RectTransform>("Panel", rig.Canvas, 50, 50, 200, 200);
        var group = panel.GameObject.AddComponent<CanvasGroup>();
        group.BlocksRaycasts = blocks;
        var image = UIRig.Image("Button", panel, 100, 100, 100, 50);
        var clicks = 0;
        image.GameObject.AddComponent<Button>().OnClick.AddListener(() => clicks++);

        // The point lies on both Button and Behind. When the group stops blocking, the button
        // inside it is no longer hit, and the same click goes to the image behind.
        UIRig.Click(new Vector2(150, 120));

        // Exactly one counter may be 1, so a click delivered to both elements fails as well.
        Assert.Equal(expected == "Button" ? 1 : 0, clicks);
        Assert.Equal(expected == "Behind" ? 1 : 0, behindClicks);
    }

    [Fact]
    public void ClickNeedsReleaseOverThePressedElement()
    {
        var a = UIRig.Image("A", rig.Canvas, 0, 0, 100, 100);
        UIRig.Image("B", rig.Canvas, 200, 0, 100, 100);
        var clicks = 0;
        a.GameObject.AddComponent<Button>().OnClick.AddListener(() => clicks++);

        UIRig.Press(new Vector2(50, 50));
        // The release lands on B, so the press on A does not count as a click.
        UIRig.Release(new Vector2(250, 50));
        Assert.Equal(0, clicks);

        // A full click afterwards shows that the abandoned press left nothing behind that blocks
        // or doubles the next one.
        UIRig.Click(new Vector2(50, 50));
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void LaterSiblingAndHigherSortingOrderAreHitFirst()
    {
        var low = UIRig.Image("Low", rig.Canvas, 0, 0, 100, 100);
        var high = UIRig.Image("High", rig.Canvas, 0, 0, 100, 100);
        var top = UIRig.NewCanvas("Top", 5);
        var back = UIRig.NewCanvas("Back", -5);
        UIRig.Image("Behind", back, 0, 0, 100, 100);
        ProbeOn(low);
        ProbeOn(high);
        UIRig.Click(new Vector2(50, 50));
        // High was created after Low under the same canvas, so it lies on top and takes the events
        // alone.
        Assert.Equal(["High.enter", "High.down", "High.up", "High.click"], Probe.Log);

        Probe.Log.Clear();
        // The pointer has not moved since the first click, yet the new image on the higher canvas
        // now covers it. High must therefore get its exit before Over gets its enter.
        var over = UIRig.Image("Over", top, 0, 0, 100, 100);
        ProbeOn(over);
        UIRig.Click(new Vector2(50, 50));
        Assert.Equal(["High.exit", "Over.enter", "Over.down", "Over.up", "Over.click"], Probe.Log);
    }

    [Fact]
    public void EnterAndExitFollowThePointerAcrossNestedElements()
    {
        var outer = UIRig.Image("Outer", rig.Canvas, 0, 0, 200, 200);
        var inner = UIRig.Image("Inner", outer, 50, 50, 50, 50);
        ProbeOn(outer);
        ProbeOn(inner);

        UIRig.MoveTo(new Vector2(10, 10));
        UIRig.MoveTo(new Vector2(60, 60));
        UIRig.MoveTo(new Vector2(150, 150));
        UIRig.MoveTo(new Vector2(500, 500));

        // Inner is a child of Outer, so moving onto it does not leave Outer, and moving back does
        // not enter it again. Outer gets a single enter at (10, 10) and a single exit at (500,
        // 500).
        Assert.Equal(["Outer.enter", "Inner.enter", "Inner.exit", "Outer.exit"], Probe.Log);
    }

    [Fact]
    public void DragDeliversBeginDragDropThenEndWithTheDraggedObject()
    {
        var source = UIRig.Image("Source", rig.Canvas, 0, 0, 100, 100);
        var target = UIRig.Image("Target", rig.Canvas, 300, 0, 100, 100);
        ProbeOn(source);
        ProbeOn(target);

        UIRig.Drag(new Vector2(50, 50), new Vector2(350, 50), steps: 3);

        // Hover events are filtered out, because this test is about the order of the drag events
        // only.
        var log = Probe.Log.Where(e => !e.EndsWith("enter") && !e.EndsWith("exit")).ToList();
        // Three steps give three drag events, the first in the same step as the begin. The release
        // sends up, then drop to the target, then end to the source. No click appears, since the
        // press became a drag.
        Assert.Equal(
            ["Source.down", "Source.begin", "Source.drag", "Source.drag", "Source.drag", "Source.up", "Target.drop(Source)", "Source.end"],
            log);
    }

    [Fact]
    public void DropReachesTheTargetBeneathWhenTheSourceStopsBlocking()
    {
        var target = UIRig.Image("Target", rig.Canvas, 0, 0, 400, 400);
        var source = UIRig.Image("Source", rig.Canvas, 0, 0, 100, 100);
        var group = source.GameObject.AddComponent<CanvasGroup>();
        ProbeOn(target);
        var probe = ProbeOn(source);
        // As a drag handler does: the dragged element lets the pointer through while it moves with it.
        probe.OnBegin = _ => group.BlocksRaycasts = false;

        // Source lies above Target at both points, so Target can receive the drop only because the
        // begin handler turned the source's blocking off.
        UIRig.Drag(new Vector2(50, 50), new Vector2(80, 80), steps: 2);

        Assert.Contains("Target.drop(Source)", Probe.Log);
        Assert.DoesNotContain(Probe.Log, e => e.StartsWith("Source.drop"));
        // The drop comes before the end, so the source can already know in its end handler whether
        // it was accepted.
        Assert.True(Probe.Log.IndexOf("Target.drop(Source)") < Probe.Log.IndexOf("Source.end"));
    }

    [Fact]
    public void DropOnTheSourceItselfWhenItKeepsBlocking()
    {
        UIRig.Image("Target", rig.Canvas, 0, 0, 400, 400).GameObject.AddComponent<Probe>();
        // Source is added last and keeps blocking, so it is still the topmost hit at (80, 80) and
        // receives its own drop.
        ProbeOn(UIRig.Image("Source", rig.Canvas, 0, 0, 100, 100));

        UIRig.Drag(new Vector2(50, 50), new Vector2(80, 80), steps: 2);

        Assert.Contains("Source.drop(Source)", Probe.Log);
        Assert.DoesNotContain(Probe.Log, e => e.StartsWith("Target.drop"));
    }

    [Fact]
    public void MovementBelowTheThresholdIsAClickNotADrag()
    {
        var source = UIRig.Image("Source", rig.Canvas, 0, 0, 100, 100);
        ProbeOn(source);

        // The pointer travels by (5, 2), about 5.4 pixels, which stays below the drag threshold,
        // and it is released over the same element, so the press still ends in a click.
        UIRig.Drag(new Vector2(50, 50), new Vector2(55, 52), steps: 2);

        Assert.DoesNotContain(Probe.Log, e => e.EndsWith("begin"));
        Assert.Contains("Source.click", Probe.Log);
    }

    [Fact]
    public void ScrollGoesToTheElementUnderThePointer()
    {
        ProbeOn(UIRig.Image("A", rig.Canvas, 0, 0, 100, 100));
        // Position and wheel are both set before the single step, so one frame has to find the
        // element under the pointer and pass the scroll to it.
        UIRig.Input.PointerPosition = new Vector2(50, 50);
        UIRig.Input.Scroll(new Vector2(0, 2));
        EngineLoop.Step();
        Assert.Contains("A.scroll 2", Probe.Log);
    }

    [Fact]
    public void PointerOverUIIsAnsweredForRaycastTargetsOnly()
    {
        var image = UIRig.Image("A", rig.Canvas, 0, 0, 100, 100);
        UIRig.MoveTo(new Vector2(50, 50));
        Assert.True(rig.EventSystem.IsPointerOverGameObject());
        // No frame runs between this change and the next check, so the answer must reflect the
        // current flag rather than a result stored in the last frame.
        image.RaycastTarget = false;
        Assert.False(rig.EventSystem.IsPointerOverGameObject());
        image.RaycastTarget = true;
        UIRig.MoveTo(new Vector2(150, 50));
        Assert.False(rig.EventSystem.IsPointerOverGameObject());
    }

    [Fact]
    public void CanvasWithoutRaycasterIsNotHit()
    {
        var go = new GameObject("Fade");
        var fade = go.AddComponent<Canvas>();
        // Fade sorts far above the rig's canvas and its image covers the button, but the object
        // gets only a Canvas and no raycaster, so the click passes through to the button.
        fade.SortingOrder = 999;
        UIRig.Image("Full", fade, 0, 0, 800, 600);
        var clicks = 0;
        UIRig.Image("Button", rig.Canvas, 0, 0, 100, 100).GameObject.AddComponent<Button>().OnClick.AddListener(() => clicks++);
        UIRig.Click(new Vector2(50, 50));
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void AHandlerThatThrowsIsLoggedAndTheOthersStillRun()
    {
        var image = UIRig.Image("A", rig.Canvas, 0, 0, 100, 100);
        var button = image.GameObject.AddComponent<Button>();
        var second = 0;
        // The throwing listener is registered first, so the second one can run only if the
        // exception is caught for each listener separately.
        button.OnClick.AddListener(() => throw new InvalidOperationException("boom"));
        button.OnClick.AddListener(() => second++);
        using var log = EngineLog.Capture();
        UIRig.Click(new Vector2(50, 50));
        Assert.Equal(1, second);
        Assert.True(log.Contains("boom"));
    }

    private sealed class ClickCounter : Behaviour, IPointerClickHandler
    {
        /// <summary>
        /// Holds the click count carried by each click event, in order of arrival.
        /// </summary>
        public readonly List<int> Counts = new();
        public void OnPointerClick(PointerEventData e) => Counts.Add(e.ClickCount);
    }

    [Fact]
    public void ClicksAndMultiClicksWorkOnUnscaledTimeWhileTheGameIsPaused()
    {
        var counter = UIRig.Image("A", rig.Canvas, 0, 0, 100, 100).GameObject.AddComponent<ClickCounter>();
        Time.TimeScale = 0f;
        UIRig.Click(new Vector2(50, 50));
        UIRig.Click(new Vector2(50, 50));
        // Scaled time stands still here, so only unscaled time can end the series of clicks. The
        // first two clicks count 1 and 2; after half a second the next starts again at 1, where
        // scaled time would have given 3.
        EngineLoop.Advance(0.5);
        UIRig.Click(new Vector2(50, 50));
        Assert.Equal([1, 2, 1], counter.Counts);
    }
}
