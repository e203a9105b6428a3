using System.Numerics;
using BenchmarkDotNet.Attributes;
using Korvane.Engine;
using Korvane.Movement;
using Korvane.VUK;

namespace Korvane.Benchmarks;

/// <summary>
/// One physics step of a walking <see cref="PlayerController2D"/> in its 2D-collider mode over a floor, against
/// the bare ground ray it makes: a 2D raycast into a reused buffer of 20 hits. The goal is at most 1.5 times
/// the ray's time and no more allocation.
/// </summary>
[MemoryDiagnoser]
public class PlayerController2DBenchmarks
{
    private PlayerController2D controller = null!;
    private GameObject player = null!;
    private readonly RaycastHit2D[] hits = new RaycastHit2D[20];
    private ContactFilter2D filter = ContactFilter2D.NoFilter();

    [GlobalSetup]
    public void Setup()
    {
        EngineLoop.Reset();
        var floor = new GameObject("Floor");
        floor.Transform.Position = new Vector3(0, -0.5f, 0);
        floor.AddComponent<BoxCollider2D>().Size = new Vector2(100000, 1);
        player = new GameObject("Player") { Tag = "Player" };
        player.AddComponent<StateMachine>();
        player.Transform.Position = new Vector3(0, 1, 0);
        controller = new GameObject("Walker").AddComponent<PlayerController2D>();
        controller.Transform.SetParent(player.Transform, false);
        controller.use2DColliders = true;
        controller.controlMode = ControllerMode2D.SideScrollMode;
        controller.Run(new VUKContext(player));
        player.GetComponent<Rigidbody2D>()!.BodyType = RigidbodyType2D.Kinematic;
        player.GetComponent<StateMachine>()!.FireEvent("OnWalk", 1f);
        EngineLoop.RunFrames(3);
    }

    [GlobalCleanup]
    public void Cleanup() => EngineLoop.Reset();

    [Benchmark(Baseline = true, Description = "Bare ground ray into a 20-hit buffer")]
    public int Ray()
    {
        var p = player.Transform.Position;
        return Physics2D.Raycast(new Vector2(p.X, p.Y), new Vector2(0, -1), filter, hits, 1f);
    }

    [Benchmark(Description = "PlayerController2D step over the floor")]
    public void Step() => controller.Step(0.02f);
}
