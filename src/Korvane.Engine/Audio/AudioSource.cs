using System.Numerics;

namespace Korvane.Engine;

/// <summary>
/// Plays an <see cref="AudioClip"/>. Its state (playing, paused, time) advances every frame by real time
/// times the pitch, as a sound device plays, whether or not a device exists; a clip that is not looping
/// stops at its end. Disabling the source stops it; enabling it plays again when <see cref="PlayOnAwake"/> is set.
/// </summary>
public sealed class AudioSource : Behaviour
{
    private sealed class OneShot
    {
        public required AudioClip Clip;
        public double Left;
    }

    [SerializeField] private AudioClip? clip;
    [SerializeField] private AudioMixerGroup? outputAudioMixerGroup;
    [SerializeField] private float volume = 1f;
    [SerializeField] private float pitch = 1f;
    [SerializeField] private bool loop;
    [SerializeField] private bool mute;
    [SerializeField] private bool playOnAwake = true;
    [SerializeField] private bool ignoreListenerPause;
    [SerializeField] private float spatialBlend;
    [SerializeField] private float panStereo;
    [SerializeField] private float reverbZoneMix = 1f;
    [SerializeField] private float minDistance = 1f;
    [SerializeField] private float maxDistance = 500f;
    [SerializeField] private int priority = 128;
    [SerializeField] private bool bypassEffects;
    [SerializeField] private bool bypassListenerEffects;
    [SerializeField] private bool bypassReverbZones;
    [SerializeField] private float dopplerLevel = 1f;
    [SerializeField] private float spread;
    [SerializeField] private AudioRolloffMode rolloffMode = AudioRolloffMode.Logarithmic;

    private readonly List<OneShot> oneShots = new();
    private bool playing;
    private bool paused;
    private double delayLeft;
    private double time;

    public AudioClip? Clip
    {
        get => clip;
        set
        {
            if (clip == value) return;
            // A new clip does not carry the old one's playback over.
            if (playing) Stop();
            clip = value;
            time = 0;
        }
    }

    public AudioMixerGroup? OutputAudioMixerGroup { get => outputAudioMixerGroup; set => outputAudioMixerGroup = value; }

    /// <summary>0 to 1.</summary>
    public float Volume { get => volume; set => volume = float.IsNaN(value) ? 0f : MathUtil.Clamp01(value); }

    /// <summary>Playback speed, -3 to 3; negative plays backwards.</summary>
    public float Pitch { get => pitch; set => pitch = float.IsNaN(value) ? 1f : Math.Clamp(value, -3f, 3f); }

    public bool Loop { get => loop; set => loop = value; }

    public bool Mute { get => mute; set => mute = value; }

    public bool PlayOnAwake { get => playOnAwake; set => playOnAwake = value; }

    public bool IgnoreListenerPause { get => ignoreListenerPause; set => ignoreListenerPause = value; }

    /// <summary>0 plays flat (2D), 1 fully positioned in space (3D).</summary>
    public float SpatialBlend { get => spatialBlend; set => spatialBlend = float.IsNaN(value) ? 0f : MathUtil.Clamp01(value); }

    /// <summary>-1 left to 1 right.</summary>
    public float PanStereo { get => panStereo; set => panStereo = float.IsNaN(value) ? 0f : Math.Clamp(value, -1f, 1f); }

    /// <summary>0 to 1.1.</summary>
    public float ReverbZoneMix { get => reverbZoneMix; set => reverbZoneMix = float.IsNaN(value) ? 1f : Math.Clamp(value, 0f, 1.1f); }

    public float MinDistance { get => minDistance; set => minDistance = float.IsNaN(value) ? 1f : MathF.Max(0f, value); }

    public float MaxDistance { get => maxDistance; set => maxDistance = float.IsNaN(value) ? 500f : MathF.Max(minDistance, value); }

    /// <summary>0 (most important) to 256.</summary>
    public int Priority { get => priority; set => priority = Math.Clamp(value, 0, 256); }

    public bool BypassEffects { get => bypassEffects; set => bypassEffects = value; }

    public bool BypassListenerEffects { get => bypassListenerEffects; set => bypassListenerEffects = value; }

    public bool BypassReverbZones { get => bypassReverbZones; set => bypassReverbZones = value; }

    /// <summary>0 to 5: how strongly movement shifts the pitch.</summary>
    public float DopplerLevel { get => dopplerLevel; set => dopplerLevel = float.IsNaN(value) ? 1f : Math.Clamp(value, 0f, 5f); }

    /// <summary>0 to 360 degrees of spread of a positioned sound.</summary>
    public float Spread { get => spread; set => spread = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 360f); }

    public AudioRolloffMode RolloffMode { get => rolloffMode; set => rolloffMode = value; }

    /// <summary>Playing its clip (a delayed start counts) or any one-shot, and not paused.</summary>
    public bool IsPlaying => !paused && (playing || oneShots.Count > 0);

    public bool IsPaused => paused;

    /// <summary>Seconds into the clip; setting it seeks (clamped to the clip).</summary>
    public float Time
    {
        get => (float)time;
        set
        {
            var length = clip?.Length ?? 0f;
            time = float.IsFinite(value) ? Math.Clamp(value, 0f, length) : 0f;
            if (playing && delayLeft <= 0 && !paused) AudioSettings.Backend?.Play(this);
        }
    }

    public int TimeSamples
    {
        get => clip is null ? 0 : MathUtil.SaturatingToInt(time * clip.Frequency);
        set => Time = clip is null || clip.Frequency <= 0 ? 0f : (float)((double)value / clip.Frequency);
    }

    /// <summary>The volume heard, after mute, the mixer group and the listener volume.</summary>
    public float EffectiveVolume =>
        mute ? 0f : volume * (outputAudioMixerGroup?.EffectiveVolume ?? 1f) * AudioListener.Volume;

    /// <summary>Plays the clip from the start (restarting it when it already plays).</summary>
    public void Play()
    {
        if (clip is null || !IsActiveAndEnabled) return;
        playing = true;
        paused = false;
        delayLeft = 0;
        time = pitch < 0f ? clip.Length : 0;
        AudioSettings.Backend?.Play(this);
    }

    /// <summary>Plays the clip from the start after <paramref name="delay"/> seconds.</summary>
    public void PlayDelayed(float delay)
    {
        if (!float.IsFinite(delay) || delay <= 0f)
        {
            Play();
            return;
        }
        if (clip is null || !IsActiveAndEnabled) return;
        if (playing) AudioSettings.Backend?.Stop(this);
        playing = true;
        paused = false;
        delayLeft = delay;
        time = 0;
    }

    /// <summary>Stops the clip and every one-shot; the time goes back to 0.</summary>
    public void Stop()
    {
        var wasActive = playing || paused || oneShots.Count > 0;
        playing = false;
        paused = false;
        delayLeft = 0;
        time = 0;
        oneShots.Clear();
        if (wasActive) AudioSettings.Backend?.Stop(this);
    }

    public void Pause()
    {
        if (paused || (!playing && oneShots.Count == 0)) return;
        paused = true;
        AudioSettings.Backend?.Pause(this);
    }

    public void UnPause()
    {
        if (!paused) return;
        paused = false;
        AudioSettings.Backend?.UnPause(this);
    }

    /// <summary>Plays a clip over whatever the source plays, without changing its clip, time or state.</summary>
    public void PlayOneShot(AudioClip? oneShotClip, float volumeScale = 1f)
    {
        if (oneShotClip is null)
        {
            EngineLog.Warning("PlayOneShot was called with a null audio clip.", this);
            return;
        }
        if (!IsActiveAndEnabled) return;
        var speed = Math.Abs((double)pitch);
        if (speed > 0) oneShots.Add(new OneShot { Clip = oneShotClip, Left = oneShotClip.Length / speed });
        AudioSettings.Backend?.PlayOneShot(this, oneShotClip, float.IsNaN(volumeScale) ? 0f : MathF.Max(0f, volumeScale));
    }

    /// <summary>Plays a clip at a point from a temporary object that removes itself when the clip ends.</summary>
    public static AudioSource? PlayClipAtPoint(AudioClip? clip, Vector3 position, float volume = 1f)
    {
        if (clip is null) return null;
        var go = new GameObject("One shot audio");
        go.Transform.Position = position;
        var source = go.AddComponent<AudioSource>();
        source.clip = clip;
        source.spatialBlend = 1f;
        source.Volume = volume;
        source.Play();
        source.destroyWhenDone = true;
        return source;
    }

    private bool destroyWhenDone;

    protected internal override void OnEnable()
    {
        EngineLoop.GetSystem<EffectsSystem>().Add(this);
        if (playOnAwake && clip is not null) Play();
    }

    protected internal override void OnDisable()
    {
        Stop();
        EngineLoop.GetSystem<EffectsSystem>().Remove(this);
    }

    /// <summary>Advances playback by a frame of real time.</summary>
    internal void StepFrame(float unscaledDelta)
    {
        if (paused || (AudioListener.Pause && !ignoreListenerPause) || !(unscaledDelta > 0f)) return;
        double dt = unscaledDelta;
        for (var i = oneShots.Count - 1; i >= 0; i--)
        {
            oneShots[i].Left -= dt;
            if (oneShots[i].Left <= 0) oneShots.RemoveAt(i);
        }
        if (playing && clip is not null)
        {
            if (delayLeft > 0)
            {
                if (dt < delayLeft)
                {
                    delayLeft -= dt;
                    return;
                }
                dt -= delayLeft;
                delayLeft = 0;
                time = pitch < 0f ? clip.Length : 0;
                AudioSettings.Backend?.Play(this);
            }
            AdvanceClip(dt * pitch);
        }
        if (destroyWhenDone && !playing && oneShots.Count == 0) Destroy(GameObject);
    }

    private void AdvanceClip(double delta)
    {
        var length = (double)clip!.Length;
        if (length <= 0)
        {
            if (!loop) StopAtEnd();
            return;
        }
        time += delta;
        if (time >= length || time < 0)
        {
            if (loop)
            {
                time %= length;
                if (time < 0) time += length;
            }
            else StopAtEnd();
        }
    }

    private void StopAtEnd()
    {
        playing = false;
        time = 0;
        if (oneShots.Count == 0) AudioSettings.Backend?.Stop(this);
    }

    protected internal override void OnAfterCopy()
    {
        base.OnAfterCopy();
        playing = false;
        paused = false;
        delayLeft = 0;
        time = 0;
        oneShots.Clear();
        destroyWhenDone = false;
    }
}
