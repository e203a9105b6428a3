namespace Korvane.Engine.UI;

public enum UIDrawKind
{
    /// <summary>A filled quad in <see cref="UIDrawCommand.Color"/> (an image without a sprite).</summary>
    Rect = 0,
    /// <summary>A quad showing <see cref="UIDrawCommand.Sprite"/>, or <see cref="UIDrawCommand.Texture"/> for a raw image, tinted by the colour.</summary>
    Image = 1,
    /// <summary>Lines of text laid out in the quad.</summary>
    Text = 2,
}
