namespace Korvane.Engine;

/// <summary>
/// A sound asset. The engine knows its length and format (read from the file's header for WAV and
/// Ogg Vorbis files), so that playback state advances the same with or without a sound device.
/// </summary>
public sealed class AudioClip : EngineObject
{
    private AudioClip(string name, int samples, int channels, int frequency, string? filePath)
    {
        Name = name;
        Samples = samples;
        Channels = channels;
        Frequency = frequency;
        FilePath = filePath;
    }

    /// <summary>Sample frames per channel.</summary>
    public int Samples { get; }

    public int Channels { get; }

    /// <summary>Sample frames per second.</summary>
    public int Frequency { get; }

    /// <summary>Seconds.</summary>
    public float Length => Frequency <= 0 ? 0f : (float)((double)Samples / Frequency);

    /// <summary>The sound file the clip came from; null for a clip made in code.</summary>
    public string? FilePath { get; }

    /// <summary>A clip of the given format, made in code (no file behind it).</summary>
    public static AudioClip Create(string name, int lengthSamples, int channels, int frequency)
    {
        if (lengthSamples < 0) throw new ArgumentOutOfRangeException(nameof(lengthSamples), "A clip cannot have a negative length.");
        if (channels <= 0) throw new ArgumentOutOfRangeException(nameof(channels), "A clip needs at least one channel.");
        if (frequency <= 0) throw new ArgumentOutOfRangeException(nameof(frequency), "A clip needs a positive frequency.");
        return new AudioClip(name ?? "", lengthSamples, channels, frequency, null);
    }

    /// <summary>
    /// Reads a WAV or Ogg Vorbis file's format and length. Throws <see cref="IOException"/> naming the file
    /// when it is missing or not a sound file this engine reads.
    /// </summary>
    public static AudioClip LoadFromFile(string path)
    {
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new IOException("Cannot read the sound '" + path + "': " + ex.Message, ex);
        }
        if (!AudioFileInfo.TryRead(bytes, out var samples, out var channels, out var frequency, out var error))
            throw new IOException("Cannot read the sound '" + path + "': " + error);
        return new AudioClip(Path.GetFileNameWithoutExtension(path), samples, channels, frequency, Path.GetFullPath(path));
    }
}
