/*
 * Tests 3D and 2D colliders through IParticleTriggerZone, first by asking OverlapsParticle
 * directly, then through a ParticleSystem's trigger module and a scene loaded from JSON. MakeZone
 * builds a collider of a named shape at (10, 0, 0), and the direct tests run one engine step
 * before they query it. The flight test moves its zone into the path of a single particle and
 * records the callbacks in Reports. Expected values depend on the sizes set in MakeZone, so the
 * two must change together.
 */
using System.Numerics;

namespace Korvane.Engine.Tests.Physics;

/// <summary>3D and 2D colliders as zones of a particle system's trigger module.</summary>
public sealed class ParticleZoneTests
{
    public ParticleZoneTests() => EngineLoop.Reset();

    /// <summary>
    /// Returns Component because the 3D and 2D colliders are handled through different types;
    /// callers cast to IParticleTriggerZone or match on the type.
    /// </summary>
    private static Component MakeZone(string shape)
    {
        var go = new GameObject("zone " + shape);
        go.Transform.Position = new Vector3(10, 0, 0);
        // The last arm takes any other name, so "polygon2d" and a misspelt shape alike give a
        // polygon.
        Component zone = shape switch
        {
            "box" => go.AddComponent<BoxCollider>(),
            "sphere" => go.AddComponent<SphereCollider>(),
            "capsule" => go.AddComponent<CapsuleCollider>(),
            "box2d" => go.AddComponent<BoxCollider2D>(),
            "circle2d" => go.AddComponent<CircleCollider2D>(),
            _ => go.AddComponent<PolygonCollider2D>(),
        };
        // Explicit sizes, so the inline data does not rest on defaults. The boxes, the circles and
        // the polygon reach 1 from the centre along x; the capsule reaches 0.5 along x and 3 / 2 =
        // 1.5 along y.
        switch (zone)
        {
            case BoxCollider b: b.Size = new Vector3(2, 2, 2); break;
            case SphereCollider s: s.Radius = 1f; break;
            case CapsuleCollider c: c.Radius = 0.5f; c.Height = 3f; break;
            case BoxCollider2D b: b.Size = new Vector2(2, 2); break;
            case CircleCollider2D c: c.Radius = 1f; break;
            case PolygonCollider2D p: p.Points = new[] { new Vector2(-1, -1), new Vector2(1, -1), new Vector2(1, 1), new Vector2(-1, 1) }; break;
        }
        return zone;
    }

    // Offsets from the zone's centre at (10, 0, 0); every shape reaches 1 along x (the capsule 0.5).
    [Theory]
    [InlineData("box", 0.9f, 0f, 0f, true)]
    [InlineData("box", 1.2f, 0f, 0.1f, false)]
    [InlineData("box", 1.2f, 0f, 0.25f, true)]
    [InlineData("box", 1.2f, 1.2f, 0.25f, false)] // the corner is sqrt(0.08) ≈ 0.28 away
    [InlineData("sphere", 0.7f, 0.7f, 0f, true)]
    [InlineData("sphere", 0.8f, 0.8f, 0.1f, false)]
    [InlineData("sphere", 1.4f, 0f, 0.5f, true)]
    [InlineData("capsule", 0f, 1.4f, 0f, true)]   // the tip is at 1.5 along y
    [InlineData("capsule", 0.7f, 0f, 0.1f, false)]
    [InlineData("capsule", 0.7f, 0f, 0.25f, true)]
    [InlineData("box2d", 0.9f, -0.9f, 0f, true)]
    [InlineData("box2d", 1.3f, 0f, 0.2f, false)]
    [InlineData("box2d", 1.3f, 0f, 0.35f, true)]
    [InlineData("circle2d", 0.7f, 0.7f, 0f, true)]
    [InlineData("circle2d", 1.5f, 0f, 0.4f, false)]
    [InlineData("circle2d", 1.5f, 0f, 0.6f, true)]
    [InlineData("polygon2d", -0.5f, 0.5f, 0f, true)]
    [InlineData("polygon2d", -1.5f, 0f, 0.4f, false)]
    [InlineData("polygon2d", -1.5f, 0f, 0.6f, true)]
    public void AParticleOverlapsWhenItsCentreLiesWithinItsRadiusOfTheShape(string shape, float dx, float dy, float radius, bool overlaps)
    {
        var zone = (IParticleTriggerZone)MakeZone(shape);
        EngineLoop.Step();
        // The particle counts as a ball around its centre. For the box, an offset of 1.2 leaves a
        // gap of 0.2, so radius 0.1 misses and 0.25 overlaps. For the sphere, (0.8, 0.8) lies
        // about 1.13 from the centre, a gap of 0.13 that radius 0.1 does not close.
        Assert.Equal(overlaps, zone.OverlapsParticle(new Vector3(10 + dx, dy, 0), radius));
    }

    [Theory]
    [InlineData("box2d")]
    [InlineData("circle2d")]
    public void TwoDimensionalZonesIgnoreDepth(string shape)
    {
        var zone = (IParticleTriggerZone)MakeZone(shape);
        EngineLoop.Step();
        // The point is 50 away in z and has no radius, so it can only count as inside if x and y
        // alone are compared.
        Assert.True(zone.OverlapsParticle(new Vector3(10, 0, 50), 0f));
    }

    [Theory]
    [InlineData("box", "disable")]
    [InlineData("sphere", "deactivate")]
    [InlineData("capsule", "destroy")]
    [InlineData("box2d", "disable")]
    [InlineData("circle2d", "deactivate")]
    [InlineData("polygon2d", "destroy")]
    public void AZoneOutsideItsPhysicsWorldOverlapsNothing(string shape, string how)
    {
        var zone = MakeZone(shape);
        EngineLoop.Step();
        var centre = new Vector3(10, 0, 0);
        // Confirms the overlap first, so that the false at the end can only come from the removal.
        Assert.True(((IParticleTriggerZone)zone).OverlapsParticle(centre, 0.1f));
        switch (how)
        {
            // Enabled is set through Collider or Collider2D depending on the zone, hence two
            // guarded cases for one word.
            case "disable" when zone is Collider c: c.Enabled = false; break;
            case "disable" when zone is Collider2D c: c.Enabled = false; break;
            case "deactivate": zone.GameObject.SetActive(false); break;
            default: EngineObject.Destroy(zone); break;
        }
        // No step runs after the removal, so the answer must change at once. In the destroy cases
        // the C# reference still exists, and the call has to return false rather than throw.
        Assert.False(((IParticleTriggerZone)zone).OverlapsParticle(centre, 0.1f));
    }

    /// <summary>
    /// Adds one pair per callback, so the length of Seen also shows how many callbacks came.
    /// </summary>
    private sealed class Reports : Behaviour, IParticleTriggerHandler
    {
        public readonly List<(int Enter, int Exit)> Seen = new();
        public void OnParticleTrigger(ParticleSystem system)
        {
            var list = new List<Particle>();
            // Only the returned counts are kept, which is why one list can serve both calls.
            Seen.Add((system.GetTriggerParticles(ParticleSystemTriggerEventType.Enter, list),
                system.GetTriggerParticles(ParticleSystemTriggerEventType.Exit, list)));
        }
    }

    [Theory]
    [InlineData("box")]
    [InlineData("circle2d")]
    public void AParticleFlyingThroughAColliderEntersAndExits(string shape)
    {
        var zone = MakeZone(shape);
        // Moves the zone from x = 10 to x = 1, where it spans 0 to 2 on the particle's path.
        zone.Transform.Position = new Vector3(1, 0, 0);
        var go = new GameObject("sparks");
        // Kept inactive until the modules, the rotation and the Reports component are in place, so
        // the system first becomes active fully configured.
        go.SetActive(false);
        var ps = go.AddComponent<ParticleSystem>();
        ps.Main.PlayOnAwake = false;
        // Far longer than the 0.3 s simulated, so the particle cannot die inside the zone and blur
        // the exit.
        ps.Main.StartLifetime = 10f;
        ps.Main.StartSpeed = 10f;
        ps.Main.StartSize = 0.1f;
        ps.Shape.Enabled = false;
        ps.Trigger.Enabled = true;
        ps.Trigger.AddCollider(zone);
        ps.Trigger.Enter = ParticleSystemOverlapAction.Callback;
        ps.Trigger.Exit = ParticleSystemOverlapAction.Callback;
        go.Transform.Rotation = MathUtil.FromEuler(0, 90, 0); // shoot along +x
        var reports = go.AddComponent<Reports>();
        go.SetActive(true);
        ps.Emit(1);
        for (var i = 0; i < 6; i++) EngineLoop.Step(0.05f); // 0.5 .. 3.0 along x: inside from 0.5 to 2
        // Six steps but only two callbacks: one enter at x = 0.5 and one exit once the particle is
        // past 2. Steps without an enter or exit add no entry.
        Assert.Equal(new[] { (1, 0), (0, 1) }, reports.Seen);
    }

    [Fact]
    public void ASceneFileListsColliderZonesInTheTriggerModule()
    {
        using var log = EngineLog.Capture();
        // Sparks refers to id 9 before that object appears in the file, so references must be
        // resolved after later objects are known. Both entries use the same id, and "component"
        // selects which collider on it is meant.
        var scene = SceneManager.LoadSceneFromJson("Main", """
            { "objects": [
              { "id": 1, "name": "Sparks", "components": [ { "type": "ParticleSystem",
                  "trigger": { "enabled": true, "enter": "Callback", "colliders": [ { "ref": 9, "component": "BoxCollider" }, { "ref": 9, "component": "CircleCollider2D" } ] } } ] },
              { "id": 9, "name": "Ring", "position": [4, 0, 0], "components": [ { "type": "BoxCollider", "isTrigger": true }, { "type": "CircleCollider2D" } ] }
            ] }
            """);
        // A reference that could not be resolved might only be logged, so the log is checked
        // before the colliders.
        Assert.Empty(log.Errors);
        Assert.Empty(log.Warnings);
        var ps = scene!.RootObjects[0].GetComponent<ParticleSystem>()!;
        var ring = scene.RootObjects[1];
        Assert.Equal(2, ps.Trigger.ColliderCount);
        // The colliders keep the order of the JSON list, and they are the very instances on the
        // Ring object, not copies.
        Assert.Same(ring.GetComponent<BoxCollider>(), ps.Trigger.GetCollider(0));
        Assert.Same(ring.GetComponent<CircleCollider2D>(), ps.Trigger.GetCollider(1));
        Assert.True(ps.Trigger.Enabled);
        Assert.Equal(ParticleSystemOverlapAction.Callback, ps.Trigger.Enter);
    }
}
