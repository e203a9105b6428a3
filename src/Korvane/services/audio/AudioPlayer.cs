using System.Numerics;
using Korvane.Engine;
using Korvane.VUK;

namespace Korvane.Audio;

/// <summary>
/// One playing request: the clip, where it sounds (following an object, at a position, or flat) and the
/// source settings. The service gives it a pooled source while it plays.
/// </summary>
public class AudioPlayer
{
    public AudioClip? clip;
    public Transform? playFrom;
    public Vector3 playFromLocation;
    public bool isPlayFromLocation;
    /// <summary>Free for the caller; playback takes the pitch of the options.</summary>
    public float pitch = 1f;

    private AudioSource? audioSource;
    private AudioSourceOptions audioSourceOptions;

    public AudioPlayer(AudioClip? ac) : this(ac, (AudioSourceOptions?)null)
    {
    }

    public AudioPlayer(AudioClip? ac, Transform? from) : this(ac, from, null)
    {
    }

    public AudioPlayer(AudioClip? ac, GameObject? from) : this(ac, from, null)
    {
    }

    public AudioPlayer(AudioClip? ac, Vector3 from) : this(ac, from, null)
    {
    }

    /// <summary>Given options are shared with the caller, not copied.</summary>
    public AudioPlayer(AudioClip? ac, AudioSourceOptions? options)
    {
        clip = ac;
        audioSourceOptions = options ?? new AudioSourceOptions();
    }

    public AudioPlayer(AudioClip? ac, Transform? from, AudioSourceOptions? options) : this(ac, options)
    {
        playFrom = from;
    }

    public AudioPlayer(AudioClip? ac, GameObject? from, AudioSourceOptions? options) : this(ac, options)
    {
        playFrom = from.Exists() ? from!.Transform : null;
    }

    public AudioPlayer(AudioClip? ac, Vector3 from, AudioSourceOptions? options) : this(ac, options)
    {
        playFromLocation = from;
        isPlayFromLocation = true;
    }

    public AudioClip? Clip => clip;

    public Transform? PlayFrom => playFrom;

    /// <summary>Completion of the current play.</summary>
    public Deferred? PlayDeferred { get; set; }

    public AudioSourceOptions AudioOptions => audioSourceOptions;

    /// <summary>The pooled source while playing. A source written here takes the clip and the options.</summary>
    public AudioSource? Player
    {
        get => audioSource;
        set
        {
            audioSource = value;
            if (value is null) return;
            value.Clip = clip;
            audioSourceOptions.SetUpOptions(value);
        }
    }

    /// <summary>Stops the source, which stays attached.</summary>
    public void Stop()
    {
        if (audioSource.Exists()) audioSource!.Stop();
    }
}
