using System.Numerics;
using Korvane.Engine;
using Korvane.VUK;

namespace Korvane.Tests.Library.Triggers;

/// <summary>Scene pieces for the spatial triggers: zones, bodies, and the records the physics hands out.</summary>
internal static class ContactFixture
{
    public const float Frame = 1f / 60f;

    /// <summary>A trigger box with an event manager.</summary>
    public static GameObject Zone(string name, Vector3 at, Vector3 size)
    {
        var zone = new GameObject(name);
        zone.Transform.Position = at;
        var box = zone.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = true;
        zone.AddComponent<VUKEventManager>();
        return zone;
    }

    /// <summary>A solid floor with an event manager, its top at y = 0.</summary>
    public static GameObject Floor(string name = "Floor")
    {
        var floor = new GameObject(name);
        floor.Transform.Position = new Vector3(0, -0.5f, 0);
        floor.AddComponent<BoxCollider>().Size = new Vector3(40, 1, 40);
        floor.AddComponent<VUKEventManager>();
        return floor;
    }

    /// <summary>A sphere with a body: kinematic ones are moved by hand, the others fall.</summary>
    public static GameObject Ball(string name, Vector3 at, bool kinematic = true)
    {
        var ball = new GameObject(name);
        ball.Transform.Position = at;
        ball.AddComponent<SphereCollider>().Radius = 0.5f;
        var body = ball.AddComponent<Rigidbody>();
        body.IsKinematic = kinematic;
        body.UseGravity = !kinematic;
        return ball;
    }

    public static void StepUntil(Func<bool> done, int frames = 240)
    {
        for (var i = 0; i < frames && !done(); i++) EngineLoop.Step(Frame);
        Assert.True(done(), "the expected report did not come");
    }

    /// <summary>
    /// Drops the balls onto the floor and hands back the entry record of each, as the floor's manager saw it;
    /// the balls are then destroyed so the records can be replayed on a quiet floor.
    /// </summary>
    public static Dictionary<string, Collision> LandingRecords(GameObject floor, params string[] balls)
    {
        var manager = floor.GetComponent<VUKEventManager>()!;
        var records = new Dictionary<string, Collision>();
        var exits = new Dictionary<string, Collision>();
        var a = manager.Subscribe(CollisionTrigger.CollisionEnterEvent, e => records[((Collision)e.data!).GameObject.Name] = (Collision)e.data!);
        var b = manager.Subscribe(CollisionTrigger.CollisionExitEvent, e => exits[((Collision)e.data!).GameObject.Name] = (Collision)e.data!);
        var made = balls.Select((n, i) => Ball(n, new Vector3(i * 3 - 3, 1 + i, 0), kinematic: false)).ToList();
        StepUntil(() => records.Count == balls.Length);
        foreach (var ball in made) EngineObject.Destroy(ball);
        StepUntil(() => exits.Count == balls.Length);
        a.Unsubscribe();
        b.Unsubscribe();
        foreach (var (name, exit) in exits) records[name + " exit"] = exit;
        return records;
    }
}

/// <summary>A trigger listener that journals every firing, keeping the list it was handed.</summary>
internal sealed class Journal
{
    public readonly List<(bool State, List<GameObject>? Targets, string[] Names)> Fires = new();

    public void Hear(VUKTrigger trigger, bool state, List<GameObject>? targets) =>
        Fires.Add((state, targets, targets?.Select(t => t.Name).ToArray() ?? Array.Empty<string>()));

    /// <summary>Each firing as "ON[a,b]" or "OFF[]", with the names the list held when it fired.</summary>
    public IEnumerable<string> Lines => Fires.Select(f => (f.State ? "ON[" : "OFF[") + string.Join(",", f.Names) + "]");
}
