/*
 * Checks a vertical scroll view through the ways its content can move: code, pointer drags, the
 * wheel, a linked scrollbar and a fling. xUnit makes a new instance per test, so the constructor
 * builds the same scene afresh and steps the engine once before the test body runs. Tests then
 * send input through UIRig or set properties, and read the outcome from ContentTop. The content
 * has 300 - 100 = 200 pixels of travel, so at rest ContentTop is 300 - 200 × the vertical
 * normalized position: 100 at position 1 and 300 at position 0.
 */
using System.Numerics;
using Korvane.Engine.UI;

namespace Korvane.Engine.Tests.UI;

public sealed class ScrollTests
{
    /// <summary>
    /// Built by the field initializer, so the engine is reset before the constructor body adds
    /// anything to the canvas.
    /// </summary>
    private readonly UIRig rig = new();
    private readonly ScrollRect scroll;
    private readonly RectTransform content;
    private readonly List<Vector2> positions = new();

    /// <summary>A 100×100 view at the screen's lower left over a 100×300 column of content, top edges aligned.</summary>
    public ScrollTests()
    {
        var view = UIRig.Image("View", rig.Canvas, 0, 0, 100, 100);
        view.GameObject.AddComponent<RectMask2D>();
        scroll = view.GameObject.AddComponent<ScrollRect>();
        scroll.Horizontal = false;
        scroll.MovementType = ScrollMovementType.Clamped;
        // Without inertia the content stays where a drag leaves it, so exact positions can be
        // asserted; the fling test turns it on again.
        scroll.Inertia = false;
        // Spans y -200 to 100: its top meets the view's top at 100 and its lower 200 pixels start
        // out below the view.
        content = UIRig.Element<RectTransform>("Content", view, 0, -200, 100, 300);
        UIRig.Image("Item", content, 0, 50, 100, 50);
        UIRig.Image("Hidden", content, 0, -150, 100, 50);
        scroll.Content = content;
        scroll.OnValueChanged.AddListener(positions.Add);
        EngineLoop.Step();
    }

    private float ContentTop => content.WorldRect.YMax;

    [Fact]
    public void NormalizedPositionMovesTheContentAndIsAnnouncedOnce()
    {
        Assert.Equal(1f, scroll.VerticalNormalizedPosition, 3);
        scroll.VerticalNormalizedPosition = 0f;
        Assert.Equal(300f, ContentTop, 3);
        EngineLoop.Step();
        EngineLoop.Step();
        // The second step would expose a repeated announcement, and the single entry also shows
        // that the constructor's step added none.
        Assert.Single(positions);
        Assert.Equal(0f, positions[0].Y, 3);
    }

    [Fact]
    public void DraggingMovesTheContentWithinItsEdges()
    {
        UIRig.Drag(new Vector2(50, 20), new Vector2(50, 70), steps: 5);
        // Fifty pixels up is 50 / 200 of the travel, which takes the position from 1 to 0.75.
        Assert.Equal(150f, ContentTop, 3);
        Assert.Equal(0.75f, scroll.VerticalNormalizedPosition, 3);

        UIRig.Drag(new Vector2(50, 80), new Vector2(50, 10), steps: 5);
        // Seventy pixels down from 150 would give 80; clamping holds the top at 100.
        Assert.Equal(100f, ContentTop, 3);
        Assert.Equal(1f, scroll.VerticalNormalizedPosition, 3);
    }

    [Fact]
    public void ElasticContentSpringsBackAfterBeingPulledPastTheEdge()
    {
        scroll.MovementType = ScrollMovementType.Elastic;
        UIRig.Press(new Vector2(50, 80));
        UIRig.MoveTo(new Vector2(50, 50));
        UIRig.MoveTo(new Vector2(50, 20));
        var pulled = ContentTop;
        Assert.InRange(pulled, 50f, 99f); // followed the pointer, but less than the 60 pixels it moved
        UIRig.Release(new Vector2(50, 20));
        EngineLoop.Advance(1.0);
        Assert.Equal(100f, ContentTop, 1);
    }

    [Fact]
    public void TheWheelTurnedDownShowsWhatLiesBelow()
    {
        scroll.ScrollSensitivity = 20f;
        UIRig.Input.PointerPosition = new Vector2(50, 50);
        UIRig.Input.Scroll(new Vector2(0, -1));
        EngineLoop.Step();
        // One notch down times the sensitivity of 20 lifts the content from 100 to 120.
        Assert.Equal(120f, ContentTop, 3);
    }

    [Fact]
    public void ContentOutsideTheViewIsNeitherHitNorDrawnBeyondTheMask()
    {
        var clicks = 0;
        content.Transform.Find("Hidden")!.GameObject.AddComponent<Button>().OnClick.AddListener(() => clicks++);
        UIRig.Click(new Vector2(50, -75));
        Assert.Equal(0, clicks);
        // The element keeps its entry in the render list although it lies below the view; what
        // limits its drawing is the clip, equal to the view's rectangle.
        var hidden = UIRenderList.Build().Single(c => c.Source.Name == "Hidden");
        Assert.Equal(new Rect(0, 0, 100, 100), hidden.Clip);
    }

    [Fact]
    public void ScrollbarAndScrollViewFollowEachOther()
    {
        var bar = UIRig.Image("Bar", rig.Canvas, 110, 0, 10, 100).GameObject.AddComponent<Scrollbar>();
        bar.Direction = ScrollbarDirection.BottomToTop;
        var handle = UIRig.Image("Handle", bar, 110, 0, 10, 10).RectTransform;
        handle.SizeDelta = Vector2.Zero;
        bar.HandleRect = handle;
        scroll.VerticalScrollbar = bar;
        EngineLoop.Step();
        // The bar's size is the visible share of the content, 100 / 300.
        Assert.Equal(1f / 3f, bar.Size, 3);
        Assert.Equal(1f, bar.Value, 3);

        bar.Value = 0.5f;
        // Read without a step in between, so a new bar value must reach the content at once: 300 -
        // 200 × 0.5.
        Assert.Equal(200f, ContentTop, 3);

        scroll.VerticalNormalizedPosition = 0f;
        EngineLoop.Step();
        Assert.Equal(0f, bar.Value, 3);
        Assert.Equal(0f, handle.WorldRect.Y, 3);
        Assert.Equal(100f / 3f, handle.WorldRect.Height, 3);
    }

    [Fact]
    public void DraggingTheScrollbarHandleMovesTheValue()
    {
        var bar = UIRig.Image("Bar", rig.Canvas, 0, 200, 200, 20).GameObject.AddComponent<Scrollbar>();
        bar.Size = 0.5f;
        var handle = UIRig.Image("Handle", bar, 0, 200, 10, 10).RectTransform;
        handle.SizeDelta = Vector2.Zero;
        bar.HandleRect = handle;
        EngineLoop.Step();
        // The handle covers x 0..100; grab it at 50 and move it by half its free travel.
        UIRig.Drag(new Vector2(50, 210), new Vector2(100, 210), steps: 2);
        Assert.Equal(0.5f, bar.Value, 3);
        // A press on the track beyond the handle pages one handle length.
        bar.Value = 0f;
        UIRig.Click(new Vector2(190, 210));
        Assert.Equal(0.5f, bar.Value, 3);
    }

    [Fact]
    public void AFlungListGlidesOnAndComesToRest()
    {
        scroll.Inertia = true;
        UIRig.Drag(new Vector2(50, 10), new Vector2(50, 70), steps: 3);
        var released = ContentTop;
        EngineLoop.Step();
        var gliding = ContentTop;
        EngineLoop.Advance(3.0);
        var rest = ContentTop;
        EngineLoop.Step();

        Assert.True(gliding > released);
        Assert.True(rest >= gliding);
        // Exact equality holds only if the glide has fully stopped, not merely slowed down.
        Assert.Equal(rest, ContentTop);
        Assert.True(rest <= 300f); // clamped at the end of the content
        Assert.Equal(Vector2.Zero, scroll.Velocity);
    }
}
