/*
 * Loads triggers from JSON scene text and checks what their fields hold after loading, how one
 * runs in the engine loop and what a copy keeps. The tests share one constant scene and find its
 * objects by name, so renaming an object there breaks the lookups. One test only reads fields, one
 * steps frames until a proximity trigger reaches its action, and one clones an object whose
 * trigger is already listening.
 */
using System.Numerics;
using Korvane.Engine;
using Korvane.Tests.Runtime.Containers;
using Korvane.VUK;

namespace Korvane.Tests.Library.Triggers;

/// <summary>The spatial triggers authored in a scene file, as an editor would save them.</summary>
public sealed class SpatialTriggerSceneTests
{
    /// <summary>
    /// xUnit builds a new instance of the class per test, so this reset runs before each scene is
    /// loaded.
    /// </summary>
    public SpatialTriggerSceneTests() => EngineLoop.Reset();

    /// <summary>
    /// Omissions matter as much as values: Beam has no layerMask, Brake no x, y or checkOnStart,
    /// and Pad no collideTarget. Adding one of them here would turn a check of a default into a
    /// check of loading.
    /// </summary>
    private const string Scene = """
        { "objects": [
          { "id": 1, "name": "Guard", "components": [ { "type": "TriggeredAction" } ], "children": [
              { "name": "Watch", "components": [ { "type": "ProximityTrigger",
                  "target": { "type": "Named", "named": "Post", "useOffset": true, "offset": { "value": [ 0, 0, 1 ] } },
                  "radius": { "value": 1.5 },
                  "excludeTarget": { "type": "Named", "named": "Post" },
                  "triggerForNewTargets": { "value": true },
                  "layerMask": { "value": -1 },
                  "checkFrequency": { "value": 0.25 } } ] },
              { "name": "Note", "components": [ { "type": "ProbeInstant" } ] } ] },
          { "id": 2, "name": "Post", "position": [ 5, 0, 0 ], "components": [ { "type": "SphereCollider" } ] },
          { "id": 3, "name": "Beam", "components": [ { "type": "RaycastTrigger",
              "start": { "type": "Owner" }, "end": { "type": "Named", "named": "Post" },
              "is2D": { "value": true }, "collideTarget": { "type": "Tagged", "named": "Player" } } ] },
          { "id": 4, "name": "Brake", "components": [ { "type": "VelocityChangedTrigger",
              "target": { "type": "Named", "named": "Post" }, "changeType": "Decelerate",
              "z": { "value": false }, "fireOnce": true } ] },
          { "id": 5, "name": "Pad", "components": [ { "type": "CollisionTrigger",
              "target": { "type": "Named", "named": "Post" }, "isTrigger": true, "layerMask": { "value": 1 } } ] }
        ] }
        """;

    [Fact]
    public void Authored_fields_load_and_absent_ones_keep_their_constructor_values()
    {
        using var log = EngineLog.Capture();
        Assert.NotNull(SceneManager.LoadSceneFromJson("Main", Scene));
        Assert.Empty(log.Warnings);
        Assert.Empty(log.Errors);

        var beam = GameObject.Find("Beam")!.GetComponent<RaycastTrigger>()!;
        var context = new VUKContext(beam.GameObject);
        Assert.True(beam.is2D.GetValue(context));
        Assert.Equal((VUKTargetType.Tagged, "Player"), (beam.collideTarget.type, beam.collideTarget.named));
        Assert.Equal(-1, beam.layerMask.GetValue(context).Value);
        Assert.False(beam.triggerForNewTargets.GetValue(context));

        var brake = GameObject.Find("Brake")!.GetComponent<VelocityChangedTrigger>()!;
        Assert.Equal(VelocityEvaluation.Decelerate, brake.changeType);
        Assert.Equal((true, true, false), (brake.x.GetValue(context), brake.y.GetValue(context), brake.z.GetValue(context)));
        Assert.True(brake.fireOnce);
        Assert.True(brake.checkOnStart);

        var pad = GameObject.Find("Pad")!.GetComponent<CollisionTrigger>()!;
        Assert.Equal(1, pad.layerMask.GetValue(context).Value);
        // Left out: no filter on what collides.
        Assert.Equal(VUKTargetType.None, pad.collideTarget.type);
    }

    [Fact]
    public void An_authored_proximity_guard_runs_its_action_for_each_arrival_at_its_period()
    {
        using var log = EngineLog.Capture();
        SceneManager.LoadSceneFromJson("Main", Scene);
        var guard = GameObject.Find("Guard")!;
        var note = guard.Transform.Find("Note")!.GameObject.GetComponent<ProbeInstant>()!;
        guard.GetComponent<TriggeredAction>()!.Run(new VUKContext(guard));
        // The watched centre is Post at (5, 0, 0) plus the offset (0, 0, 1), with radius 1.5. The
        // ball starts 19 units from it, so the later move counts as an arrival.
        var visitor = ContactFixture.Ball("Visitor", new Vector3(5, 0, 20));

        EngineLoop.RunFrames(3);
        visitor.Transform.Position = new Vector3(5, 0, 1.5f);
        // Ends as the number of steps taken until the note ran. If it never runs, the loop stops
        // after 60 steps and leaves 61 here, which the range check rejects. A period of 0.25 s is
        // 15 steps, part of which passed in the three frames above.
        var frames = 0;
        while (note.contexts.Count == 0 && frames++ < 60) EngineLoop.Step(1f / 60f);

        // Noticed at the next check, a quarter of a second after the first.
        Assert.InRange(frames, 10, 16);
        // Post lies 1 unit from the centre, inside the radius, so its absence here depends on
        // excludeTarget.
        Assert.Equal(new[] { visitor }, Assert.Single(note.contexts).targets);
        Assert.Empty(log.Warnings);
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void A_copy_of_a_listening_trigger_is_not_listening_and_keeps_its_authored_fields()
    {
        SceneManager.LoadSceneFromJson("Main", Scene);
        var pad = GameObject.Find("Pad")!.GetComponent<CollisionTrigger>()!;
        pad.StartListening(new VUKContext(pad.GameObject), null);
        // Shows that the original does hold listening state; without it the null checks on the
        // copy would prove nothing.
        Assert.NotNull(pad.colliding);

        var copy = EngineObject.Instantiate(pad.GameObject).GetComponent<CollisionTrigger>()!;

        Assert.False(copy.IsListening);
        Assert.Null(copy.colliding);
        Assert.Null(copy.subscriptions);
        Assert.True(copy.isTrigger);
        Assert.Equal("Post", copy.target.named);
        // A shared target object would let an edit to the copy change the original.
        Assert.NotSame(pad.target, copy.target);
    }
}
