/*
 * Checks how anchors, pivot, size and offsets turn into a rectangle on screen, and how the canvas
 * scale follows from the screen size. Elements are made under the rig's canvas, which fills an 800
 * by 600 screen with the origin at the lower left. Tests change the element, its transform, the
 * screen or the scaler, and run EngineLoop.Step where the change has to pass through a frame.
 * Results are then read back as the world rectangle, the anchored position or a hit test.
 */
using System.Numerics;
using Korvane.Engine.UI;

namespace Korvane.Engine.Tests.UI;

public sealed class RectTransformTests
{
    private readonly UIRig rig = new();

    /// <summary>
    /// The object is parented before the RectTransform is added, so the anchors set afterwards
    /// refer to the canvas.
    /// </summary>
    private RectTransform Make(Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 sizeDelta, Vector2 anchoredPosition)
    {
        var go = new GameObject("E");
        go.Transform.SetParent(rig.Canvas.Transform, false);
        var rt = go.AddComponent<RectTransform>();
        rt.AnchorMin = anchorMin;
        rt.AnchorMax = anchorMax;
        rt.Pivot = pivot;
        rt.SizeDelta = sizeDelta;
        rt.AnchoredPosition = anchoredPosition;
        return rt;
    }

    /// <summary>
    /// In the third row the pivot is the upper right corner, so X is 800 - 10 - 100 = 690 and Y is
    /// 600 - 20 - 50 = 530. In the fourth the width is 800 - 20 = 780, and the centred pivot leaves
    /// 10 on either side. The last is a strip 30 high hanging from the top edge, at Y 600 - 30 =
    /// 570.
    /// </summary>
    [Theory]
    // anchors at a point: size is sizeDelta, pivot sits at the anchor plus the anchored position
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 100, 50, 0, 0, 350, 275, 100, 50)]
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f, 100, 50, 10, 20, 10, 20, 100, 50)]
    [InlineData(1f, 1f, 1f, 1f, 1f, 1f, 100, 50, -10, -20, 690, 530, 100, 50)]
    // stretched: the size grows with the parent, sizeDelta adds to it
    [InlineData(0f, 0f, 1f, 1f, 0.5f, 0.5f, -20, -40, 0, 0, 10, 20, 780, 560)]
    [InlineData(0f, 1f, 1f, 1f, 0.5f, 1f, 0, 30, 0, 0, 0, 570, 800, 30)]
    public void AnchorsPivotAndSizePlaceTheRectangleOnScreen(
        float minX, float minY, float maxX, float maxY, float px, float py, float w, float h, float ax, float ay,
        float x, float y, float width, float height)
    {
        var rt = Make(new(minX, minY), new(maxX, maxY), new(px, py), new(w, h), new(ax, ay));
        var r = rt.WorldRect;
        Assert.Equal(x, r.X, 3);
        Assert.Equal(y, r.Y, 3);
        Assert.Equal(width, r.Width, 3);
        Assert.Equal(height, r.Height, 3);
    }

    [Fact]
    public void AStretchedElementFollowsTheScreenSizeAndKeepsItsAnchoredPosition()
    {
        var rt = Make(Vector2.Zero, Vector2.One, new Vector2(0.5f), new Vector2(-100, -100), new Vector2(10, 0));
        Camera.ScreenSizeProvider = static () => (1000, 500);
        // The canvas takes up the new screen size during a frame, so the step must come before the
        // checks.
        EngineLoop.Step();
        // The size is 1000 - 100 by 500 - 100, and the centre is the parent's centre moved by (10,
        // 0), that is (510, 250). Half the size subtracted from it gives the corner (60, 50).
        Assert.Equal(new Rect(60, 50, 900, 400), rt.WorldRect);
        Assert.Equal(new Vector2(10, 0), rt.AnchoredPosition);
        Assert.Equal(new Vector3(510, 250, 0), rt.Transform.Position);
    }

    [Fact]
    public void MovingTheTransformMovesTheAnchoredPosition()
    {
        var rt = Make(Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(10, 10), Vector2.Zero);
        // Anchors and pivot are all at the lower left corner, so position and anchored position
        // are the same numbers.
        rt.Transform.Position = new Vector3(123, 45, 0);
        Assert.Equal(new Vector2(123, 45), rt.AnchoredPosition);
        // A frame must not pull the element back to its old anchored position.
        EngineLoop.Step();
        Assert.Equal(new Vector3(123, 45, 0), rt.Transform.Position);
        Assert.True(rt.ContainsScreenPoint(new Vector2(128, 50)));
        Assert.False(rt.ContainsScreenPoint(new Vector2(120, 50)));
    }

    [Fact]
    public void OffsetsAndEdgeInsetsAreConsistentWithTheRectangle()
    {
        var rt = Make(Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
        rt.OffsetMin = new Vector2(10, 20);
        rt.OffsetMax = new Vector2(-30, -40);
        // The offsets are measured from the parent's corners: the width is 800 - 10 - 30 = 760 and
        // the height 600 - 20 - 40 = 540.
        Assert.Equal(new Rect(10, 20, 760, 540), rt.WorldRect);
        rt.SetInsetAndSizeFromParentEdge(RectEdge.Right, 5, 50);
        // The right edge is 5 inside the parent, so X is 800 - 5 - 50 = 745.
        Assert.Equal(745, rt.WorldRect.X, 3);
        Assert.Equal(50, rt.WorldRect.Width, 3);
    }

    [Fact]
    public void RotatedAndScaledElementsAreHitInsideTheirTurnedRectangle()
    {
        var rt = Make(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), new Vector2(200, 20), Vector2.Zero);
        rt.Transform.LocalRotation = MathUtil.FromEuler(new Vector3(0, 0, 90));
        // Turned by 90 degrees about (400, 300), the 200 by 20 bar covers X 390 to 410 and Y 200
        // to 400. The second point would have been inside the unturned bar, so a test against
        // unrotated bounds fails here.
        Assert.True(rt.ContainsScreenPoint(new Vector2(400, 380)));
        Assert.False(rt.ContainsScreenPoint(new Vector2(480, 300)));
        rt.Transform.LocalRotation = System.Numerics.Quaternion.Identity;
        rt.Transform.LocalScale = new Vector3(2, 2, 1);
        // Doubled, the bar reaches from X 200 to 600; without the scale it would end at 500.
        Assert.True(rt.ContainsScreenPoint(new Vector2(590, 300)));
    }

    /// <summary>
    /// The width ratio is 2 and the height ratio 0.5. Weight 0 takes the first, weight 1 the
    /// second, and 0.5 gives 1, the geometric mean, where a plain average would be 1.25. Expand
    /// takes the smaller ratio and Shrink the larger.
    /// </summary>
    [Theory]
    [InlineData(CanvasScaleMode.ConstantPixelSize, ScreenMatchMode.MatchWidthOrHeight, 0f, 1f)]
    [InlineData(CanvasScaleMode.ScaleWithScreenSize, ScreenMatchMode.MatchWidthOrHeight, 0f, 2f)]
    [InlineData(CanvasScaleMode.ScaleWithScreenSize, ScreenMatchMode.MatchWidthOrHeight, 1f, 0.5f)]
    [InlineData(CanvasScaleMode.ScaleWithScreenSize, ScreenMatchMode.MatchWidthOrHeight, 0.5f, 1f)]
    [InlineData(CanvasScaleMode.ScaleWithScreenSize, ScreenMatchMode.Expand, 0f, 0.5f)]
    [InlineData(CanvasScaleMode.ScaleWithScreenSize, ScreenMatchMode.Shrink, 0f, 2f)]
    public void CanvasScalerMatchesTheReferenceResolution(CanvasScaleMode mode, ScreenMatchMode match, float weight, float expected)
    {
        // Screen 800×600 against a 400×1200 reference: twice as wide, half as tall.
        var scaler = rig.Canvas.GameObject.AddComponent<CanvasScaler>();
        scaler.UiScaleMode = mode;
        scaler.ReferenceResolution = new Vector2(400, 1200);
        scaler.ScreenMatchMode = match;
        scaler.MatchWidthOrHeight = weight;
        EngineLoop.Step();
        Assert.Equal(expected, rig.Canvas.ScaleFactor, 4);
        // The canvas is measured in its own units, so its size is the screen divided by the scale:
        // 400 by 300 at a scale of 2.
        Assert.Equal(new Vector2(800, 600) / expected, rig.Canvas.RectTransform.Size);
    }

    [Fact]
    public void ABrokenReferenceResolutionFallsBackToScaleOne()
    {
        var scaler = rig.Canvas.GameObject.AddComponent<CanvasScaler>();
        scaler.UiScaleMode = CanvasScaleMode.ScaleWithScreenSize;
        // A zero width and a negative height give no usable ratio, so the scale must be 1 rather
        // than infinite or negative.
        scaler.ReferenceResolution = new Vector2(0, -5);
        EngineLoop.Step();
        Assert.Equal(1f, rig.Canvas.ScaleFactor);
    }

    [Fact]
    public void ACopyMovedBeforeItsParentIsActiveKeepsThatPlace()
    {
        var template = Make(Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(10, 10), new Vector2(5, 5));
        var holder = new GameObject("Holder");
        holder.Transform.SetParent(rig.Canvas.Transform, false);
        holder.AddComponent<RectTransform>().SetAll(Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
        // The holder is switched off before the copy is made, so the copy is placed while it is
        // still inactive in the hierarchy.
        holder.SetActive(false);

        var copy = EngineObject.Instantiate(template.GameObject, holder.Transform).GetComponent<RectTransform>()!;
        copy.Transform.Position = new Vector3(200, 100, 0);
        // Activation and the first frame must keep the position set above and not return to the
        // anchored position (5, 5) copied from the template.
        holder.SetActive(true);
        EngineLoop.Step();

        Assert.Equal(new Rect(200, 100, 10, 10), copy.WorldRect);
        // Moving the copy must leave the template where it was.
        Assert.Equal(new Rect(5, 5, 10, 10), template.WorldRect);
    }
}
