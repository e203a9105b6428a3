using System.Collections;
using BenchmarkDotNet.Attributes;
using Korvane.Engine;

namespace Korvane.Benchmarks;

/// <summary>
/// One frame of the loop over a world of objects that each carry an Update component and a resumable
/// task waiting for the next frame; the time reported is per frame.
/// </summary>
[MemoryDiagnoser]
public class FrameLoopBenchmarks
{
    private sealed class Spinner : Behaviour
    {
        public float Angle;

        protected internal override void Start() => StartCoroutine(Tick());

        protected internal override void Update() => Angle += Time.DeltaTime;

        private IEnumerator Tick()
        {
            while (true)
            {
                Angle -= 0.5f * Time.DeltaTime;
                yield return null;
            }
        }
    }

    [Params(10_000)]
    public int Objects;

    [GlobalSetup]
    public void Setup()
    {
        EngineLoop.Reset();
        for (var i = 0; i < Objects; i++) new GameObject("spinner " + i).AddComponent<Spinner>();
        // Run Start and let the tasks settle into their per-frame wait before measuring.
        EngineLoop.RunFrames(3);
    }

    [GlobalCleanup]
    public void Cleanup() => EngineLoop.Reset();

    [Benchmark(Description = "Frame with Update components and running tasks")]
    public void Frame() => EngineLoop.Step();
}
