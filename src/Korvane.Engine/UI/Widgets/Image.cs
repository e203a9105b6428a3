using System.Numerics;

namespace Korvane.Engine.UI;

/// <summary>
/// A picture (or a plain coloured rectangle when it has no sprite). A filled image shows only
/// <see cref="FillAmount"/> of itself: from the left or right (horizontal, origin 0 = left), from the
/// bottom or top (vertical, origin 0 = bottom), or as a pie slice (radial) from its origin.
/// </summary>
public sealed class Image : Graphic, ILayoutElement
{
    [SerializeField] private Sprite? sprite;
    // Saved as "imageType": a component's "type" key names its class in scene files.
    [SerializeField] private ImageType imageType = ImageType.Simple;
    [SerializeField] private FillMethod fillMethod = FillMethod.Radial360;
    [SerializeField] private int fillOrigin;
    [SerializeField] private float fillAmount = 1f;
    [SerializeField] private bool fillClockwise = true;
    [SerializeField] private bool preserveAspect;

    public Sprite? Sprite { get => sprite; set => sprite = value; }

    /// <summary>Shown instead of <see cref="Sprite"/> while set (a selectable's state sprite, for example).</summary>
    public Sprite? OverrideSprite { get; set; }

    /// <summary>The sprite that is drawn.</summary>
    public Sprite? ActiveSprite => OverrideSprite.Exists() ? OverrideSprite : sprite.Exists() ? sprite : null;

    public ImageType Type { get => imageType; set => imageType = value; }

    public FillMethod FillMethod { get => fillMethod; set => fillMethod = value; }

    /// <summary>Where the fill starts: 0 left/bottom, 1 right/top for linear fills; a corner or edge index for radial ones.</summary>
    public int FillOrigin { get => fillOrigin; set => fillOrigin = value; }

    /// <summary>Between 0 and 1.</summary>
    public float FillAmount
    {
        get => fillAmount;
        set => fillAmount = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    public bool FillClockwise { get => fillClockwise; set => fillClockwise = value; }

    /// <summary>Draw the sprite at its own aspect ratio, centred in the rectangle.</summary>
    public bool PreserveAspect { get => preserveAspect; set => preserveAspect = value; }

    public void CalculateLayoutInputHorizontal() { }
    public void CalculateLayoutInputVertical() { }

    public float MinWidth => 0f;
    public float PreferredWidth => NativeSize.X;
    public float FlexibleWidth => -1f;
    public float MinHeight => 0f;
    public float PreferredHeight => NativeSize.Y;
    public float FlexibleHeight => -1f;
    public int LayoutPriority => 0;

    /// <summary>The sprite's size in canvas units (pixels at the canvas's reference pixels per unit); zero without a sprite.</summary>
    public Vector2 NativeSize
    {
        get
        {
            var s = ActiveSprite;
            if (s is null) return Vector2.Zero;
            var reference = 100f;
            var canvas = Canvas;
            if (canvas is not null && canvas.RootCanvas.GameObject.GetComponent<CanvasScaler>() is { } scaler) reference = scaler.ReferencePixelsPerUnit;
            return s.RectSize * (reference / s.PixelsPerUnit);
        }
    }

    /// <summary>Sizes the rectangle to the sprite.</summary>
    public void SetNativeSize()
    {
        var size = NativeSize;
        if (size == Vector2.Zero) return;
        var rt = RectTransform;
        rt.AnchorMax = rt.AnchorMin;
        rt.SizeDelta = size;
    }

    protected internal override void PopulateDrawCommands(List<UIDrawCommand> commands, Rect? clip)
    {
        var rt = RectTransform;
        var shown = ActiveSprite;
        var corners = UIDraw.Corners(rt);
        if (shown is not null && preserveAspect && imageType is ImageType.Simple or ImageType.Filled)
            corners = UIDraw.Corners(rt, FitAspect(rt.Rect, shown.RectSize));
        var fill = new Rect(0f, 0f, 1f, 1f);
        var radial = false;
        var radialCenter = new Vector2(0.5f);
        var radialStart = 0f;
        var radialSweep = 360f;
        if (imageType == ImageType.Filled)
        {
            if (fillAmount <= 0f) return;
            switch (fillMethod)
            {
                case FillMethod.Horizontal:
                    fill = fillOrigin == 1 ? new Rect(1f - fillAmount, 0f, fillAmount, 1f) : new Rect(0f, 0f, fillAmount, 1f);
                    break;
                case FillMethod.Vertical:
                    fill = fillOrigin == 1 ? new Rect(0f, 1f - fillAmount, 1f, fillAmount) : new Rect(0f, 0f, 1f, fillAmount);
                    break;
                default:
                    radial = true;
                    (radialCenter, radialStart, radialSweep) = RadialSlice(fillMethod, ((fillOrigin % 4) + 4) % 4, fillClockwise, fillAmount);
                    break;
            }
        }
        commands.Add(new UIDrawCommand
        {
            Kind = shown is null ? UIDrawKind.Rect : UIDrawKind.Image,
            Source = GameObject,
            Corners = corners,
            Bounds = UIDraw.BoundsOf(corners),
            Sprite = shown,
            Texture = shown?.Texture,
            UVRect = shown is null ? new Rect(0f, 0f, 1f, 1f) : UIDraw.UVOf(shown),
            ImageType = imageType,
            Color = DrawColor,
            Clip = clip,
            FillRect = fill,
            IsRadial = radial,
            RadialFill = radial ? MathF.Abs(radialSweep) / 360f : 1f,
            RadialCenter = radialCenter,
            RadialStartDegrees = radialStart,
            RadialSweepDegrees = radialSweep,
        });
    }

    /// <summary>
    /// The pie slice of a radial fill. Radial 360 turns around the centre from the origin's edge (bottom,
    /// right, top, left); radial 180 around the origin edge's midpoint (bottom, left, top, right); radial 90
    /// around the origin corner (bottom left, top left, top right, bottom right). Clockwise fills start at the
    /// arc's counter-clockwise end; the others at its clockwise end.
    /// </summary>
    private static (Vector2 Center, float Start, float Sweep) RadialSlice(FillMethod method, int origin, bool clockwise, float amount)
    {
        Vector2 center;
        float cwStart;
        float turn;
        switch (method)
        {
            case FillMethod.Radial90:
                turn = 90f;
                (center, cwStart) = origin switch
                {
                    0 => (new Vector2(0f, 0f), 90f),
                    1 => (new Vector2(0f, 1f), 0f),
                    2 => (new Vector2(1f, 1f), 270f),
                    _ => (new Vector2(1f, 0f), 180f),
                };
                break;
            case FillMethod.Radial180:
                turn = 180f;
                (center, cwStart) = origin switch
                {
                    0 => (new Vector2(0.5f, 0f), 180f),
                    1 => (new Vector2(0f, 0.5f), 90f),
                    2 => (new Vector2(0.5f, 1f), 0f),
                    _ => (new Vector2(1f, 0.5f), 270f),
                };
                break;
            default:
                turn = 360f;
                center = new Vector2(0.5f);
                cwStart = origin switch { 0 => 270f, 1 => 0f, 2 => 90f, _ => 180f };
                break;
        }
        var sweep = turn * amount;
        if (clockwise) return (center, cwStart, -sweep);
        // A full turn starts where the clockwise fill starts; a part turn from the arc's other end.
        var ccwStart = turn >= 360f ? cwStart : cwStart - turn;
        return (center, ccwStart, sweep);
    }

    /// <summary>The largest rectangle of the sprite's aspect centred in <paramref name="r"/>.</summary>
    private static Rect FitAspect(Rect r, Vector2 spriteSize)
    {
        if (spriteSize.X <= 0f || spriteSize.Y <= 0f || r.Width <= 0f || r.Height <= 0f) return r;
        var aspect = spriteSize.X / spriteSize.Y;
        var size = r.Width / r.Height > aspect ? new Vector2(r.Height * aspect, r.Height) : new Vector2(r.Width, r.Width / aspect);
        return new Rect(r.Center - size / 2f, size);
    }
}
