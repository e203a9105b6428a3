/*
 * Draws a texture, or a plain rectangle when there is none, as one draw command covering its
 * rectangle, and reports a preferred size to layout from the part of the texture that shows.
 */
namespace Korvane.Engine.UI;

/// <summary>A texture tinted by the colour (a plain coloured rectangle without one); <see cref="UVRect"/> picks the part shown.</summary>
public sealed class RawImage : Graphic, ILayoutElement
{
    [SerializeField] private Texture2D? texture;
    [SerializeField] private Rect uvRect = new(0f, 0f, 1f, 1f);

    public Texture2D? Texture { get => texture; set => texture = value; }

    public Rect UVRect { get => uvRect; set => uvRect = value; }

    public void CalculateLayoutInputHorizontal() { }
    public void CalculateLayoutInputVertical() { }
    public float MinWidth => 0f;
    /// <summary>
    /// Sized by the visible part: a texture 256 wide with a UV width of 0.5 asks for 128.
    /// </summary>
    public float PreferredWidth => texture.Exists() ? texture!.Width * uvRect.Width : 0f;
    public float FlexibleWidth => -1f;
    public float MinHeight => 0f;
    public float PreferredHeight => texture.Exists() ? texture!.Height * uvRect.Height : 0f;
    public float FlexibleHeight => -1f;
    public int LayoutPriority => 0;

    protected internal override void PopulateDrawCommands(List<UIDrawCommand> commands, Rect? clip)
    {
        var rt = RectTransform;
        // One checked reference decides both the command's kind and its texture, so an image
        // command never carries a missing texture.
        var shown = texture.Exists() ? texture : null;
        commands.Add(new UIDrawCommand
        {
            Kind = shown is null ? UIDrawKind.Rect : UIDrawKind.Image,
            Source = GameObject,
            Corners = UIDraw.Corners(rt),
            Bounds = rt.WorldRect,
            Color = DrawColor,
            Clip = clip,
            Texture = shown,
            UVRect = uvRect,
        });
    }
}
