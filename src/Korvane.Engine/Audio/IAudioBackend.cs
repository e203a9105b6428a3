namespace Korvane.Engine;

/// <summary>
/// What actually makes sound: the player installs one in <see cref="AudioSettings.Backend"/> when a sound
/// device exists. The engine keeps every source's state itself and tells the backend about changes.
/// </summary>
public interface IAudioBackend
{
    /// <summary>The source started (or restarted) its clip from <see cref="AudioSource.Time"/>.</summary>
    void Play(AudioSource source);

    void Stop(AudioSource source);

    void Pause(AudioSource source);

    void UnPause(AudioSource source);

    /// <summary>A clip layered over the source's own, at the source's volume times <paramref name="volumeScale"/>.</summary>
    void PlayOneShot(AudioSource source, AudioClip clip, float volumeScale);

    /// <summary>Once per frame after the sources advanced: apply volumes, pitches, mutes and the listener volume.</summary>
    void Update(IReadOnlyList<AudioSource> activeSources);
}
