namespace Korvane.Engine;

/// <summary>
/// A mixer asset: a tree of groups under "Master" and named parameters exposed to scripts (typically group
/// volumes in decibels). Setting a parameter overrides its default until <see cref="ClearFloat"/>.
/// </summary>
public sealed class AudioMixer : EngineObject
{
    private readonly List<AudioMixerGroup> groups = new();
    private readonly Dictionary<string, float> defaults = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> overrides = new(StringComparer.Ordinal);

    public AudioMixer(string name = "AudioMixer")
    {
        Name = name;
        Master = new AudioMixerGroup(this, "Master", null);
        groups.Add(Master);
    }

    public AudioMixerGroup Master { get; }

    public IReadOnlyList<AudioMixerGroup> Groups => groups;

    /// <summary>Adds a group under <paramref name="parent"/> (the master group when null).</summary>
    public AudioMixerGroup AddGroup(string name, AudioMixerGroup? parent = null)
    {
        if (string.IsNullOrEmpty(name)) throw new ArgumentException("A mixer group needs a name.", nameof(name));
        if (parent is not null && parent.AudioMixer != this) throw new ArgumentException("The parent group belongs to another mixer.", nameof(parent));
        var group = new AudioMixerGroup(this, name, parent ?? Master);
        groups.Add(group);
        return group;
    }

    /// <summary>Groups whose path contains <paramref name="subPath"/> (all when empty), in creation order.</summary>
    public AudioMixerGroup[] FindMatchingGroups(string? subPath)
    {
        if (string.IsNullOrEmpty(subPath)) return groups.ToArray();
        return groups.Where(g => g.Path.Contains(subPath, StringComparison.OrdinalIgnoreCase)).ToArray();
    }

    /// <summary>Makes a parameter settable from scripts; with a group, the parameter is that group's volume in decibels.</summary>
    public void ExposeParameter(string name, float defaultValue, AudioMixerGroup? volumeOf = null)
    {
        if (string.IsNullOrEmpty(name)) throw new ArgumentException("A parameter needs a name.", nameof(name));
        if (!float.IsFinite(defaultValue)) throw new ArgumentException("A parameter default must be a finite number.", nameof(defaultValue));
        defaults[name] = defaultValue;
        if (volumeOf is not null)
        {
            if (volumeOf.AudioMixer != this) throw new ArgumentException("The group belongs to another mixer.", nameof(volumeOf));
            volumeOf.VolumeParameter = name;
        }
    }

    public IEnumerable<string> ExposedParameters => defaults.Keys;

    /// <summary>
    /// Sets an exposed parameter; false (nothing changes) when no parameter has that name or the value is NaN
    /// or plus infinity. Minus infinity is accepted: as a decibel level it is silence.
    /// </summary>
    public bool SetFloat(string name, float value)
    {
        if (name is null || !defaults.ContainsKey(name) || float.IsNaN(value) || float.IsPositiveInfinity(value)) return false;
        overrides[name] = value;
        return true;
    }

    /// <summary>The current value of an exposed parameter; false when no parameter has that name.</summary>
    public bool GetFloat(string name, out float value)
    {
        value = 0f;
        if (name is null || !defaults.TryGetValue(name, out var d)) return false;
        value = overrides.TryGetValue(name, out var o) ? o : d;
        return true;
    }

    /// <summary>Puts an exposed parameter back to its default; false when no parameter has that name.</summary>
    public bool ClearFloat(string name)
    {
        if (name is null || !defaults.ContainsKey(name)) return false;
        overrides.Remove(name);
        return true;
    }
}
