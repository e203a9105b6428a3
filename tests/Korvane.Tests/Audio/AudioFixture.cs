using Korvane.Audio;
using Korvane.Engine;
using Korvane.VUK;

namespace Korvane.Tests.Audio;

/// <summary>
/// A fresh engine with a private preferences file, and a host carrying an audio service whose pool copies
/// a plain source template and whose mixer exposes the three group levels under the groups' names.
/// </summary>
internal sealed class AudioFixture : IDisposable
{
    private readonly string prefsFile = Path.Combine(Path.GetTempPath(), "korvane-audio-prefs-" + Guid.NewGuid().ToString("N") + ".json");

    public AudioFixture()
    {
        EngineLoop.Reset();
        Preferences.FilePath = prefsFile;
        Mixer = new AudioMixer("Main");
        foreach (var name in new[] { "Music", "SFX", "VO" })
        {
            var group = Mixer.AddGroup(name);
            Mixer.ExposeParameter(name, 0f, group);
        }
    }

    public AudioMixer Mixer { get; }

    public AudioMixerGroup Group(string name) => Mixer.Groups.Single(g => g.Name == name);

    public void Dispose()
    {
        EngineLoop.Reset();
        Preferences.FilePath = "";
        if (File.Exists(prefsFile)) File.Delete(prefsFile);
    }

    /// <summary>A started host with the service; <paramref name="withTemplate"/> false leaves the pool's template out.</summary>
    public AudioService Start(Action<AudioService>? configure = null, bool withTemplate = true)
    {
        var root = new GameObject("Conductor");
        root.SetActive(false);
        var child = new GameObject("AudioService");
        child.Transform.SetParent(root.Transform, false);
        var service = child.AddComponent<AudioService>();
        service.mixer = Mixer;
        if (withTemplate)
        {
            var template = new GameObject("Speaker");
            template.AddComponent<AudioSource>();
            template.SetActive(false);
            service.audioSourcePrefab = template.GetComponent<AudioSource>();
        }
        configure?.Invoke(service);
        root.AddComponent<Conductor>();
        root.SetActive(true);
        return service;
    }

    public static AudioClip Clip(float seconds, string name = "clip") => AudioClip.Create(name, (int)(seconds * 1000), 1, 1000);

    /// <summary>Steps the loop for that many seconds of game time in frames of 1/64 s.</summary>
    public static void Run(double seconds) => EngineLoop.Advance(seconds, 1f / 64f);

    public float Level(string parameter)
    {
        Assert.True(Mixer.GetFloat(parameter, out var value));
        return value;
    }
}
