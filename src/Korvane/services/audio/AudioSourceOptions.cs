using Korvane.Engine;

namespace Korvane.Audio;

/// <summary>The settings a pooled audio source takes for one playing request.</summary>
[Serializable]
public class AudioSourceOptions
{
    /// <summary>Kept with the options; playback routes through the group it is given instead.</summary>
    public AudioMixerGroup? output;
    public bool mute;
    public bool bypassEffects;
    public bool bypassListenerEffects;
    public bool bypassReverbZones;
    public bool playOnAwake = true;
    public bool loop;
    public int priority = 128;
    public float volume = 1f;
    public float pitch = 1f;
    public float panStereo;
    public float spatialBlend;
    public float reverbZoneMix = 1f;
    public SoundSettings SoundSettings3D = new();

    /// <summary>Copies every setting but the output onto the source.</summary>
    public void SetUpOptions(AudioSource source)
    {
        ArgumentNullException.ThrowIfNull(source);
        source.Mute = mute;
        source.BypassEffects = bypassEffects;
        source.BypassListenerEffects = bypassListenerEffects;
        source.BypassReverbZones = bypassReverbZones;
        source.PlayOnAwake = playOnAwake;
        source.Loop = loop;
        source.Priority = priority;
        source.Volume = volume;
        source.Pitch = pitch;
        source.PanStereo = panStereo;
        source.SpatialBlend = spatialBlend;
        source.ReverbZoneMix = reverbZoneMix;
        var settings = SoundSettings3D ?? new SoundSettings();
        source.DopplerLevel = settings.dopplerLevel;
        source.Spread = settings.spread;
        source.RolloffMode = settings.rolloffMode;
        source.MinDistance = settings.minDistance;
        source.MaxDistance = settings.maxDistance;
    }
}
