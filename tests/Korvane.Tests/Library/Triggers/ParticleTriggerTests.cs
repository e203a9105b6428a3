/*
 * Checks the trigger that reacts to a particle system's zone reports, and the triggers and
 * conditions that read a system's state, count or time. System builds a silent system, At places
 * particles with known motion and Zone lists a box with the systems, so each step has a result
 * that can be worked out by hand. ParticleTriggerOnHolder starts the zone trigger and records both
 * the fires and the lists it stores. The others are started with Listen and judge their systems as
 * the engine steps, while conditions are asked directly through DoCheck. Targets without a
 * particle system are left out of the tally.
 */
using System.Numerics;
using Korvane.Engine;
using Korvane.Tests.Runtime.Containers;
using Korvane.VUK;
using Korvane.VUK.Values;

namespace Korvane.Tests.Library.Triggers;

/// <summary>The particle trigger on zone reports, and the polling particle triggers and conditions.</summary>
public sealed class ParticleTriggerTests
{
    /// <summary>
    /// Seconds per engine step. A particle with velocity 10 moves 1 unit per step, and one with
    /// velocity 6 moves 0.6.
    /// </summary>
    private const float Step = 0.1f;
    private readonly GameObject owner;
    private readonly Journal journal = new();

    public ParticleTriggerTests()
    {
        EngineLoop.Reset();
        owner = new GameObject("Owner");
    }

    /// <summary>A system that plays without emitting, in world space, with no shape: particles go only where they are put.</summary>
    private static ParticleSystem System(string name, string tag = "Respawn")
    {
        var go = new GameObject(name) { Tag = tag };
        // The object stays inactive while the component is added and configured, so the system
        // first wakes with these settings, PlayOnAwake = false among them, and not with its
        // defaults.
        go.SetActive(false);
        var ps = go.AddComponent<ParticleSystem>();
        ps.Main.PlayOnAwake = false;
        // Far longer than any test here simulates, so emitted particles do not die in the middle
        // and change a count.
        ps.Main.StartLifetime = 10f;
        ps.Main.StartSpeed = 0f;
        ps.Main.StartSize = 0.1f;
        ps.Main.SimulationSpace = ParticleSystemSimulationSpace.World;
        ps.Shape.Enabled = false;
        ps.Emission.RateOverTime = 0f;
        ps.UseAutoRandomSeed = false;
        go.SetActive(true);
        return ps;
    }

    private static Particle At(float x, float vx) =>
        new() { Position = new Vector3(x, 0, 0), Velocity = new Vector3(vx, 0, 0), RemainingLifetime = 10f, StartLifetime = 10f, Size = 0.1f, StartSize = 0.1f };

    /// <summary>A trigger box from x = −1 to 1 around <paramref name="x"/>, listed as a zone of each system.</summary>
    private static BoxCollider Zone(float x, params ParticleSystem[] systems)
    {
        var go = new GameObject("Zone");
        go.Transform.Position = new Vector3(x, 0, 0);
        var box = go.AddComponent<BoxCollider>();
        box.Size = new Vector3(2, 2, 2);
        box.IsTrigger = true;
        // A system reports only on colliders listed in its own trigger module, so the box has to
        // be added to each one.
        foreach (var s in systems) s.Trigger.AddCollider(box);
        return box;
    }

    private T Make<T>() where T : VUKTrigger => Tree.Add<T>(owner, typeof(T).Name);

    private void Listen(VUKTrigger trigger) => trigger.StartListening(new VUKContext(owner), journal.Hear);

    private static VUKTarget Tagged(string tag = "Respawn") => new(VUKTargetType.Tagged, tag);

    /// <summary>
    /// Starts listening itself, so callers must not call Listen as well. Systems should be in place
    /// beforehand, since the trigger prepares the systems it finds when it starts.
    /// </summary>
    private (ParticleTrigger Trigger, List<List<Particle>> Written) ParticleTriggerOnHolder(ParticleTriggerType type)
    {
        var holder = owner.AddComponent<ValueHolder>();
        holder["caught"] = new ParticleListValue();
        var trigger = Make<ParticleTrigger>();
        trigger.target = Tagged();
        trigger.triggerType = type;
        trigger.storeIn = new ValueReference(VUKTargetType.Owner) { referenceName = "caught" };
        var written = new List<List<Particle>>();
        trigger.StartListening(new VUKContext(owner), (t, state, targets) =>
        {
            journal.Hear(t, state, targets);
            // Reads the holder during the fire, so entry i is the list stored when fire i was
            // heard. The reference is kept without copying, which lets tests notice a list that is
            // reused or altered later.
            written.Add((List<Particle>)holder["caught"]!.GetGenericValue(new VUKContext(owner))!);
        });
        return (trigger, written);
    }

    /// <summary>
    /// Gives what the holder contains now, for comparison with the lists recorded at each fire.
    /// </summary>
    private static List<Particle> Held(ParticleTrigger trigger, GameObject owner) =>
        (List<Particle>)owner.GetComponent<ValueHolder>()!["caught"]!.GetGenericValue(new VUKContext(owner))!;

    [Fact]
    public void Enter_exit_writes_a_list_of_its_own_for_each_kind_and_fires_on_then_off()
    {
        var sparks = System("Sparks");
        Zone(0f, sparks);
        sparks.Play();
        // The box spans -1 to 1. Step 1 moves the particles to -1.5 and 0.6: the second enters, as
        // a newly placed particle does not yet count as inside. Step 2 gives -0.5 and 1.2: the
        // first enters and the second leaves. Step 3 gives 0.5 and 1.8, where neither changes
        // sides.
        sparks.SetParticles(new[] { At(-2.5f, 10f), At(0f, 6f) });
        var (trigger, written) = ParticleTriggerOnHolder(ParticleTriggerType.enterExit);
        Assert.True(sparks.Trigger.Enabled);
        // Starting the trigger configures the module: the two watched kinds call back and the
        // other two are ignored.
        Assert.Equal((ParticleSystemOverlapAction.Callback, ParticleSystemOverlapAction.Callback), (sparks.Trigger.Enter, sparks.Trigger.Exit));
        Assert.Equal((ParticleSystemOverlapAction.Ignore, ParticleSystemOverlapAction.Ignore), (sparks.Trigger.Inside, sparks.Trigger.Outside));

        EngineLoop.Step(Step); // the second particle enters
        EngineLoop.Step(Step); // the first enters while the second leaves
        Assert.Equal(new[] { "ON[Sparks]", "ON[Sparks]", "OFF[Sparks]" }, journal.Lines);
        Assert.Equal(new[] { 0.6f, -0.5f, 1.2f }, written.Select(w => MathF.Round(Assert.Single(w).Position.X, 3)));
        // Entering and leaving are queried in the same step. With one shared list, the exit query
        // would overwrite the entering particles that a listener had just been given.
        Assert.NotSame(written[1], written[2]);
        Assert.Equal(-0.5f, MathF.Round(written[1][0].Position.X, 3)); // the entering list survived the next query

        EngineLoop.Step(Step); // nothing enters or leaves: no report
        Assert.Equal(3, journal.Fires.Count);
        // A step without a report leaves the stored value alone, so the holder still has the list
        // from the last fire.
        Assert.Same(written[2], Held(trigger, owner));
    }

    [Fact]
    public void Inside_outside_fires_again_at_every_step_with_particles_of_a_kind()
    {
        var sparks = System("Sparks");
        Zone(0f, sparks);
        sparks.Play();
        // Neither particle moves: one stays inside at 0, the other outside at 5. Each step fires
        // ON for the inside kind and then OFF for the outside kind, so two steps give four fires.
        sparks.SetParticles(new[] { At(0f, 0f), At(5f, 0f) });
        var (_, written) = ParticleTriggerOnHolder(ParticleTriggerType.insideOutside);
        Assert.Equal((ParticleSystemOverlapAction.Callback, ParticleSystemOverlapAction.Callback), (sparks.Trigger.Inside, sparks.Trigger.Outside));
        EngineLoop.Step(Step);
        EngineLoop.Step(Step);
        Assert.Equal(new[] { "ON[Sparks]", "OFF[Sparks]", "ON[Sparks]", "OFF[Sparks]" }, journal.Lines);
        Assert.Equal(new[] { 0f, 5f, 0f, 5f }, written.Select(w => Assert.Single(w).Position.X));
    }

    [Fact]
    public void One_systems_report_queries_every_watched_system_and_an_empty_query_writes_nothing()
    {
        var first = System("First");
        var second = System("Second");
        Zone(0f, first, second);
        first.Play();
        second.Play();
        first.SetParticles(new[] { At(0f, 0f) });
        var (trigger, written) = ParticleTriggerOnHolder(ParticleTriggerType.enterExit);
        EngineLoop.Step(Step); // only the first reports
        Assert.Equal(new[] { "ON[First]" }, journal.Lines);

        second.SetParticles(new[] { At(0.2f, 0f) });
        EngineLoop.Step(Step); // only the second has news, yet the first is asked again
        Assert.Equal(new[] { "ON[First]", "ON[Second]" }, journal.Lines);
        // First's particle is already inside, so its second query finds nobody entering. That
        // empty result must neither fire nor replace the list stored for Second.
        Assert.Same(written[^1], Held(trigger, owner));
    }

    [Fact]
    public void A_destroyed_system_stops_replaying_its_last_report()
    {
        var first = System("First");
        var second = System("Second");
        Zone(0f, first, second);
        first.Play();
        second.Play();
        first.SetParticles(new[] { At(0f, 0f) });
        ParticleTriggerOnHolder(ParticleTriggerType.enterExit);
        EngineLoop.Step(Step);
        // Destroyed after its report and before Second's. Second's report makes the trigger query
        // the systems it watches, and a destroyed one left among them could hand back its old
        // particles and be heard as a second ON[First].
        EngineObject.Destroy(first.GameObject);
        second.SetParticles(new[] { At(0.2f, 0f) });
        EngineLoop.Step(Step);
        Assert.Equal(new[] { "ON[First]", "ON[Second]" }, journal.Lines);
    }

    [Fact]
    public void Stop_ignores_every_reaction_keeps_the_module_enabled_and_reports_no_targets()
    {
        var sparks = System("Sparks");
        var plain = new GameObject("Plain") { Tag = "Respawn" };
        Zone(0f, sparks);
        sparks.Play();
        sparks.SetParticles(new[] { At(0f, 0f) });
        var (trigger, _) = ParticleTriggerOnHolder(ParticleTriggerType.enterExit);
        // Both objects bear the tag, but only the one with a particle system is watched, and only
        // it is given a listener component.
        Assert.Single(trigger.systems!);
        Assert.Null(plain.GetComponent<ParticleListener>());
        Assert.NotNull(sparks.GetComponent<ParticleListener>());
        // Kept before stopping, because the result is to be read from this very deferred once
        // StopListening has settled it.
        var listening = trigger.listenDeferred!;
        EngineLoop.Step(Step);
        trigger.StopListening();

        var module = sparks.Trigger;
        Assert.True(module.Enabled);
        Assert.All(new[] { module.Enter, module.Exit, module.Inside, module.Outside }, a => Assert.Equal(ParticleSystemOverlapAction.Ignore, a));
        var results = Assert.IsType<TriggerResults>(listening.result);
        // Null even though an ON with a target was heard before: stopping does not hand back the
        // last matches.
        Assert.Null(results.targets);
        Assert.False(sparks.GetComponent<ParticleListener>()!.HasSubscribers(ParticleListener.PARTICLE_TRIGGER_EVENT));
    }

    [Fact]
    public void A_particle_trigger_left_bare_by_its_scene_watches_its_owner_and_stores_nowhere()
    {
        // Neither target nor storeIn is set. The trigger must fall back to its owner and still
        // fire although there is nowhere to store the particles.
        var trigger = Make<ParticleTrigger>();
        var sparks = owner.AddComponent<ParticleSystem>();
        sparks.Main.PlayOnAwake = false;
        sparks.Emission.RateOverTime = 0f;
        // Centred on the trigger's own position, so that the particle placed at 0 lies within the
        // box.
        Zone(trigger.Transform.Position.X, sparks);
        sparks.Play();
        sparks.SetParticles(new[] { At(0f, 0f) });
        Listen(trigger);
        EngineLoop.Step(Step);
        Assert.Equal(new[] { "ON[Owner]" }, journal.Lines);
    }

    // --- polling triggers ---

    [Fact]
    public void Alive_trigger_with_any_fires_on_once_with_the_alive_systems_and_off_when_none_is()
    {
        var a = System("A");
        var b = System("B");
        var trigger = Make<ParticleSystemAliveTrigger>();
        trigger.target = Tagged();
        trigger.evaluationRequirement = EvaluationRequirement.Any;
        Listen(trigger);
        Assert.Empty(journal.Fires); // no check at start
        EngineLoop.Step(Step);
        Assert.Empty(journal.Fires);

        a.Play();
        EngineLoop.Step(Step);
        Assert.Equal(new[] { "ON[A]" }, journal.Lines);
        // A second living system keeps Any satisfied, so nothing new fires, although the trigger's
        // list now names both.
        b.Play();
        EngineLoop.Step(Step);
        Assert.Single(journal.Fires);
        Assert.Equal(new[] { "A", "B" }, journal.Fires[0].Targets!.Select(t => t.Name)); // the list is refilled in place

        // With no particles left to wait for, a stopped system is no longer alive at the next
        // step. Both have to stop before Any fails.
        a.Stop();
        b.Stop();
        EngineLoop.Step(Step);
        // The first line still reads ON[A] although the list behind it has changed since, so the
        // journal writes its text at the moment of hearing. For past targets rely on Lines, not on
        // Fires.
        Assert.Equal(new[] { "ON[A]", "OFF[]" }, journal.Lines);
        Assert.Same(journal.Fires[0].Targets, journal.Fires[1].Targets);

        var listening = trigger.listenDeferred!;
        trigger.StopListening();
        Assert.Null(Assert.IsType<TriggerResults>(listening.result).targets);
    }

    [Theory]
    [InlineData(EvaluationRequirement.None, 0, true)]  // nothing passes: the zero value fires ON
    [InlineData(EvaluationRequirement.None, 1, false)]
    [InlineData(EvaluationRequirement.One, 1, true)]
    [InlineData(EvaluationRequirement.One, 2, false)]
    [InlineData(EvaluationRequirement.All, 2, true)]
    [InlineData(EvaluationRequirement.All, 1, false)]
    public void Playing_trigger_judges_its_requirement_over_the_tested_systems(EvaluationRequirement requirement, int playing, bool on)
    {
        var systems = new[] { System("A"), System("B") };
        for (var i = 0; i < playing; i++) systems[i].Play();
        var trigger = Make<ParticleSystemPlayingTrigger>();
        trigger.target = Tagged();
        trigger.evaluationRequirement = requirement;
        Listen(trigger);
        EngineLoop.Step(Step);
        // The trigger starts in the off state, so a requirement that is not met at the first poll
        // stays silent instead of firing OFF. Rows marked false therefore expect no fire at all.
        Assert.Equal(on ? 1 : 0, journal.Fires.Count);
    }

    [Theory]
    [InlineData(EvaluationRequirement.None, true)]
    [InlineData(EvaluationRequirement.All, true)]
    [InlineData(EvaluationRequirement.One, false)]
    [InlineData(EvaluationRequirement.Any, false)]
    public void Targets_without_systems_are_judged_over_zero(EvaluationRequirement requirement, bool on)
    {
        // Found by the tag but without a system, so the tally is 0 of 0: None and All hold, One
        // and Any do not. The trigger and its matching condition have to agree on this.
        new GameObject("Bare") { Tag = "Respawn" };
        var trigger = Make<ParticleSystemEmittingTrigger>();
        trigger.target = Tagged();
        trigger.evaluationRequirement = requirement;
        Listen(trigger);
        EngineLoop.Step(Step);
        Assert.Equal(on ? new[] { "ON[]" } : Array.Empty<string>(), journal.Lines);

        var condition = Tree.Add<ParticleSystemEmittingCondition>(owner, "condition");
        condition.target = Tagged();
        condition.evaluationRequirement = requirement;
        Assert.Equal(on, condition.DoCheck(new VUKContext(owner), new List<GameObject>()).result);
    }

    /// <summary>
    /// InRange asks whether |particles - count| is strictly below range: 12 gives 2 &lt; 3, while
    /// 13 and 7 both give 3. In the int.MinValue rows the true distance from 3 is 2147483651,
    /// beyond int.MaxValue. In 32 bits it would wrap to -2147483645, making GreaterThan fail and
    /// InRange pass, both the opposite of what is expected.
    /// </summary>
    [Theory]
    [InlineData(ComparisonType.InRange, 10, 3, 12, true)]
    [InlineData(ComparisonType.InRange, 10, 3, 13, false)] // strict
    [InlineData(ComparisonType.InRange, 10, 3, 7, false)]
    [InlineData(ComparisonType.GreaterThanOrEqualTo, 10, 0, 10, true)]
    [InlineData(ComparisonType.LessThanOrEqualTo, 10, 0, 11, false)]
    [InlineData(ComparisonType.GreaterThan, 10, 0, 10, false)]
    [InlineData(ComparisonType.LessThan, 10, 0, 9, true)]
    [InlineData(ComparisonType.Equal, 4, 0, 4, true)]
    [InlineData(ComparisonType.NotEqual, 4, 0, 4, false)]
    [InlineData(ComparisonType.None, 4, 100, 4, false)] // None never passes
    [InlineData(ComparisonType.GreaterThan, int.MinValue, 0, 3, true)]
    [InlineData(ComparisonType.InRange, int.MinValue, int.MaxValue, 3, false)] // |3 − MIN| does not wrap
    [InlineData(ComparisonType.InRange, int.MinValue, int.MaxValue, 0, false)]
    public void Particle_count_compares_as_its_table_says(ComparisonType type, int count, int range, int particles, bool passes)
    {
        var sparks = System("Sparks");
        // Adds the particles at once, and with the emission rate at 0 nothing else changes the
        // number. The short step later on is far below their lifetime, so the count is exact when
        // the trigger reads it.
        sparks.Emit(particles);
        var trigger = Make<ParticleCountTrigger>();
        trigger.target = Tagged();
        trigger.comparisonType = type;
        trigger.count = new IntegerValue(count);
        trigger.range = new IntegerValue(range);
        trigger.evaluationRequirement = EvaluationRequirement.Any;
        Listen(trigger);
        EngineLoop.Step(0.01f);
        Assert.Equal(passes, journal.Fires.Count == 1);

        var condition = Tree.Add<ParticleCountCondition>(owner, "condition");
        condition.target = Tagged();
        condition.comparisonType = type;
        condition.count = new IntegerValue(count);
        condition.range = new IntegerValue(range);
        condition.evaluationRequirement = EvaluationRequirement.Any;
        var found = new List<GameObject>();
        Assert.Equal(passes, condition.DoCheck(new VUKContext(owner), found).result);
        // This condition does not hand out its matches, even when it passes, unlike the conditions
        // on enabled state, layer or tag.
        Assert.Empty(found);
    }

    [Fact]
    public void Playback_time_compares_exactly_for_equal_and_within_range_otherwise()
    {
        var sparks = System("Sparks");
        sparks.Play();
        EngineLoop.Step(0.25f);
        var equal = Make<ParticleSystemTimeTrigger>();
        equal.target = Tagged();
        equal.comparisonType = ComparisonType.Equal;
        // Lies 0.0001 beyond the current time of 0.25. The playback then advances in steps of 0.1
        // and never lands on it, so an Equal without tolerance stays silent.
        equal.time = new FloatValue(sparks.Time + 1e-4f);
        equal.evaluationRequirement = EvaluationRequirement.Any;
        var near = Make<ParticleSystemTimeTrigger>();
        near.target = Tagged();
        near.comparisonType = ComparisonType.InRange;
        // With range 0.5 the time must lie strictly between 0.5 and 1.5. Steps reach 0.35, 0.45
        // and then 0.55, where |0.55 - 1| = 0.45 passes. The run ends at 1.25, still within range,
        // so there is one ON and no OFF.
        near.time = new FloatValue(1f);
        near.range = new FloatValue(0.5f);
        near.evaluationRequirement = EvaluationRequirement.Any;
        // A separate journal keeps the two triggers apart, as the other one must be shown to have
        // heard nothing.
        var heardNear = new Journal();
        Listen(equal);
        near.StartListening(new VUKContext(owner), heardNear.Hear);
        for (var i = 0; i < 10; i++) EngineLoop.Step(0.1f); // 0.25 .. 1.25 s
        Assert.Empty(journal.Fires);
        Assert.Equal(new[] { "ON[Sparks]" }, heardNear.Lines);
    }

    [Fact]
    public void Conditions_count_systems_by_state_and_ignore_objects_without_one()
    {
        var playing = System("Playing");
        var paused = System("Paused");
        new GameObject("Bare") { Tag = "Respawn" };
        playing.Play();
        paused.Play();
        paused.Pause();
        EngineLoop.Step(Step);
        // Written against the shared base class, which declares the target and the requirement, so
        // one helper serves every state condition.
        bool Check<T>(EvaluationRequirement requirement) where T : ParticleSystemCondition
        {
            var c = Tree.Add<T>(owner, typeof(T).Name);
            c.target = Tagged();
            c.evaluationRequirement = requirement;
            return (bool)c.DoCheck(new VUKContext(owner), new List<GameObject>()).result!;
        }
        Assert.True(Check<ParticleSystemPausedCondition>(EvaluationRequirement.One));
        // One needs exactly one, so this also proves that the paused system does not count as
        // playing. It does count as alive in the next check.
        Assert.True(Check<ParticleSystemPlayingCondition>(EvaluationRequirement.One));
        Assert.True(Check<ParticleSystemAliveCondition>(EvaluationRequirement.All)); // two of two systems; the bare object is not counted
        Assert.False(Check<ParticleSystemEmittingCondition>(EvaluationRequirement.All));
    }

    [Fact]
    public void Polling_triggers_and_conditions_left_bare_by_their_scene_read_their_defaults()
    {
        var trigger = Make<ParticleCountTrigger>();
        owner.AddComponent<ParticleSystem>().Main.PlayOnAwake = false;
        // The only field set. Target, comparison and count keep their defaults, which must amount
        // to the owner, Equal and 0 for the ON to be heard.
        trigger.evaluationRequirement = EvaluationRequirement.Any;
        Listen(trigger);
        EngineLoop.Step(Step); // the owner's empty system: Equal to a count of 0
        Assert.Equal(new[] { "ON[Owner]" }, journal.Lines);
    }

    [Fact]
    public void Validation_warns_about_a_target_of_type_none_after_the_field_checks()
    {
        const string message = "Target is set to None and therefore this action won't do anything.";
        VUKComponent[] components =
        {
            Make<ParticleTrigger>(), Make<ParticleCountTrigger>(), Make<ParticleSystemTimeTrigger>(), Make<ParticleSystemAliveTrigger>(),
            Tree.Add<ParticleCountCondition>(owner, "c"), Tree.Add<ParticleSystemPausedCondition>(owner, "p"),
        };
        foreach (var c in components)
        {
            // The list mixes triggers and conditions typed only as VUKComponent, so the field is
            // reached by name. GetField also finds inherited public fields, but returns null if
            // the field is renamed, and this line would then throw.
            c.GetType().GetField("target")!.SetValue(c, new VUKTarget(VUKTargetType.None));
            // Exactly one result may carry this text. Other results from the field checks are
            // allowed, so the components need not be valid otherwise.
            var warning = Assert.Single(c.Validate(), r => r.message == message);
            Assert.Equal("target", warning.name);
        }
    }
}
