/*
 * Checks the list of draw commands that UIRenderList.Build makes from the current canvases and
 * images. Each test arranges images under the rig's canvas, sets fill, sprite or group properties,
 * and reads the order, colour, texture area or fill shape from the commands. No frame step is run
 * in between, so the list must reflect the properties as they stand when Build is called.
 */
using Korvane.Engine.UI;

namespace Korvane.Engine.Tests.UI;

public sealed class RenderListTests
{
    private readonly UIRig rig = new();

    [Fact]
    public void CanvasesDrawBySortingOrderAndElementsInHierarchyOrder()
    {
        var top = UIRig.NewCanvas("Top", 10);
        UIRig.Image("T", top, 0, 0, 10, 10);
        var a = UIRig.Image("A", rig.Canvas, 0, 0, 10, 10);
        UIRig.Image("A1", a, 0, 0, 10, 10);
        UIRig.Image("B", rig.Canvas, 0, 0, 10, 10);
        var hidden = UIRig.Image("Hidden", rig.Canvas, 0, 0, 10, 10);
        // Both ways of hiding an image are covered: an inactive object here and a disabled
        // component below. Neither may appear in the list.
        hidden.GameObject.SetActive(false);
        var off = UIRig.Image("Off", rig.Canvas, 0, 0, 10, 10);
        off.Enabled = false;

        var names = UIRenderList.Build().Select(c => c.Source.Name);

        // A child is drawn right after its parent and before the parent's next sibling, so A1
        // comes between A and B. T is last, although its canvas was filled first, because that
        // canvas has the higher sorting order.
        Assert.Equal(["A", "A1", "B", "T"], names);
    }

    [Fact]
    public void GroupAlphaMultipliesDownTheTreeUnlessAGroupIgnoresItsParents()
    {
        var panel = UIRig.Image("Panel", rig.Canvas, 0, 0, 100, 100);
        panel.GameObject.AddComponent<CanvasGroup>().Alpha = 0.5f;
        var inner = UIRig.Image("Inner", panel, 0, 0, 10, 10);
        var innerGroup = inner.GameObject.AddComponent<CanvasGroup>();
        innerGroup.Alpha = 0.5f;
        inner.Color = new Color(1, 1, 1, 0.8f);

        var commands = UIRenderList.Build().ToDictionary(c => c.Source.Name);
        Assert.Equal(0.5f, commands["Panel"].Color.A, 4);
        // Inner multiplies its own colour by both groups: 0.8 × 0.5 × 0.5 = 0.2.
        Assert.Equal(0.2f, commands["Inner"].Color.A, 4);

        innerGroup.IgnoreParentGroups = true;
        // The list is built again because the earlier commands keep the old colour. Without the
        // panel's group, 0.8 × 0.5 = 0.4 remains.
        Assert.Equal(0.4f, UIRenderList.Build().Single(c => c.Source.Name == "Inner").Color.A, 4);
    }

    /// <summary>
    /// The fill rectangle is given in fractions of the image, not in pixels. Origin 0 starts at the
    /// left or bottom, and origin 1 at the right or top, where a quarter fill begins at 1 - 0.25 =
    /// 0.75.
    /// </summary>
    [Theory]
    [InlineData(FillMethod.Horizontal, 0, 0f, 0f, 0.25f, 1f)]
    [InlineData(FillMethod.Horizontal, 1, 0.75f, 0f, 0.25f, 1f)]
    [InlineData(FillMethod.Vertical, 0, 0f, 0f, 1f, 0.25f)]
    [InlineData(FillMethod.Vertical, 1, 0f, 0.75f, 1f, 0.25f)]
    public void FilledImagesShowTheirFillAmountFromTheirOrigin(FillMethod method, int origin, float x, float y, float w, float h)
    {
        var image = UIRig.Image("Bar", rig.Canvas, 0, 0, 100, 10);
        image.Type = ImageType.Filled;
        image.FillMethod = method;
        image.FillOrigin = origin;
        image.FillAmount = 0.25f;
        Assert.Equal(new Rect(x, y, w, h), UIRenderList.Build().Single().FillRect);
    }

    [Fact]
    public void SpritesAreDrawnWithTheirTextureAreaAndAtTheirAspectWhenAsked()
    {
        var texture = new Texture2D(64, 32);
        var sprite = Sprite.Create(texture, new System.Numerics.Vector2(0, 16), new System.Numerics.Vector2(32, 16), new System.Numerics.Vector2(0.5f));
        var image = UIRig.Image("Icon", rig.Canvas, 0, 0, 100, 100);
        image.Sprite = sprite;
        image.PreserveAspect = true;

        var command = UIRenderList.Build().Single();

        Assert.Equal(UIDrawKind.Image, command.Kind);
        Assert.Same(texture, command.Texture);
        // The sprite's area starts at (0, 16) and is 32 by 16 in a 64 by 32 texture, so divided by
        // the texture size it becomes (0, 0.5, 0.5, 0.5).
        Assert.Equal(new Rect(0, 0.5f, 0.5f, 0.5f), command.UVRect);
        // The sprite is twice as wide as high, so in the 100 by 100 element it is drawn 100 by 50
        // and centred, with 25 free below and above.
        Assert.Equal(new Rect(0, 25, 100, 50), command.Bounds);
        image.SetNativeSize();
        Assert.Equal(new System.Numerics.Vector2(32, 16), image.RectTransform.Size);
    }

    /// <summary>
    /// Angles start at the right and grow anticlockwise, so a clockwise sweep is negative. The
    /// sweep is the amount times the method's full angle: 0.75 × 360 = 270, 0.5 × 180 = 90 and 0.5
    /// × 90 = 45. The centre, in fractions of the image, is its middle for Radial360, the middle of
    /// an edge for Radial180 and a corner for Radial90.
    /// </summary>
    [Theory]
    [InlineData(FillMethod.Radial360, 2, true, 0.75f, 0.5f, 0.5f, 90f, -270f)]
    [InlineData(FillMethod.Radial360, 0, false, 0.25f, 0.5f, 0.5f, 270f, 90f)]
    [InlineData(FillMethod.Radial180, 0, true, 0.5f, 0.5f, 0f, 180f, -90f)]
    [InlineData(FillMethod.Radial180, 1, false, 1f, 0f, 0.5f, -90f, 180f)]
    [InlineData(FillMethod.Radial90, 0, true, 0.5f, 0f, 0f, 90f, -45f)]
    [InlineData(FillMethod.Radial90, 2, false, 1f, 1f, 1f, 180f, 90f)]
    public void RadialFillsAreSlicesAroundTheirOrigin(FillMethod method, int origin, bool clockwise, float amount,
        float cx, float cy, float start, float sweep)
    {
        var image = UIRig.Image("Timer", rig.Canvas, 0, 0, 50, 50);
        image.Type = ImageType.Filled;
        image.FillMethod = method;
        image.FillOrigin = origin;
        image.FillClockwise = clockwise;
        image.FillAmount = amount;

        // Single also checks that one image yields exactly one command, as it throws otherwise.
        var command = UIRenderList.Build().Single();

        Assert.True(command.IsRadial);
        Assert.Equal(new System.Numerics.Vector2(cx, cy), command.RadialCenter);
        Assert.Equal(start, command.RadialStartDegrees);
        Assert.Equal(sweep, command.RadialSweepDegrees);
    }

    [Fact]
    public void AnEmptyFillDrawsNothing()
    {
        var image = UIRig.Image("Bar", rig.Canvas, 0, 0, 100, 10);
        image.Type = ImageType.Filled;
        // A fill of zero must leave the image out altogether, not add a command with an empty
        // rectangle.
        image.FillAmount = 0f;
        Assert.Empty(UIRenderList.Build());
    }
}
