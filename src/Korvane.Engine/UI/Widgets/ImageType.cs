namespace Korvane.Engine.UI;

public enum ImageType
{
    Simple = 0,
    Sliced = 1,
    Tiled = 2,
    /// <summary>Only <see cref="Image.FillAmount"/> of the image shows, cut by <see cref="Image.FillMethod"/>.</summary>
    Filled = 3,
}
