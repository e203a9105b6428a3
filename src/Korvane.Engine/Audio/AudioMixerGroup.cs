namespace Korvane.Engine;

/// <summary>A bus of an <see cref="AudioMixer"/> that audio sources send their output to.</summary>
public sealed class AudioMixerGroup : EngineObject
{
    internal AudioMixerGroup(AudioMixer mixer, string name, AudioMixerGroup? parent)
    {
        AudioMixer = mixer;
        Name = name;
        Parent = parent;
    }

    public AudioMixer AudioMixer { get; }

    /// <summary>The group this one feeds into; null for the mixer's master group.</summary>
    public AudioMixerGroup? Parent { get; }

    /// <summary>The exposed parameter holding this group's volume in decibels, if any.</summary>
    public string? VolumeParameter { get; internal set; }

    /// <summary>"Master/Music/Ambience".</summary>
    public string Path => Parent is null ? Name : Parent.Path + "/" + Name;

    /// <summary>The volume factor of this group and the groups it feeds, from their exposed decibel parameters.</summary>
    public float EffectiveVolume
    {
        get
        {
            var factor = 1.0;
            for (var g = this; g is not null; g = g.Parent)
            {
                if (g.VolumeParameter is null || !AudioMixer.GetFloat(g.VolumeParameter, out var db)) continue;
                factor *= db <= -80f ? 0.0 : Math.Pow(10.0, db / 20.0);
            }
            return (float)factor;
        }
    }
}
