namespace Korvane.Engine;

/// <summary>What an advert load asks for; the desktop stand-in needs nothing beyond the default request.</summary>
public sealed class AdRequest
{
    /// <summary>Keywords to target the advert by; informational for the stand-in.</summary>
    public IReadOnlyList<string> Keywords { get; init; } = Array.Empty<string>();
}
