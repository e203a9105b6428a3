/*
 * Loads each clip once and starts every playback on an alias of that sound, so several can overlap
 * with their own volume, pitch and pan. TryOpen opens the device before it creates an instance.
 * Play keeps one voice per source, which Stop, Pause and UnPause look up, while PlayOneShot voices
 * are tied to no source. Update must run repeatedly: it carries source changes to the voices,
 * restarts loops and frees voices that are done.
 */
using Korvane.Engine;
using Raylib_cs;

namespace Korvane.Player.Audio;

/// <summary>
/// Plays the engine's audio sources through the sound device. The engine keeps each source's state
/// (playing, time) itself, so without a device nothing here is installed and game logic runs the same, silently.
/// </summary>
internal sealed class WindowAudio : IAudioBackend, IDisposable
{
    private readonly Dictionary<AudioClip, Sound?> sounds = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<AudioSource, Sound> playing = new(ReferenceEqualityComparer.Instance);
    private readonly List<Sound> oneShots = new();

    /// <summary>Opens the sound device; null (with one log line) when there is none.</summary>
    public static WindowAudio? TryOpen()
    {
        SoundLibraryNoise.Silence();
        Raylib.InitAudioDevice();
        if (Raylib.IsAudioDeviceReady()) return new WindowAudio();
        EngineLog.Info("Sound is off: no audio device is available.");
        return null;
    }

    private Sound? SoundOf(AudioClip clip)
    {
        if (sounds.TryGetValue(clip, out var sound)) return sound;
        sound = null;
        if (clip.FilePath is { } path && File.Exists(path))
        {
            var loaded = Raylib.LoadSound(path);
            if (loaded.FrameCount > 0) sound = loaded;
        }
        // A null is kept too, so a clip with no usable file is not looked up on disk again.
        sounds[clip] = sound;
        return sound;
    }

    public void Play(AudioSource source)
    {
        // Frees the source's earlier voice, which would otherwise be overwritten in the dictionary
        // and never unloaded.
        Stop(source);
        if (source.Clip is not { } clip || SoundOf(clip) is not { } sound) return;
        var voice = Raylib.LoadSoundAlias(sound);
        Apply(voice, source, 1f);
        Raylib.PlaySound(voice);
        playing[source] = voice;
    }

    public void Stop(AudioSource source)
    {
        if (!playing.Remove(source, out var voice)) return;
        Raylib.StopSound(voice);
        Raylib.UnloadSoundAlias(voice);
    }

    public void Pause(AudioSource source)
    {
        if (playing.TryGetValue(source, out var voice)) Raylib.PauseSound(voice);
    }

    public void UnPause(AudioSource source)
    {
        if (playing.TryGetValue(source, out var voice)) Raylib.ResumeSound(voice);
    }

    public void PlayOneShot(AudioSource source, AudioClip clip, float volumeScale)
    {
        if (SoundOf(clip) is not { } sound) return;
        var voice = Raylib.LoadSoundAlias(sound);
        Apply(voice, source, volumeScale);
        Raylib.PlaySound(voice);
        oneShots.Add(voice);
    }

    public void Update(IReadOnlyList<AudioSource> activeSources)
    {
        foreach (var source in activeSources)
            if (playing.TryGetValue(source, out var voice)) Apply(voice, source, 1f);
        // Loops over a copy because Stop removes entries from the dictionary.
        foreach (var (source, voice) in playing.ToArray())
        {
            // The engine's state decides when a voice is freed; a looping voice that ran out is
            // started again here.
            if (source.IsDestroyed || !source.IsPlaying && !source.IsPaused) Stop(source);
            else if (!Raylib.IsSoundPlaying(voice) && !source.IsPaused && source.Loop) Raylib.PlaySound(voice);
        }
        // Runs backwards so that RemoveAt does not shift entries still to be visited.
        for (var i = oneShots.Count - 1; i >= 0; i--)
        {
            if (Raylib.IsSoundPlaying(oneShots[i])) continue;
            Raylib.UnloadSoundAlias(oneShots[i]);
            oneShots.RemoveAt(i);
        }
    }

    private static void Apply(Sound voice, AudioSource source, float scale)
    {
        Raylib.SetSoundVolume(voice, source.Mute ? 0f : Math.Clamp(source.EffectiveVolume * scale, 0f, 1f));
        // Only the size of the pitch counts: -1.5 plays at 1.5, and 0 becomes 0.01.
        Raylib.SetSoundPitch(voice, Math.Max(0.01f, Math.Abs(source.Pitch)));
        // Maps -1..1 onto 1..0, reversed: -1 gives 1, 0 gives 0.5 and 1 gives 0.
        Raylib.SetSoundPan(voice, Math.Clamp(0.5f - source.PanStereo * 0.5f, 0f, 1f));
    }

    public void Dispose()
    {
        // Aliases share the sample data of their sound, so they go first, then the sounds, then
        // the device.
        foreach (var voice in playing.Values) Raylib.UnloadSoundAlias(voice);
        foreach (var voice in oneShots) Raylib.UnloadSoundAlias(voice);
        foreach (var sound in sounds.Values)
            if (sound is { } s) Raylib.UnloadSound(s);
        playing.Clear();
        oneShots.Clear();
        sounds.Clear();
        Raylib.CloseAudioDevice();
    }
}
