using System.Numerics;
using Korvane.Engine;
using Korvane.VUK;

namespace Korvane.Audio;

/// <summary>The service through which content plays one-shot sounds and background music.</summary>
public interface IAudioService : IService
{
    bool Mute { get; set; }

    float MusicVolume { get; set; }

    void PlayClip(AudioPlayer ap);

    AudioPlayer PlayClip(AudioClip clip);

    AudioPlayer PlayClip(AudioClip clip, GameObject from);

    AudioPlayer PlayClip(AudioClip clip, Vector3 from);

    AudioPlayer PlayClip(AudioClip clip, AudioMixerGroup? mixerGroup);

    AudioPlayer PlayClip(AudioClip clip, GameObject from, AudioMixerGroup? mixerGroup);

    AudioPlayer PlayClip(AudioClip clip, Vector3 from, AudioMixerGroup? mixerGroup);

    AudioPlayer PlayClip(AudioClip clip, AudioSourceOptions? options);

    AudioPlayer PlayClip(AudioClip clip, GameObject from, AudioSourceOptions? options);

    AudioPlayer PlayClip(AudioClip clip, Vector3 from, AudioSourceOptions? options);

    AudioPlayer PlayClip(AudioClip clip, AudioMixerGroup? mixerGroup, AudioSourceOptions? options);

    AudioPlayer PlayClip(AudioClip clip, GameObject from, AudioMixerGroup? mixerGroup, AudioSourceOptions? options);

    AudioPlayer PlayClip(AudioClip clip, Vector3 from, AudioMixerGroup? mixerGroup, AudioSourceOptions? options);

    /// <summary>Fades the current music out and a new music player in; without a clip the new player stays silent.</summary>
    void PlayMusic(AudioClip? clip);

    void PlayMusic(AudioClip? clip, AudioMixerGroup? mixerGroup);

    void StopMusic();

    void StopClip(AudioPlayer ap);
}
