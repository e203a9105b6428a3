using Korvane.Engine;

namespace Korvane.VUK;

/// <summary>One screen resolution (width, height, refresh rate), as listed by the screen service.</summary>
public class ResolutionComponent : Behaviour
{
    public Resolution Resolution { get; set; }

    /// <summary>The resolution's text, for example "1280 x 720 @ 60Hz".</summary>
    public string ResolutionString => Describe(Resolution);

    public static string Describe(Resolution resolution) =>
        string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0} x {1} @ {2}Hz", resolution.Width, resolution.Height, resolution.RefreshRate);
}
