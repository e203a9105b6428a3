/*
 * Checks when a ProximityTrigger announces colliders that come into or leave its radius, and what
 * it does with odd settings. The constructor resets the engine loop before it makes the owner and
 * a trigger of radius 2 centred on it. A test then places bodies, starts listening with the
 * journal as listener, and steps the loop, moving objects between steps. Announcements arrive in
 * the journal as lines such as ON[A] or OFF[], and these are compared with the expected sequence,
 * while trigger.active shows which objects are held as present.
 */
using System.Numerics;
using Korvane.Engine;
using Korvane.Tests.Runtime.Containers;
using Korvane.VUK;
using Korvane.VUK.Values;

namespace Korvane.Tests.Library.Triggers;

public sealed class ProximityTriggerTests
{
    /// <summary>
    /// Far outside the radius of 2 around the origin, so moving an object here makes it depart at
    /// the next check.
    /// </summary>
    private static readonly Vector3 Away = new(0, 0, 500);

    private readonly GameObject owner;
    private readonly ProximityTrigger trigger;
    private readonly Journal journal = new();

    public ProximityTriggerTests()
    {
        EngineLoop.Reset();
        owner = new GameObject("Owner");
        trigger = Tree.Add<ProximityTrigger>(owner, "near");
        // Around the owner, which stays at the origin.
        trigger.target = new VUKTargetPosition(VUKTargetType.Owner);
        trigger.radius = new FloatValue(2f);
    }

    /// <summary>
    /// Overwrites the mode and the frequency, so a test that needs its own values there calls
    /// StartListening directly. With frequency 0 the first check comes with the next step, with a
    /// positive one it happens inside this call, and with a negative one it never comes.
    /// </summary>
    private Deferred Listen(bool newTargets = true, float frequency = 0f)
    {
        trigger.triggerForNewTargets = new BoolValue(newTargets);
        trigger.checkFrequency = new FloatValue(frequency);
        return trigger.StartListening(new VUKContext(owner), journal.Hear);
    }

    /// <summary>A kinematic sphere; queries see moved transforms at once, so nothing needs to fall.</summary>
    private static GameObject Body(string name, Vector3 at) => ContactFixture.Ball(name, at);

    private static GameObject Disc(string name, Vector3 at)
    {
        var disc = new GameObject(name);
        disc.Transform.Position = at;
        disc.AddComponent<CircleCollider2D>().Radius = 0.5f;
        return disc;
    }

    /// <summary>
    /// Four checks are traced. The first finds nothing and gives OFF[], the second finds both
    /// bodies and gives ON[A,B], the third sees no change and stays silent. In the fourth A has
    /// gone and C has come, which gives OFF[A] and then ON[C], leaving B and C active.
    /// </summary>
    [Fact]
    public void New_targets_mode_announces_each_arrival_once_and_each_departure_before_the_arrivals_of_the_same_check()
    {
        var a = Body("A", Away);
        var b = Body("B", Away);
        var c = Body("C", Away);
        Listen();
        Assert.Equal(VUKTriggerType.FiresOnAndOff, trigger.TriggerType);

        EngineLoop.Step();
        a.Transform.Position = new Vector3(1, 0, 0);
        b.Transform.Position = new Vector3(-1, 0, 0);
        EngineLoop.Step();
        EngineLoop.Step();
        a.Transform.Position = Away;
        c.Transform.Position = new Vector3(0, 1, 0);
        EngineLoop.Step();

        Assert.Equal(new[] { "OFF[]", "ON[A,B]", "OFF[A]", "ON[C]" }, journal.Lines);
        Assert.Equal(new[] { b, c }, trigger.active);
    }

    /// <summary>
    /// Here the lines follow the state of the group and not its members. A arriving turns it on, B
    /// joining adds no line because it is already on, and both leaving gives a single OFF[]
    /// although two checks find the range empty.
    /// </summary>
    [Fact]
    public void Whole_group_mode_turns_on_with_everything_in_range_and_off_with_an_empty_list_once_the_range_empties()
    {
        var a = Body("A", Away);
        var b = Body("B", new Vector3(1, 0, 0));
        a.Transform.Position = Away;
        b.Transform.Position = Away;
        Listen(newTargets: false);
        Assert.Equal(VUKTriggerType.TargetedTrigger, trigger.TriggerType);

        EngineLoop.Step();
        a.Transform.Position = new Vector3(1, 0, 0);
        EngineLoop.Step();
        b.Transform.Position = new Vector3(-1, 0, 0);
        EngineLoop.Step();
        EngineLoop.Step();
        a.Transform.Position = b.Transform.Position = Away;
        EngineLoop.Step();
        EngineLoop.Step();

        Assert.Equal(new[] { "OFF[]", "ON[A]", "OFF[]" }, journal.Lines);
        Assert.Empty(trigger.active!);
    }

    /// <summary>
    /// Arrivals and departures are counted per collider. The second sphere's centre lies at
    /// (1,1,0), about 1.41 from the owner, so both are in range. Moved to (1,10,0) it drops out,
    /// one of the two Twin entries is removed, and the last step adds no third fire.
    /// </summary>
    [Fact]
    public void An_object_with_two_colliders_in_range_arrives_twice_and_leaves_once_when_one_collider_goes()
    {
        var twin = Body("Twin", new Vector3(1, 0, 0));
        var second = twin.AddComponent<SphereCollider>();
        second.Radius = 0.5f;
        second.Center = new Vector3(0, 1, 0);
        Listen();
        EngineLoop.Step();
        Assert.Equal(new[] { "ON[Twin,Twin]" }, journal.Lines);
        Assert.Equal(new[] { twin, twin }, trigger.active);

        // One collider out of range, the other still in.
        second.Center = new Vector3(0, 10, 0);
        EngineLoop.Step();
        Assert.Equal("OFF[Twin]", journal.Lines.Last());
        Assert.Equal(new[] { twin }, trigger.active);
        EngineLoop.Step();
        Assert.Equal(2, journal.Fires.Count);
    }

    /// <summary>
    /// The 25 discs lie between x = 0 and x = 0.24, so they all touch the circle around the owner,
    /// but the 2D result holds twenty. The second position then adds the sphere, which makes 21
    /// names in one fire.
    /// </summary>
    [Fact]
    public void Every_position_searches_both_worlds_and_the_2D_search_sees_at_most_twenty_colliders()
    {
        var other = new GameObject("Other");
        other.Transform.Position = new Vector3(10, 0, 0);
        trigger.target = new VUKTargetPosition(VUKTargetType.Targeted);
        // One unit from Other but about ten from the owner, so it can be found only if the second
        // position is searched too.
        Body("Sphere", new Vector3(10, 1, 0));
        for (var i = 0; i < 25; i++) Disc("Disc" + i, new Vector3(0.01f * i, 0, 0));
        trigger.triggerForNewTargets = new BoolValue(true);
        trigger.StartListening(new VUKContext(owner) { targets = { owner, other } }, journal.Hear);

        EngineLoop.Step();

        var names = Assert.Single(journal.Fires).Names;
        Assert.Equal(21, names.Length);
        Assert.Equal(Enumerable.Range(0, 20).Select(i => "Disc" + i).Append("Sphere"), names);
        Assert.Equal(ProximityTrigger.MaxColliders2D, trigger.collisions!.Length);
        Assert.True(trigger.filter.UseLayerMask);
    }

    /// <summary>
    /// The three bodies are in range and carry the tag, so the collide target alone would let them
    /// all through. Only the exclusion by name can keep Excluded out of the line.
    /// </summary>
    [Fact]
    public void Excluded_objects_never_count_and_a_collide_target_keeps_only_its_objects()
    {
        Body("Kept", new Vector3(1, 0, 0));
        Body("Excluded", new Vector3(-1, 0, 0));
        var stranger = Body("Stranger", new Vector3(0, 1, 0));
        stranger.Tag = "Respawn";
        GameObject.Find("Kept")!.Tag = "Respawn";
        trigger.excludeTarget = new VUKTarget(VUKTargetType.Named, "Excluded");
        trigger.collideTarget = new VUKTarget(VUKTargetType.Tagged, "Respawn");
        GameObject.Find("Excluded")!.Tag = "Respawn";
        Listen();

        EngineLoop.Step();
        Assert.Equal(new[] { "ON[Kept,Stranger]" }, journal.Lines);

        // The body does not move. Losing the tag is enough, because the collide target is resolved
        // again at each check.
        stranger.Tag = "Untagged";
        EngineLoop.Step();
        // No longer among the collide target's objects: as good as gone.
        Assert.Equal("OFF[Stranger]", journal.Lines.Last());
    }

    [Fact]
    public void The_layer_mask_limits_both_searches()
    {
        var sphere = Body("Sphere", new Vector3(1, 0, 0));
        var disc = Disc("Disc", new Vector3(-1, 0, 0));
        sphere.Layer = disc.Layer = 4;
        Body("Plain", new Vector3(0, 1, 0));
        // Clears bit 4 and leaves the other bits set, so the sphere and the disc on layer 4 are
        // skipped, one in each world, while Plain is found.
        trigger.layerMask = new LayerMaskValue(~(1 << 4));
        Listen();
        EngineLoop.Step();
        Assert.Equal(new[] { "ON[Plain]" }, journal.Lines);
    }

    [Fact]
    public void Every_frame_checking_starts_with_the_next_frame()
    {
        var a = Body("A", Away);
        Listen(frequency: 0f);
        Assert.Empty(journal.Fires);
        EngineLoop.Step();
        Assert.Equal(new[] { "OFF[]" }, journal.Lines);
        a.Transform.Position = Vector3.Zero;
        EngineLoop.Step();
        Assert.Equal(new[] { "OFF[]", "ON[A]" }, journal.Lines);
    }

    /// <summary>
    /// The loop is stepped in sixtieths of a second, and the period is counted in scaled time. Half
    /// a second takes 30 steps at scale 1 and 15 at scale 2.
    /// </summary>
    [Theory]
    [InlineData(1f, 30)]
    [InlineData(2f, 15)]
    public void A_period_checks_at_once_and_then_every_period_of_game_time(float timeScale, int framesPerCheck)
    {
        Time.TimeScale = timeScale;
        var a = Body("A", Away);
        Listen(frequency: 0.5f);
        Assert.Equal(new[] { "OFF[]" }, journal.Lines);

        a.Transform.Position = Vector3.Zero;
        // Stays at -1 if the arrival goes unnoticed within 60 frames, which fails the range check
        // below.
        var noticed = -1;
        for (var frame = 1; frame <= 60 && noticed < 0; frame++)
        {
            EngineLoop.Step(1f / 60f);
            if (journal.Fires.Count == 2) noticed = frame;
        }
        // The extra frame leaves room for rounding in the summed steps, which can push the check
        // one frame later.
        Assert.InRange(noticed, framesPerCheck, framesPerCheck + 1);
    }

    /// <summary>
    /// A body sits right at the owner, so a single check would give a line. Not even the OFF[] of a
    /// first check appears, yet the trigger still counts as listening.
    /// </summary>
    [Theory]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    public void A_negative_frequency_never_checks(float frequency)
    {
        Body("A", Vector3.Zero);
        Listen(frequency: frequency);
        EngineLoop.RunFrames(90);
        Assert.Empty(journal.Fires);
        Assert.True(trigger.IsListening);
    }

    [Fact]
    public void Stopping_ends_the_period_loop_and_clears_the_announced_objects()
    {
        Body("A", Vector3.Zero);
        // With a positive period the first check runs inside this call, so ON[A] is in the journal
        // before any step.
        var listening = Listen(frequency: 0.25f);
        Assert.Equal(new[] { "ON[A]" }, journal.Lines);

        trigger.StopListening();
        Assert.Null(trigger.active);
        // Stopping resolves the deferred that StartListening returned, with the state and objects
        // of the last announcement, although the active list has been cleared by then.
        var results = Assert.IsType<TriggerResults>(listening.result);
        Assert.True(results.state);
        Assert.Equal(new[] { "A" }, results.targets!.Select(t => t.Name));
        EngineLoop.Advance(2);
        Assert.Single(journal.Fires);
    }

    [Fact]
    public void A_fire_once_trigger_stops_at_its_first_announcement_even_in_the_middle_of_a_check()
    {
        var a = Body("A", Vector3.Zero);
        Listen();
        EngineLoop.Step();
        // Set only after ON[A] has been announced, since otherwise that first line would already
        // have stopped the trigger. The next check holds both a departure and an arrival, and
        // departures go first.
        trigger.fireOnce = true;
        a.Transform.Position = Away;
        Body("B", Vector3.Zero);
        EngineLoop.Step();
        // The departure stopped it; the arrival of the same check was not announced.
        Assert.Equal(new[] { "ON[A]", "OFF[A]" }, journal.Lines);
        Assert.False(trigger.IsListening);
        EngineLoop.Step();
        Assert.Equal(2, journal.Fires.Count);
    }

    /// <summary>
    /// A missing mode counts as whole-group mode, as the trigger type shows. The first check finds
    /// nothing and gives OFF[], and the later frames repeat that state without a line.
    /// </summary>
    [Fact]
    public void Fields_a_scene_left_empty_search_nothing_and_fire_only_the_first_check()
    {
        Body("A", Vector3.Zero);
        trigger.target = null!;
        trigger.radius = null!;
        trigger.layerMask = null!;
        trigger.excludeTarget = null!;
        trigger.collideTarget = null!;
        trigger.triggerForNewTargets = null!;
        trigger.checkFrequency = null!;
        trigger.StartListening(new VUKContext(owner), journal.Hear);
        Assert.Equal(VUKTriggerType.TargetedTrigger, trigger.TriggerType);
        EngineLoop.RunFrames(3);
        Assert.Equal(new[] { "OFF[]" }, journal.Lines);
    }

    /// <summary>
    /// NaN needs its own case because NaN &lt;= 0 is false, so a plain comparison would let it pass
    /// without a warning.
    /// </summary>
    [Theory]
    [InlineData(0f, true)]
    [InlineData(-1f, true)]
    [InlineData(float.NaN, true)]
    [InlineData(0.1f, false)]
    public void Validation_warns_about_a_radius_that_finds_nothing(float radius, bool warned)
    {
        trigger.radius = new FloatValue(radius);
        var results = trigger.Validate();
        Assert.Equal(warned, results.Any(r => r.name == "radius" && r.message == "Radius should not be less than or equal to 0."));

        // A referenced radius is only known at run time.
        trigger.radius = new FloatValue(VUKTargetType.Global) { referenceName = "Reach" };
        Assert.DoesNotContain(trigger.Validate(), r => r.name == "radius");
    }

    [Fact]
    public void Validation_warns_about_a_target_of_type_none_after_the_field_checks()
    {
        trigger.target = new VUKTargetPosition(VUKTargetType.None);
        trigger.collideTarget = new VUKTarget(VUKTargetType.Tagged, "");
        var results = trigger.Validate();
        var collide = results.FindIndex(r => r.name == "collideTarget");
        var target = results.FindIndex(r => r.name == "target" && r.message == "No target is specified, nothing will happen.");
        // Proves both presence and order. A missing collideTarget result gives -1, below the lower
        // bound, and a missing target result makes the upper bound -2, which no index can meet.
        Assert.InRange(collide, 0, target - 1);
        Assert.Equal(ValidationResultType.Warning, results[target].type);
    }
}
