using BenchmarkDotNet.Attributes;
using Korvane.Audio;
using Korvane.Engine;
using Korvane.VUK;

namespace Korvane.Benchmarks;

/// <summary>
/// A thousand one-shot sounds played and given back through the audio service's warm pool, against what the
/// service would do without one: copying the source template for every sound, setting it up, playing it and
/// destroying it. The pooled run should take at most a fifth of the baseline's time and of its allocated bytes.
/// </summary>
[MemoryDiagnoser]
public class AudioPoolBenchmarks
{
    private const int Sounds = 1000;

    private AudioService service = null!;
    private AudioClip clip = null!;
    private GameObject template = null!;
    private readonly AudioSourceOptions options = new();

    [GlobalSetup]
    public void Setup()
    {
        EngineLoop.Reset();
        Preferences.FilePath = Path.Combine(Path.GetTempPath(), "korvane-audio-bench-" + Guid.NewGuid().ToString("N") + ".json");
        clip = AudioClip.Create("chime", 4410, 1, 44100);
        var root = new GameObject("Conductor");
        root.SetActive(false);
        var child = new GameObject("AudioService");
        child.Transform.SetParent(root.Transform, false);
        service = child.AddComponent<AudioService>();
        template = new GameObject("Speaker");
        template.AddComponent<AudioSource>();
        template.SetActive(false);
        service.audioSourcePrefab = template.GetComponent<AudioSource>();
        root.AddComponent<Conductor>();
        root.SetActive(true);
        // Warm: the sources exist and the tasks' code paths have run once.
        PooledPlays();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        EngineLoop.Reset();
        Preferences.FilePath = "";
    }

    [Benchmark(Baseline = true, Description = "A copy of the source template per sound")]
    public void SourceObjectPerSound()
    {
        for (var i = 0; i < Sounds; i++)
        {
            var copy = EngineObject.Instantiate(template);
            copy.SetActive(true);
            var source = copy.GetComponent<AudioSource>()!;
            source.Clip = clip;
            options.SetUpOptions(source);
            source.Play();
            source.Stop();
            EngineObject.Destroy(copy);
        }
        EngineLoop.Step(1f / 60f);
    }

    [Benchmark(Description = "Play and return through the warm pool")]
    public void PooledPlays()
    {
        for (var i = 0; i < Sounds; i++)
        {
            var player = service.PlayClip(clip);
            service.StopClip(player);
        }
        EngineLoop.Step(1f / 60f);
    }
}
