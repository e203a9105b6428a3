/*
 * Checks what a RaycastTrigger announces for objects that lie on the line between its start and
 * end positions. The constructor resets the engine loop, then sets up a ray from the owner at the
 * origin to an object named End at x = 10. Each behaviour test puts spheres or discs on or off
 * that line, starts listening and steps the loop. The journal collects the ON and OFF lines for
 * comparison.
 */
using System.Numerics;
using Korvane.Engine;
using Korvane.Tests.Runtime.Containers;
using Korvane.VUK;
using Korvane.VUK.Values;

namespace Korvane.Tests.Library.Triggers;

public sealed class RaycastTriggerTests
{
    /// <summary>
    /// Well off the x axis along which the default ray runs, so an object moved here no longer
    /// crosses it.
    /// </summary>
    private static readonly Vector3 Away = new(0, 0, 500);

    private readonly GameObject owner;
    private readonly GameObject endPoint;
    private readonly RaycastTrigger trigger;
    private readonly Journal journal = new();

    public RaycastTriggerTests()
    {
        EngineLoop.Reset();
        owner = new GameObject("Owner");
        endPoint = new GameObject("End");
        endPoint.Transform.Position = new Vector3(10, 0, 0);
        trigger = Tree.Add<RaycastTrigger>(owner, "beam");
        // From the owner at the origin to the end point.
        trigger.start = new VUKTargetPosition(VUKTargetType.Owner);
        trigger.end = new VUKTargetPosition(VUKTargetType.Named, "End");
    }

    /// <summary>
    /// Sets the mode and the choice between 3D and 2D casting on each call, so values a test gave
    /// these two fields earlier are lost.
    /// </summary>
    private Deferred Listen(bool newTargets = true, bool flat = false, VUKContext? context = null)
    {
        trigger.triggerForNewTargets = new BoolValue(newTargets);
        trigger.is2D = new BoolValue(flat);
        return trigger.StartListening(context ?? new VUKContext(owner), journal.Hear);
    }

    private static GameObject Body(string name, Vector3 at) => ContactFixture.Ball(name, at);

    private static GameObject Disc(string name, Vector3 at)
    {
        var disc = new GameObject(name);
        disc.Transform.Position = at;
        disc.AddComponent<CircleCollider2D>().Radius = 0.5f;
        return disc;
    }

    /// <summary>
    /// Beyond is centred at x = 12, two units past the end point, and shows that the cast is cut
    /// off at the distance between start and end. Near is absent, present, unchanged and gone over
    /// the four checks, and the unchanged one adds no line.
    /// </summary>
    [Fact]
    public void Objects_crossing_the_ray_are_announced_on_arrival_and_departure_and_nothing_beyond_its_end_is_hit()
    {
        var near = Body("Near", Away);
        Body("Beyond", new Vector3(12, 0, 0));
        Listen();
        Assert.Equal(VUKTriggerType.FiresOnAndOff, trigger.TriggerType);

        EngineLoop.Step();
        near.Transform.Position = new Vector3(3, 0, 0);
        EngineLoop.Step();
        EngineLoop.Step();
        near.Transform.Position = Away;
        EngineLoop.Step();

        Assert.Equal(new[] { "OFF[]", "ON[Near]", "OFF[Near]" }, journal.Lines);
    }

    /// <summary>
    /// A is created first but stands at x = 6, behind B at x = 3. The line ON[B,A] therefore shows
    /// order by distance along the ray and not by creation.
    /// </summary>
    [Fact]
    public void Whole_group_mode_turns_on_with_everything_hit_nearest_first_and_off_when_the_ray_is_clear()
    {
        var a = Body("A", new Vector3(6, 0, 0));
        var b = Body("B", new Vector3(3, 0, 0));
        Listen(newTargets: false);
        Assert.Equal(VUKTriggerType.TargetedTrigger, trigger.TriggerType);

        EngineLoop.Step();
        EngineLoop.Step();
        a.Transform.Position = b.Transform.Position = Away;
        EngineLoop.Step();
        EngineLoop.Step();

        Assert.Equal(new[] { "ON[B,A]", "OFF[]" }, journal.Lines);
    }

    [Fact]
    public void Every_start_casts_to_every_end_and_an_object_on_two_rays_is_sighted_twice()
    {
        var otherEnd = new GameObject("Other End");
        otherEnd.Transform.Position = new Vector3(10, 0, 10);
        trigger.end = new VUKTargetPosition(VUKTargetType.Tagged, "Respawn");
        endPoint.Tag = otherEnd.Tag = "Respawn";
        // Placed to touch both rays. Its centre is 0.4 from the ray along x and about 0.42 from
        // the diagonal one, both under its radius of 0.6. Side lies on the first ray only, so the
        // first ray gives Hub and Side and the second gives Hub again.
        Body("Hub", new Vector3(1, 0, 0.4f)).GetComponent<SphereCollider>()!.Radius = 0.6f;
        Body("Side", new Vector3(5, 0, 0));
        Listen();

        EngineLoop.Step();

        Assert.Equal(new[] { "ON[Hub,Side,Hub]" }, journal.Lines);
    }

    /// <summary>
    /// The discs run from x = 1 to x = 8.2, all within the ray's length of 10, so the limit of
    /// twenty is what drops the last five. The sphere at x = 5 is missing because a flat ray does
    /// not query the 3D world.
    /// </summary>
    [Fact]
    public void A_2D_ray_follows_the_flat_direction_over_the_full_distance_and_reports_at_most_twenty_hits()
    {
        for (var i = 0; i < 25; i++) Disc("Disc" + i, new Vector3(1 + i * 0.3f, 0, 0));
        Body("Sphere", new Vector3(5, 0, 0));
        Listen(flat: true);

        EngineLoop.Step();

        var names = Assert.Single(journal.Fires).Names;
        Assert.Equal(Enumerable.Range(0, 20).Select(i => "Disc" + i), names);
    }

    [Fact]
    public void The_layer_mask_applies_to_the_3D_and_the_2D_rays()
    {
        Body("Hidden", new Vector3(3, 0, 0)).Layer = 4;
        Disc("Hidden Disc", new Vector3(4, 0, 0)).Layer = 4;
        Body("Seen", new Vector3(6, 0, 0));
        Disc("Seen Disc", new Vector3(7, 0, 0));
        trigger.layerMask = new LayerMaskValue(~(1 << 4));
        Listen();
        EngineLoop.Step();
        // Changed while listening. The next check reads the new value and casts in 2D, so Seen
        // departs and Seen Disc arrives, in that order.
        trigger.is2D = new BoolValue(true);
        EngineLoop.Step();

        Assert.Equal(new[] { "ON[Seen]", "OFF[Seen]", "ON[Seen Disc]" }, journal.Lines);
    }

    /// <summary>
    /// Both points are at the origin, so the ray has no direction. The check must still count as an
    /// empty one, giving OFF[] once, and must not log an error.
    /// </summary>
    [Fact]
    public void A_ray_whose_start_and_end_meet_hits_nothing()
    {
        endPoint.Transform.Position = Vector3.Zero;
        Body("Around", new Vector3(0.2f, 0, 0));
        using var log = EngineLog.Capture();
        Listen();
        EngineLoop.RunFrames(2);
        Assert.Equal(new[] { "OFF[]" }, journal.Lines);
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void A_collide_target_keeps_only_its_objects()
    {
        Body("Wanted", new Vector3(3, 0, 0));
        Body("Other", new Vector3(6, 0, 0));
        trigger.collideTarget = new VUKTarget(VUKTargetType.Named, "Wanted");
        Listen();
        EngineLoop.Step();
        Assert.Equal(new[] { "ON[Wanted]" }, journal.Lines);
    }

    /// <summary>
    /// The second call returns the same deferred and empties the active list, so A counts as a new
    /// arrival at the next step. The listener passed to that second call is dropped, which is why
    /// its journal stays empty while the first one gets ON[A] twice.
    /// </summary>
    [Fact]
    public void Starting_again_while_listening_restarts_the_bookkeeping_but_keeps_the_listening_and_its_listener()
    {
        Body("A", new Vector3(3, 0, 0));
        var first = Listen();
        EngineLoop.Step();
        Assert.Equal(new[] { "ON[A]" }, journal.Lines);

        var other = new Journal();
        var again = trigger.StartListening(new VUKContext(owner), other.Hear);
        Assert.Same(first, again);
        Assert.Empty(trigger.active!);
        EngineLoop.Step();
        // Announced afresh, to the first listener.
        Assert.Equal(new[] { "ON[A]", "ON[A]" }, journal.Lines);
        Assert.Empty(other.Fires);

        trigger.StopListening();
        Assert.Null(trigger.active);
        Assert.True(Assert.IsType<TriggerResults>(first.result).state);
        EngineLoop.Step();
        Assert.Equal(2, journal.Fires.Count);
    }

    /// <summary>
    /// The end point is still set, but without a start there is no ray to cast, so A on the line is
    /// not found.
    /// </summary>
    [Fact]
    public void Fields_a_scene_left_empty_cast_nothing()
    {
        Body("A", new Vector3(3, 0, 0));
        trigger.start = null!;
        trigger.layerMask = null!;
        trigger.collideTarget = null!;
        trigger.is2D = null!;
        trigger.triggerForNewTargets = null!;
        trigger.StartListening(new VUKContext(owner), journal.Hear);
        EngineLoop.RunFrames(3);
        Assert.Equal(new[] { "OFF[]" }, journal.Lines);
        Assert.Equal(VUKTriggerType.TargetedTrigger, trigger.TriggerType);
    }

    /// <summary>
    /// The set-up from the constructor validates with no results at all. Emptying the end's name
    /// must add exactly one, reported under the field's own name.
    /// </summary>
    [Fact]
    public void Validation_reports_the_field_checks_only()
    {
        Assert.Empty(trigger.Validate());
        trigger.end = new VUKTargetPosition(VUKTargetType.Named, "");
        var result = Assert.Single(trigger.Validate());
        Assert.Equal("end", result.name);
        Assert.Equal("Name must not be empty.", result.message);
    }
}
