using System.Collections;
using System.Numerics;
using Korvane.Engine;
using Korvane.VUK;

namespace Korvane.Audio;

/// <summary>
/// Plays one-shot sounds on sources taken from a pool that grows on demand and gets them back when they end,
/// plays background music on its own pooled source with a cross-fade of <see cref="crossfadeWait"/> seconds,
/// and keeps the volumes of the music, effects and voice groups as mixer levels and preferences. A player
/// that is already playing is not given a second source. The pool's holder is kept across scene loads, so
/// music plays on through a load; a source that followed an object which went away is counted out of the pool.
/// </summary>
[VUKCategory("Audio")]
[VUKDescription("Plays sounds and background music from a pool of audio sources, and keeps the group volumes.")]
public class AudioService : ServiceBehaviour, IAudioService
{
    public const string MissingPrefabError = "AudioService : PlayClip - Failed to create pool. Configuration is missing the AudioSource prefab.";

    /// <summary>Seconds of game time after start before the stored volumes are written to the mixer.</summary>
    public const float RestoreDelay = 0.25f;

    public AudioSource? audioSourcePrefab;
    public AudioMixer? mixer;
    public string musicGroupName = "Music";
    public string sfxGroupName = "SFX";
    public string voGroupName = "VO";
    public int poolAmount = 10;
    public float crossfadeWait = 1.5f;

    [NonSerializedField] private Pooler<AudioSource>? _pooler;
    [NonSerializedField] private List<AudioPlayer> _activeAudioPlayers = new();
    [NonSerializedField] private List<AudioPlayer> _activeBackgroundMusicPlayers = new();
    [NonSerializedField] private bool _mute;
    [NonSerializedField] private float _musicVolume;
    [NonSerializedField] private float _fxVolume;
    [NonSerializedField] private float _voVolume;

    /// <summary>The source pool; null without a source template or after <see cref="Stop"/>.</summary>
    public Pooler<AudioSource>? Pool => _pooler;

    /// <summary>One-shot players that hold a source now.</summary>
    public IReadOnlyList<AudioPlayer> ActiveAudioPlayers => _activeAudioPlayers;

    /// <summary>The players of the latest music fade-in.</summary>
    public IReadOnlyList<AudioPlayer> ActiveMusicPlayers => _activeBackgroundMusicPlayers;

    public virtual bool Mute
    {
        get => _mute;
        set
        {
            _mute = value;
            foreach (var ap in _activeBackgroundMusicPlayers)
                if (ap.Player.Exists()) ap.Player!.Mute = value;
            foreach (var ap in _activeAudioPlayers)
                if (ap.Player.Exists()) ap.Player!.Mute = value;
        }
    }

    public virtual float MusicVolume
    {
        get => _musicVolume;
        set
        {
            _musicVolume = value;
            WriteGroupVolume(musicGroupName, value);
        }
    }

    public float FXVolume
    {
        get => _fxVolume;
        set
        {
            _fxVolume = value;
            WriteGroupVolume(sfxGroupName, value);
        }
    }

    public float VOVolume
    {
        get => _voVolume;
        set
        {
            _voVolume = value;
            WriteGroupVolume(voGroupName, value);
        }
    }

    /// <summary>The mixer level of a volume: 20 × ln(v) − 5 decibels; 0 gives minus infinity, silence.</summary>
    public static float MixerLevel(float volume) => 20f * MathF.Log(volume) - 5f;

    private void WriteGroupVolume(string group, float volume)
    {
        if (mixer is not null) mixer.SetFloat(group, MixerLevel(volume));
        Preferences.SetFloat(group + "Volume", volume);
    }

    public virtual void PlayClip(AudioPlayer ap)
    {
        ArgumentNullException.ThrowIfNull(ap);
        Play(ap, null);
        StartCoroutine(ReturnWhenDone(ap));
    }

    public virtual AudioPlayer PlayClip(AudioClip clip) => Start(new AudioPlayer(clip), null);

    public virtual AudioPlayer PlayClip(AudioClip clip, GameObject from) => Start(new AudioPlayer(clip, from), null);

    public virtual AudioPlayer PlayClip(AudioClip clip, Vector3 from) => Start(new AudioPlayer(clip, from), null);

    public virtual AudioPlayer PlayClip(AudioClip clip, AudioMixerGroup? mixerGroup) => Start(new AudioPlayer(clip), mixerGroup);

    public virtual AudioPlayer PlayClip(AudioClip clip, GameObject from, AudioMixerGroup? mixerGroup) =>
        Start(new AudioPlayer(clip, from), mixerGroup);

    public virtual AudioPlayer PlayClip(AudioClip clip, Vector3 from, AudioMixerGroup? mixerGroup) =>
        Start(new AudioPlayer(clip, from), mixerGroup);

    public virtual AudioPlayer PlayClip(AudioClip clip, AudioSourceOptions? options) => Start(new AudioPlayer(clip, options), null);

    public virtual AudioPlayer PlayClip(AudioClip clip, GameObject from, AudioSourceOptions? options) =>
        Start(new AudioPlayer(clip, from, options), null);

    public virtual AudioPlayer PlayClip(AudioClip clip, Vector3 from, AudioSourceOptions? options) =>
        Start(new AudioPlayer(clip, from, options), null);

    public virtual AudioPlayer PlayClip(AudioClip clip, AudioMixerGroup? mixerGroup, AudioSourceOptions? options) =>
        Start(new AudioPlayer(clip, options), mixerGroup);

    public virtual AudioPlayer PlayClip(AudioClip clip, GameObject from, AudioMixerGroup? mixerGroup, AudioSourceOptions? options) =>
        Start(new AudioPlayer(clip, from, options), mixerGroup);

    public virtual AudioPlayer PlayClip(AudioClip clip, Vector3 from, AudioMixerGroup? mixerGroup, AudioSourceOptions? options) =>
        Start(new AudioPlayer(clip, from, options), mixerGroup);

    private AudioPlayer Start(AudioPlayer ap, AudioMixerGroup? mixerGroup)
    {
        Play(ap, mixerGroup);
        StartCoroutine(ReturnWhenDone(ap));
        return ap;
    }

    public virtual void PlayMusic(AudioClip? clip) => StartCoroutine(MusicFadeIn(clip, null));

    public virtual void PlayMusic(AudioClip? clip, AudioMixerGroup? mixerGroup) => StartCoroutine(MusicFadeIn(clip, mixerGroup));

    public virtual void StopMusic() => StartCoroutine(MusicFadeOut());

    public virtual void StopClip(AudioPlayer ap)
    {
        if (_pooler is null || ap?.Player is null) return;
        ap.Player.Stop();
        PushAudioSource(ap);
    }

    public virtual void Initialize(Conductor conductor)
    {
        // Readers before the restore (a bound slider, say) see the stored volumes, not 0: a slider writing
        // back a 0 it was shown would wipe the player's saved volume at every start.
        _musicVolume = StoredVolume(musicGroupName);
        _fxVolume = StoredVolume(sfxGroupName);
        _voVolume = StoredVolume(voGroupName);
        StartCoroutine(RestoreVolumes());
        _activeAudioPlayers = new List<AudioPlayer>();
        _activeBackgroundMusicPlayers = new List<AudioPlayer>();
        if (audioSourcePrefab is null)
        {
            EngineLog.Error(MissingPrefabError, this);
            return;
        }
        _pooler = new Pooler<AudioSource>(audioSourcePrefab.GameObject, poolAmount);
        // The service outlives scene loads with its host; its sources must too, or music would stop at a load.
        DontDestroyOnLoad(_pooler.PoolerTransform.GameObject);
    }

    public virtual Deferred Stop()
    {
        _pooler?.Destroy();
        _pooler = null;
        // The host does not wait for the audio to wind down.
        return new Deferred();
    }

    /// <summary>Gives a player a pooled source, places it and plays; a player whose source still plays is left alone.</summary>
    public void Play(AudioPlayer ap, AudioMixerGroup? mixerGroup)
    {
        if (_pooler is null) return;
        if (ap.Player.Exists() && ap.Player!.GameObject.ActiveSelf) return;
        _activeAudioPlayers.Add(ap);
        var source = _pooler.PopResize();
        ap.Player = source;
        if (ap.PlayFrom.Exists())
        {
            source.Transform.SetParent(ap.PlayFrom, false);
            source.Transform.LocalPosition = Vector3.Zero;
        }
        else if (ap.isPlayFromLocation)
        {
            source.Transform.Position = ap.playFromLocation;
        }
        source.Mute = _mute;
        source.OutputAudioMixerGroup = mixerGroup;
        ap.PlayDeferred = new Deferred();
        if (!source.Enabled) source.Enabled = true;
        source.Play();
        // Started after the play: a wait that already holds costs no frame, so started before it the task
        // would find the source silent and complete the play at once.
        StartCoroutine(Completion(ap));
    }

    /// <summary>
    /// Takes a player's source back into the pool. A source that went away with the object it followed is
    /// only counted out of the pool; nothing touches it.
    /// </summary>
    public void PushAudioSource(AudioPlayer ap)
    {
        var source = ap.Player;
        if (source is null || _pooler is null) return;
        var alive = source.Exists() && source.GameObject.Exists();
        if (alive)
        {
            if (ap.PlayFrom is not null)
            {
                source.Transform.SetParent(_pooler.PoolerTransform, false);
                source.Transform.LocalPosition = Vector3.Zero;
            }
            else if (ap.isPlayFromLocation)
            {
                source.Transform.LocalPosition = Vector3.Zero;
            }
        }
        _activeAudioPlayers.Remove(ap);
        _pooler.Push(source);
        if (alive)
        {
            source.Stop();
            source.Clip = null;
        }
        ap.Player = null;
    }

    // Clips load with their asset here, so the wait for loading passes at once.
    private static bool StillPlaying(AudioPlayer ap) => ap.Player.Exists() && ap.Player!.IsPlaying;

    private IEnumerator Completion(AudioPlayer ap)
    {
        // Watches the source the player holds now, so a stop that takes it away completes the play too.
        while (StillPlaying(ap)) yield return null;
        var done = ap.PlayDeferred;
        ap.PlayDeferred = null;
        done?.Callback(ap);
    }

    private IEnumerator ReturnWhenDone(AudioPlayer ap)
    {
        while (StillPlaying(ap)) yield return null;
        if (ap.Player is not null) PushAudioSource(ap);
    }

    private IEnumerator RestoreVolumes()
    {
        yield return new WaitForSeconds(RestoreDelay);
        MusicVolume = StoredVolume(musicGroupName);
        FXVolume = StoredVolume(sfxGroupName);
        VOVolume = StoredVolume(voGroupName);
    }

    private static float StoredVolume(string group) => Preferences.GetFloat(group + "Volume", 1f);

    /// <summary>One frame's share of a fade; without a positive fade time the fade is done at its first step.</summary>
    private float FadeStep() => crossfadeWait > 0f ? Time.DeltaTime / crossfadeWait : float.PositiveInfinity;

    private IEnumerator MusicFadeIn(AudioClip? clip, AudioMixerGroup? mixerGroup)
    {
        if (_pooler is null) yield break;
        var counter = 0f;
        var ap = new AudioPlayer(clip);
        ap.Player = _pooler.PopResize();
        var source = ap.Player;
        source.OutputAudioMixerGroup = mixerGroup;
        StartCoroutine(MusicFadeOut());
        yield return new WaitForEndOfFrame();
        if (!source.Exists()) yield break;
        source.Clip = clip;
        source.Loop = true;
        source.Volume = 0f;
        source.Mute = _mute;
        _activeBackgroundMusicPlayers.Add(ap);
        source.Play();
        while (counter <= 1f)
        {
            counter += FadeStep();
            // Once a fade-out has given the source back, another sound may hold it: leave that one alone.
            if (ReferenceEquals(ap.Player, source) && source.Exists()) source.Volume = MathF.Min(counter, 1f);
            yield return null;
        }
    }

    private IEnumerator MusicFadeOut()
    {
        var counter = 1f;
        var players = new List<AudioPlayer>(_activeBackgroundMusicPlayers);
        _activeBackgroundMusicPlayers.Clear();
        foreach (var ap in players)
        {
            while (counter > 0f)
            {
                counter = MathF.Max(0f, counter - FadeStep());
                if (!ap.Player.Exists()) yield break;
                ap.Player!.Volume = counter;
                yield return null;
            }
            var source = ap.Player;
            if (source is null) continue;
            if (source.Exists()) source.Stop();
            _pooler?.Push(source);
            if (source.Exists()) source.Clip = null;
            ap.Player = null;
        }
    }
}
