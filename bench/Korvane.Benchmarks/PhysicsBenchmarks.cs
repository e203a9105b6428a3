using System.Numerics;
using BenchmarkDotNet.Attributes;
using Korvane.Engine;

namespace Korvane.Benchmarks;

/// <summary>
/// The physics step with 1,000 awake dynamic bodies piled in a walled pit and 200 trigger colliders among
/// them, in 3D and in 2D, and 10,000 raycasts into the 3D pile. Sleeping is switched off so every step
/// simulates all the bodies. The library's own step of the same 3D world is the baseline, so the ratio of the
/// engine's step is what the engine adds: syncing poses, writing them back and the contact pass.
/// </summary>
[MemoryDiagnoser]
public class PhysicsBenchmarks
{
    private const int Bodies = 1000;
    private const int Triggers = 200;
    private const int Rays = 10_000;

    private PhysicsSystem physics3D = null!;
    private Physics2DSystem physics2D = null!;
    private Vector3[] rayOrigins = null!;
    private int hits;

    [GlobalSetup]
    public void Setup()
    {
        EngineLoop.Reset();
        nkast.Aether.Physics2D.Settings.AllowSleep = false;
        physics3D = EngineLoop.GetSystem<PhysicsSystem>();
        physics2D = EngineLoop.GetSystem<Physics2DSystem>();
        Build3D();
        Build2D();
        physics3D.World.AllowDeactivation = false;
        for (var i = 0; i < 100; i++)
        {
            physics3D.OnPhysicsStep();
            physics2D.OnPhysicsStep();
        }
        var random = new Random(7);
        rayOrigins = new Vector3[Rays];
        for (var i = 0; i < Rays; i++)
            rayOrigins[i] = new Vector3((float)random.NextDouble() * 14f - 7f, 40f, (float)random.NextDouble() * 14f - 7f);
    }

    private static void Build3D()
    {
        Static3D(new Vector3(0, -0.5f, 0), new Vector3(16, 1, 16));
        Static3D(new Vector3(-8.5f, 10, 0), new Vector3(1, 20, 16));
        Static3D(new Vector3(8.5f, 10, 0), new Vector3(1, 20, 16));
        Static3D(new Vector3(0, 10, -8.5f), new Vector3(16, 20, 1));
        Static3D(new Vector3(0, 10, 8.5f), new Vector3(16, 20, 1));
        for (var i = 0; i < Bodies; i++)
        {
            var go = new GameObject("Body" + i);
            go.Transform.Position = new Vector3(i % 10 * 1.4f - 6.3f, 1f + i / 100 * 1.4f, i / 10 % 10 * 1.4f - 6.3f);
            go.AddComponent<BoxCollider>();
            go.AddComponent<Rigidbody>();
        }
        for (var i = 0; i < Triggers; i++)
        {
            var zone = Static3D(new Vector3(i % 10 * 1.5f - 6.75f, 0.5f + i / 100 * 2f, i / 10 % 10 * 1.5f - 6.75f), new Vector3(1, 1, 1));
            zone.GetComponent<BoxCollider>()!.IsTrigger = true;
        }
    }

    private static GameObject Static3D(Vector3 at, Vector3 size)
    {
        var go = new GameObject("Static");
        go.Transform.Position = at;
        go.AddComponent<BoxCollider>().Size = size;
        return go;
    }

    private static void Build2D()
    {
        Static2D(new Vector2(0, -0.5f), new Vector2(60, 1));
        Static2D(new Vector2(-30.5f, 20), new Vector2(1, 40));
        Static2D(new Vector2(30.5f, 20), new Vector2(1, 40));
        for (var i = 0; i < Bodies; i++)
        {
            var go = new GameObject("Body2D" + i);
            go.Transform.Position = new Vector3(i % 40 * 1.4f - 27.3f, 1f + i / 40 * 1.4f, 0);
            if (i % 2 == 0) go.AddComponent<BoxCollider2D>();
            else go.AddComponent<CircleCollider2D>();
            go.AddComponent<Rigidbody2D>();
        }
        for (var i = 0; i < Triggers; i++)
        {
            var zone = Static2D(new Vector2(i % 40 * 1.5f - 29.25f, 0.5f + i / 40 * 2f), Vector2.One);
            zone.GetComponent<BoxCollider2D>()!.IsTrigger = true;
        }
    }

    private static GameObject Static2D(Vector2 at, Vector2 size)
    {
        var go = new GameObject("Static2D");
        go.Transform.Position = new Vector3(at, 0);
        go.AddComponent<BoxCollider2D>().Size = size;
        return go;
    }

    /// <summary>The library's own step of the same world, as the engine runs it: the anchor for the engine's overhead.</summary>
    [Benchmark(Baseline = true)]
    public void JitterStep3D() => physics3D.World.Step(Time.FixedDeltaTime, multiThread: true);

    [Benchmark]
    public void Step3D() => physics3D.OnPhysicsStep();

    [Benchmark]
    public void Step2D() => physics2D.OnPhysicsStep();

    [Benchmark]
    public int Raycasts3D()
    {
        var down = -Vector3.UnitY;
        foreach (var origin in rayOrigins)
            if (Physics.Raycast(origin, down, out _, 100f)) hits++;
        return hits;
    }
}
