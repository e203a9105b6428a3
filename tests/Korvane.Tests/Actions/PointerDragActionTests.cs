/*
 * Checks two pointer-driven actions: one moves a named object to the pointer's world position, the
 * other lets a UI element be dragged and dropped. Both test classes reset the engine loop in their
 * constructors, then set the pointer and step the loop by hand, so nothing moves between steps.
 * The drag and drop tests share the canvas, panel and card built by their constructor; they start
 * the action through Run and play a whole gesture through DragTo. CountingAction children and
 * CountedLayout components act as probes whose counters are compared during or after the gesture.
 */
using System.Numerics;
using Korvane.Engine;
using Korvane.Engine.UI;
using Korvane.Tests.Runtime.Containers;
using Korvane.Tests.UI;
using Korvane.VUK;
using Korvane.VUK.Values;

namespace Korvane.Tests.Actions;

/// <summary>Counts its runs and stops; a continuous one runs until stopped.</summary>
internal sealed class CountingAction : VUKAction
{
    public int runs;
    public int stops;
    public bool continuous;

    public override Deferred Run(VUKContext context)
    {
        // Read before base.Run, because that call changes the state. Read afterwards, a first run
        // would look like a repeat and would not be counted.
        var was = IsRunning;
        var run = base.Run(context);
        if (was) return run;
        runs++;
        // A non-continuous action stops inside its own Run, so one call raises both runs and
        // stops.
        if (!continuous) Stop();
        return run;
    }

    public override bool Stop()
    {
        // Calls made while idle return false and leave the counter alone, so stops counts real
        // endings only.
        if (!IsRunning) return false;
        stops++;
        return base.Stop();
    }
}

/// <summary>A layout group that lays out nothing and counts its horizontal passes.</summary>
internal sealed class CountedLayout : LayoutGroup
{
    public int passes;

    public override void CalculateLayoutInputVertical() { }
    /// <summary>
    /// Counting one setter only means that a rebuild calling both adds one pass, not two.
    /// </summary>
    public override void SetLayoutHorizontal() => passes++;
    public override void SetLayoutVertical() { }
}

public sealed class MouseDragActionTests
{
    public MouseDragActionTests()
    {
        EngineLoop.Reset();
        // A fixed screen size gives the pixel positions a fixed meaning: (600, 450) lies three
        // quarters of the way across and up.
        Camera.ScreenSizeProvider = static () => (800, 600);
    }

    private static MouseDragAction Drag(string target)
    {
        var action = new GameObject("Drag").AddComponent<MouseDragAction>();
        action.target = new VUKTarget(VUKTargetType.Named, target);
        return action;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheTargetFollowsThePointerTenUnitsBeforeTheCamera(bool z)
    {
        var camera = new GameObject("Main Camera") { Tag = "MainCamera" }.AddComponent<Camera>();
        var box = new GameObject("Box");
        // Z starts at 42, far from the depth of 10, so an untouched Z can be told from a written
        // one.
        box.Transform.Position = new Vector3(0f, 0f, 42f);
        var action = Drag("Box");
        action.Z = new BoolValue(z);
        action.offset = new Vector3Value(new Vector3(1f, 0f, 10f));
        action.Run(new VUKContext());

        Input.Manual.PointerPosition = new Vector2(600f, 450f);
        EngineLoop.Step();

        // The offset (1, 0, 10) is split: its Z of 10 is the depth handed to the camera, and only
        // the X of 1 is added to the world point.
        var expected = camera.ScreenToWorldPoint(new Vector3(600f, 450f, 10f)) + new Vector3(1f, 0f, 0f);
        Assert.Equal(new Vector3(expected.X, expected.Y, z ? expected.Z : 42f), box.Transform.Position);
        // Projecting onto the camera's forward axis confirms the depth of 10 whichever way the
        // camera faces.
        Assert.Equal(10f, Vector3.Dot(expected - camera.Transform.Position, camera.Transform.Forward), 3);

        action.Stop();
        // The pointer moves again after Stop, so a handler still following it would shift the box
        // and fail the last assertion.
        Input.Manual.PointerPosition = new Vector2(10f, 10f);
        EngineLoop.Step();
        Assert.Equal(new Vector3(expected.X, expected.Y, z ? expected.Z : 42f), box.Transform.Position);
    }

    [Fact]
    public void WithoutAMainCameraItWarnsOnceAndMovesNothing()
    {
        var box = new GameObject("Box");
        var action = Drag("Box");
        using var log = EngineLog.Capture();
        action.Run(new VUKContext());
        // Five frames, so a warning given on each frame would leave five entries and fail
        // Assert.Single.
        EngineLoop.RunFrames(5);
        Assert.Single(log.Warnings);
        Assert.Equal(Vector3.Zero, box.Transform.Position);
        Assert.True(action.IsRunning);
    }

    [Fact]
    public void TheAuthoringChecksNameTheTargetAndABehindTheCameraDepth()
    {
        var action = Tree.Add<MouseDragAction>(new GameObject("List"), "Drag");
        action.target = new VUKTarget(VUKTargetType.None);
        // A Z of zero already counts as not positive and brings the second message. The results
        // are compared in order, target first.
        action.offset = new Vector3Value(new Vector3(0f, 0f, 0f));
        Assert.Equal(new[]
        {
            "target: No target is specified, nothing will happen.",
            "offset: No positive offset is set on the Z-Axis, the objects will move to behind the Main Camera and therefore be invisible.",
        }, action.Validate().Select(r => r.name + ": " + r.message));
    }
}

public sealed class DragAndDropActionTests
{
    private readonly Canvas canvas;
    private readonly RectTransform panel;
    private readonly Image card;
    private readonly DragAndDropAction action;
    private readonly CountingAction during;
    private readonly CountingAction stopSound;
    private readonly CountingAction otherwise;

    public DragAndDropActionTests()
    {
        EngineLoop.Reset();
        canvas = WidgetFixture.Screen();
        var panelObject = new GameObject("Panel");
        panelObject.Transform.SetParent(canvas.Transform, false);
        panel = panelObject.AddComponent<RectTransform>();
        // Anchors at opposite corners with no extra size stretch the panel over the canvas, so
        // positions inside it match canvas positions.
        panel.AnchorMin = Vector2.Zero;
        panel.AnchorMax = Vector2.One;
        panel.SizeDelta = Vector2.Zero;
        var cardObject = new GameObject("Card");
        cardObject.Transform.SetParent(panel.Transform, false);
        var rect = cardObject.AddComponent<RectTransform>();
        // With anchors and pivot in the lower left corner, the card's position is that corner:
        // (50, 50), with its centre at (100, 100).
        rect.AnchorMin = rect.AnchorMax = rect.Pivot = Vector2.Zero;
        rect.SizeDelta = new Vector2(100, 100);
        rect.AnchoredPosition = new Vector2(50, 50);
        card = cardObject.AddComponent<Image>();
        cardObject.AddComponent<CanvasGroup>();
        action = new GameObject("Drag Cards").AddComponent<DragAndDropAction>();
        action.target = new VUKTarget(VUKTargetType.Named, "Card");
        during = Tree.Add<CountingAction>(action.GameObject, "Follow");
        // Keeps running until the drag action stops it, which lets a test see it active in the
        // middle of a drag.
        during.continuous = true;
        stopSound = Tree.Add<CountingAction>(action.GameObject, "Stop Sound");
        otherwise = Tree.Add<CountingAction>(action.GameObject, "Otherwise");
        // The Else type keeps this child out of both the start and the stop actions.
        otherwise.actionTypes = VUKActionType.Else;
    }

    /// <summary>
    /// Has to come before DragTo, because running the action is what puts a drag handler on a card
    /// that has none.
    /// </summary>
    private void Run(bool clearParent, bool reset)
    {
        action.clearParentOnDrag = new BoolValue(clearParent);
        action.resetOnUnsuccessfulDrop = new BoolValue(reset);
        action.Run(new VUKContext(action.GameObject));
        EngineLoop.Step(); // the handler starts and finds the card's group
    }

    /// <summary>
    /// Presses at the card's current centre, moves halfway, then to the end, and releases there.
    /// From (100, 100) to (500, 300) the middle move is at (300, 200).
    /// </summary>
    private void DragTo(Vector2 to)
    {
        var from = card.GetComponent<RectTransform>()!.WorldRect.Center;
        WidgetFixture.Pointer(from, press: true);
        WidgetFixture.Pointer(Vector2.Lerp(from, to, 0.5f));
        WidgetFixture.Pointer(to);
        WidgetFixture.Pointer(to, press: false);
    }

    /// <summary>
    /// An X of 500 is the pointer's own X: the card's pivot goes to the pointer. Keeping the grab
    /// distance from the centre would have ended at 450. With reset on, the card returns to Panel
    /// at 50 even if it spent the drag under the canvas.
    /// </summary>
    [Theory]
    [InlineData(false, false, "Panel", 500f)]
    [InlineData(false, true, "Panel", 50f)]
    [InlineData(true, false, "Canvas", 500f)]
    [InlineData(true, true, "Panel", 50f)]
    public void ADropOutsideAnyTargetPutsTheCardBackOnlyWhenAsked(bool clearParent, bool reset, string parent, float x)
    {
        Run(clearParent, reset);
        var start = card.Transform.Position;
        Transform? parentWhileDragged = null;
        // Keeps the parent seen at the last drag event, since a reset has already undone the
        // change by the time DragTo returns.
        card.GetComponent<DragHandler>()!.Subscribe("OnDrag", _ => parentWhileDragged = card.Transform.Parent);

        DragTo(new Vector2(500, 300));

        Assert.Equal(clearParent ? canvas.Transform : panel.Transform, parentWhileDragged);
        Assert.Equal(parent, card.Transform.Parent!.GameObject.Name);
        Assert.Equal(x, card.Transform.Position.X);
        if (reset) Assert.Equal(start, card.Transform.Position);
        Assert.False(card.GetComponent<DragHandler>()!.successfulDrop);
    }

    [Fact]
    public void StartChildrenRunDuringTheDragAndStopChildrenOnlyAtItsEnd()
    {
        Run(false, false);
        var journal = new List<string>();
        card.GetComponent<DragHandler>()!.Subscribe("OnDrag", _ => journal.Add("follow running " + during.IsRunning + ", stop sound runs " + stopSound.runs));

        DragTo(new Vector2(500, 300));

        // The expected list takes its length from the journal, so the number of drag events does
        // not matter; the NotEmpty check below rules out an empty match.
        Assert.Equal(Enumerable.Repeat("follow running True, stop sound runs 0", journal.Count), journal);
        Assert.NotEmpty(journal);
        Assert.Equal((1, 1), (during.runs, during.stops));
        Assert.Equal(1, stopSound.runs);
        Assert.Equal(0, otherwise.runs);
        Assert.Equal(new[] { "Follow" }, action.StartActions.Select(a => a.GameObject.Name));
        Assert.Equal(new[] { "Stop Sound" }, action.StopActions.Select(a => a.GameObject.Name));
    }

    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 0)]
    public void ADropOntoATriggersTargetCountsAsSuccessfulAndRebuildsOnlyUnderTheStartParent(bool setParentOnDrop, int rebuilds)
    {
        var panelLayout = panel.GameObject.AddComponent<CountedLayout>();
        var slot = WidgetFixture.Widget<Image>("Slot", canvas, 400, 200, 200, 200);
        var slotLayout = slot.GameObject.AddComponent<CountedLayout>();
        var trigger = Tree.Add<DragAndDropTrigger>(new GameObject("Listen"), "drop");
        trigger.target = new VUKTarget(VUKTargetType.Named, "Slot");
        trigger.setParentOnDrop = new BoolValue(setParentOnDrop);
        trigger.StartListening(new VUKContext(trigger.GameObject), (_, _, _) => { });
        // Added by hand before Run, so that the test can subscribe to OnDrop ahead of the action.
        var handler = card.GameObject.AddComponent<DragHandler>();
        var before = 0;
        // Takes the pass count before the action's own drop handling. The subscription made after
        // Run takes it again, and the difference is what the action rebuilt in between.
        handler.Subscribe("OnDrop", _ => before = panelLayout.passes + slotLayout.passes);
        Run(false, true);
        var atDrop = new List<(bool successful, int rebuilds)>();
        handler.Subscribe("OnDrop", _ => atDrop.Add((handler.successfulDrop, panelLayout.passes + slotLayout.passes - before)));

        DragTo(new Vector2(500, 300));

        Assert.Equal(new[] { (true, rebuilds) }, atDrop);
        Assert.Equal(setParentOnDrop ? slot.Transform : panel.Transform, card.Transform.Parent);
        // The flag is true during OnDrop but cleared once the gesture is over, so it has to be
        // read inside the event.
        Assert.False(handler.successfulDrop);
        Assert.NotEqual(50f, card.Transform.Position.X); // not put back: the drop succeeded
    }

    [Fact]
    public void StoppingRemovesEveryHandlerAuthoredOnesIncluded()
    {
        var authored = card.GameObject.AddComponent<DragHandler>();
        Run(false, false);
        // The action takes over the handler already on the card instead of adding a second one.
        Assert.Same(authored, action.handlers!.Single());
        action.Stop();
        // The handler's removal is checked only after a further step.
        EngineLoop.Step();
        Assert.Null(card.GetComponent<DragHandler>());
        Assert.Null(action.subs);
    }

    [Fact]
    public void AnElementWithItsOwnCanvasStaysUnderItsParent()
    {
        // Clearing the parent is asked for below, yet a card with its own canvas stays under
        // Panel, and no error is logged.
        card.GameObject.AddComponent<Canvas>();
        using var log = EngineLog.Capture();
        Run(true, false);
        DragTo(new Vector2(500, 300));
        Assert.Same(panel.Transform, card.Transform.Parent);
        Assert.Empty(log.Errors);
    }
}
