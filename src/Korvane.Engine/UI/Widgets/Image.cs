using System.Numerics;

namespace Korvane.Engine.UI;

/// <summary>
/// A picture (or a plain coloured rectangle when it has no sprite). A filled image shows only
/// <see cref="FillAmount"/> of itself: from the left or right (horizontal, origin 0 = left), from the
/// bottom or top (vertical, origin 0 = bottom), or as a pie slice (radial) from its origin.
/// </summary>
public sealed class Image : Graphic, ILayoutElement
{
    [SerializeField] private ImageType type = ImageType.Simple;
    [SerializeField] private FillMethod fillMethod = FillMethod.Radial360;
    [SerializeField] private int fillOrigin;
    [SerializeField] private float fillAmount = 1f;
    [SerializeField] private bool fillClockwise = true;
    [SerializeField] private bool preserveAspect;

    public ImageType Type { get => type; set => type = value; }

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

    /// <summary>The sprite's size in canvas units; zero without a sprite.</summary>
    public Vector2 NativeSize => Vector2.Zero;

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
        var fill = new Rect(0f, 0f, 1f, 1f);
        var radial = 1f;
        var radialStart = 0f;
        if (type == ImageType.Filled)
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
                    var turn = fillMethod switch { FillMethod.Radial90 => 0.25f, FillMethod.Radial180 => 0.5f, _ => 1f };
                    radial = fillAmount * turn;
                    // Origins count bottom, right, top, left (90° steps, starting at the bottom).
                    radialStart = ((fillOrigin % 4 + 4) % 4) * 90f;
                    break;
            }
        }
        commands.Add(new UIDrawCommand
        {
            Kind = UIDrawKind.Rect,
            Source = GameObject,
            Corners = UIDraw.Corners(rt),
            Bounds = rt.WorldRect,
            Color = DrawColor,
            Clip = clip,
            FillRect = fill,
            RadialFill = radial,
            RadialStartDegrees = radialStart,
            RadialClockwise = fillClockwise,
        });
    }
}
