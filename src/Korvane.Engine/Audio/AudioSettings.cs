namespace Korvane.Engine;

/// <summary>The engine's audio configuration; <see cref="Backend"/> stays null without a sound device.</summary>
public static class AudioSettings
{
    public static IAudioBackend? Backend { get; set; }

    /// <summary>Sample rate the engine reports for the output.</summary>
    public static int OutputSampleRate { get; set; } = 48000;
}
