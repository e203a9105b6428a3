namespace Korvane.Engine;

/// <summary>
/// Where the ears are, for spatial sound; usually on the main camera. The static <see cref="Volume"/> scales
/// all output and <see cref="Pause"/> holds every source that does not ignore it.
/// </summary>
public sealed class AudioListener : Behaviour
{
    private static float volume = 1f;

    /// <summary>Overall output volume, 0 to 1.</summary>
    public static float Volume
    {
        get => volume;
        set => volume = float.IsNaN(value) ? 0f : MathUtil.Clamp01(value);
    }

    public static bool Pause { get; set; }

    internal static void ResetState()
    {
        volume = 1f;
        Pause = false;
    }
}
