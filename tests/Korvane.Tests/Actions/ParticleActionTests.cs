/*
 * Runs the particle actions against small, predictable particle systems and checks the systems'
 * state afterwards. System builds a stopped one, With passes the objects to act on through the run
 * context, and EngineLoop moves time on where live particles are needed. The reverting actions
 * record a state for each system in Run and give it back in Stop, so those tests mix systems in
 * different states to show that each gets its own back. Clear, emit, simulate, get and set are
 * checked by their effect after a single run, and the last theory covers validation.
 */
using System.Numerics;
using Korvane.Engine;
using Korvane.VUK;
using Korvane.VUK.Values;
using static Korvane.Tests.Actions.ActionFixtures;

namespace Korvane.Tests.Actions;

/// <summary>A number read through a run context that counts how often it was read.</summary>
internal sealed class CountedFloat : FloatValue
{
    /// <summary>
    /// Goes up only for reads made through a context.
    /// </summary>
    public int reads;

    public CountedFloat(float val) : base(val)
    {
    }

    public override float GetValue(VUKContext context)
    {
        reads++;
        return base.GetValue(context);
    }
}

public class ParticleActionTests
{
    /// <summary>
    /// The tests write global variables and move engine time, so each case begins with a reset;
    /// xUnit constructs the class once per case.
    /// </summary>
    public ParticleActionTests()
    {
        EngineLoop.Reset();
    }

    /// <summary>A quiet system: made stopped, emitting ten per second for one-second lives when played.</summary>
    private static ParticleSystem System(string name, GameObject? parent = null)
    {
        var go = new GameObject(name);
        // The object is switched off before the component is added, so that PlayOnAwake can be
        // turned off before the system wakes. With an active object the setting would come too
        // late.
        go.SetActive(false);
        if (parent is not null) go.Transform.SetParent(parent.Transform, false);
        var ps = go.AddComponent<ParticleSystem>();
        ps.Main.PlayOnAwake = false;
        ps.Main.StartLifetime = 1f;
        ps.Main.StartSpeed = 0f;
        ps.Emission.RateOverTime = 10f;
        // Without an automatic seed, emission does not vary from one test run to the next.
        ps.UseAutoRandomSeed = false;
        go.SetActive(true);
        return ps;
    }

    /// <summary>
    /// Without the flag a run ends inside Run and Stop returns false, so each test of a revert
    /// starts here.
    /// </summary>
    private static T Reverting<T>() where T : VUKRevertOnStopAction
    {
        var action = Make<T>();
        action.revertOnStop = true;
        return action;
    }

    /// <summary>
    /// The record holds only whether a system was paused, not whether it was playing. The child is
    /// not a target itself; it is paused and played again through its parent.
    /// </summary>
    [Fact]
    public void Pausing_and_reverting_plays_every_system_that_was_not_paused_and_pauses_the_one_that_was()
    {
        var stopped = System("Stopped");
        var child = System("Child", stopped.GameObject);
        var paused = System("Paused");
        paused.Play();
        paused.Pause();
        var pause = Reverting<PauseParticleSystemAction>();
        pause.pause = new BoolValue(true);

        pause.Run(With(stopped.GameObject, paused.GameObject));
        Assert.True(stopped.IsPaused);
        Assert.True(child.IsPaused);
        Assert.True(pause.IsRunning);

        Assert.True(pause.Stop());
        // The stopped system was recorded as not paused, so the revert plays it.
        Assert.True(stopped.IsPlaying);
        Assert.True(child.IsPlaying);
        Assert.True(paused.IsPaused);
    }

    /// <summary>
    /// Busy was already playing, so it is not among the systems the action started and keeps
    /// playing after the revert. Idle and, through it, its child go back to not playing.
    /// </summary>
    [Fact]
    public void Playing_leaves_a_playing_system_alone_and_its_revert_stops_only_the_ones_it_started()
    {
        var idle = System("Idle");
        var child = System("Child", idle.GameObject);
        var busy = System("Busy");
        busy.Play();
        var play = Reverting<PlayParticleSystemAction>();

        play.Run(With(idle.GameObject, busy.GameObject));
        Assert.True(idle.IsPlaying);
        Assert.True(child.IsPlaying);
        // Lets the started systems really emit before the revert; half a second at ten per second
        // is about five particles.
        EngineLoop.Advance(0.5);

        play.Stop();
        Assert.False(idle.IsPlaying);
        Assert.False(child.IsPlaying);
        Assert.True(busy.IsPlaying);
    }

    /// <summary>
    /// Stopping cuts off new particles but does not clear the ones in flight. Idle was not playing
    /// when the action ran, so the revert must not start it.
    /// </summary>
    [Fact]
    public void Stopping_ends_emission_keeps_the_live_particles_and_its_revert_plays_only_what_was_playing()
    {
        var busy = System("Busy");
        busy.Play();
        EngineLoop.Advance(0.5);
        var alive = busy.ParticleCount;
        var idle = System("Idle");
        var stop = Reverting<StopParticleSystemAction>();

        stop.Run(With(busy.GameObject, idle.GameObject));
        Assert.False(busy.IsEmitting);
        Assert.Equal(alive, busy.ParticleCount);
        // Guards the comparison above, which would also hold for 0 and 0.
        Assert.True(alive > 0);

        stop.Stop();
        Assert.True(busy.IsPlaying);
        Assert.False(idle.IsPlaying);
    }

    public static TheoryData<string> Modules => new() { "collision", "trigger" };

    /// <summary>
    /// One system has the module on and the other off, and the run turns both off. Getting back
    /// true and then false shows that each system has its own record: a single shared value, or
    /// records handed back in the wrong order, would fail.
    /// </summary>
    [Theory]
    [MemberData(nameof(Modules))]
    public void A_module_switch_is_recorded_per_system_and_given_back_in_order(string module)
    {
        var on = System("On");
        var off = System("Off");
        Func<ParticleSystem, bool> enabled = module == "collision" ? s => s.Collision.Enabled : s => s.Trigger.Enabled;
        if (module == "collision") on.Collision.Enabled = true;
        else on.Trigger.Enabled = true;
        // Both arms are widened to the base type, since the rest of the test needs only Run and
        // Stop.
        VUKRevertOnStopAction action = module == "collision"
            ? Configured(Reverting<EnableParticleCollidersAction>(), a => a.enable = new BoolValue(false))
            : Configured(Reverting<EnableParticleTriggersAction>(), a => a.enable = new BoolValue(false));

        action.Run(With(on.GameObject, off.GameObject));
        Assert.False(enabled(on));
        Assert.False(enabled(off));

        action.Stop();
        Assert.True(enabled(on));
        Assert.False(enabled(off));
    }

    /// <summary>
    /// The value is read once for the whole run, not once per target, so every system gets the same
    /// time even if the source would change between reads. The stop returns each system to its own
    /// earlier time, 1 and 2.
    /// </summary>
    [Fact]
    public void The_playback_time_is_set_from_one_reading_and_given_back()
    {
        var a = System("A");
        var b = System("B");
        // A duration of ten seconds keeps the times used here, 1, 2 and 4, inside one cycle.
        a.Main.Duration = 10f;
        b.Main.Duration = 10f;
        a.Time = 1f;
        b.Time = 2f;
        var seconds = new CountedFloat(4f);
        var set = Reverting<SetParticleSystemTimeAction>();
        set.time = seconds;

        // The third object has no particle system and must be skipped without disturbing the other
        // two.
        set.Run(With(a.GameObject, b.GameObject, new GameObject("No system")));
        Assert.Equal((4f, 4f), (a.Time, b.Time));
        Assert.Equal(1, seconds.reads);

        set.Stop();
        Assert.Equal((1f, 2f), (a.Time, b.Time));
    }

    /// <summary>
    /// With revertOnStop off, nothing is kept: systems is null, the action is not running, and Stop
    /// returns false and leaves the system playing. The action reports itself as neither instant
    /// nor continuous, although its run is already called.
    /// </summary>
    [Fact]
    public void Without_revert_the_change_is_made_and_the_run_resolved_before_Run_returns()
    {
        var ps = System("Sparks");
        var play = Make<PlayParticleSystemAction>();

        var run = play.Run(With(ps.GameObject));

        Assert.True(run.called);
        Assert.False(play.IsRunning);
        Assert.False(play.IsInstant);
        Assert.False(play.IsContinuous);
        Assert.Null(play.systems);
        Assert.False(play.Stop());
        Assert.True(ps.IsPlaying);
    }

    /// <summary>
    /// A Run on a running action returns the existing run and ignores the new context, so Late is
    /// not recorded and the list stays at two.
    /// </summary>
    [Fact]
    public void Running_again_while_running_records_nothing_new_and_a_destroyed_system_is_passed_over_on_revert()
    {
        var gone = System("Gone");
        var kept = System("Kept");
        var pause = Reverting<PauseParticleSystemAction>();
        pause.pause = new BoolValue(true);
        var run = pause.Run(With(gone.GameObject, kept.GameObject));

        Assert.Same(run, pause.Run(With(System("Late").GameObject)));
        Assert.Equal(2, pause.systems!.Count);

        EngineObject.Destroy(gone.GameObject);
        // Steps the loop so that the destruction has taken effect before the revert meets the dead
        // system.
        EngineLoop.Step();
        // Capturing starts only now, so the empty log speaks for the stop alone.
        using var log = EngineLog.Capture();
        Assert.True(pause.Stop());
        Assert.Empty(log.Entries);
        Assert.True(kept.IsPlaying);
        Assert.True(run.called);
        Assert.Null(pause.systems);
    }

    /// <summary>
    /// Only the parent is targeted, and the child loses its particles with it. Playback goes on, so
    /// new particles can follow.
    /// </summary>
    [Fact]
    public void Clearing_removes_the_live_particles_of_the_system_and_its_children()
    {
        var ps = System("Sparks");
        var child = System("Child", ps.GameObject);
        ps.Play();
        EngineLoop.Advance(0.5);
        // Playing the parent also started the child; without live particles here the zero count
        // below would prove nothing.
        Assert.True(child.ParticleCount > 0);

        Make<ClearParticleSystemAction>().Run(With(ps.GameObject));

        Assert.Equal((0, 0), (ps.ParticleCount, child.ParticleCount));
        Assert.True(ps.IsPlaying);
    }

    /// <summary>
    /// Emission does not need a playing system, and it does not start one: both systems are stopped
    /// and still get their seven particles.
    /// </summary>
    [Fact]
    public void Emitting_reads_the_count_once_and_emits_it_from_every_target()
    {
        // The count is a reference, so it has to be resolved through the run context to this
        // global value.
        ValueHolder.Globals["burst"] = new IntegerValue(7);
        var a = System("A");
        var b = System("B");
        var emit = Make<EmitParticlesAction>();
        emit.count = new IntegerValue(VUKTargetType.Global) { referenceName = "burst" };

        var run = emit.Run(With(a.GameObject, b.GameObject));

        Assert.True(run.called);
        Assert.Equal((7, 7), (a.ParticleCount, b.ParticleCount));
        Assert.False(a.IsPlaying);
    }

    [Fact]
    public void Simulating_restarts_the_system_and_advances_it_by_the_time()
    {
        var ps = System("Sparks");
        // These thirty would still be alive after half a second, as lives last one second. Without
        // the clearing restart the count would be near 35 and not 5.
        ps.Emit(30);
        var simulate = Make<SimulateParticleSystemAction>();
        simulate.time = new FloatValue(0.5f);

        simulate.Run(With(ps.GameObject));

        // Half a second at ten per second from a cleared start, left paused where it got to.
        Assert.InRange(ps.ParticleCount, 4, 6);
        Assert.True(ps.IsPaused);
        Assert.Equal(0.5f, ps.Time, 3);
    }

    /// <summary>
    /// Getting stores a List of Particle in the named variable, and setting replaces a system's
    /// particles with a given list.
    /// </summary>
    [Fact]
    public void Live_particles_are_read_into_a_variable_and_written_back_into_another_system()
    {
        var source = System("Source");
        source.Emit(3);
        var empty = System("Empty");
        var get = Make<GetParticlesAction>();
        get.storeIn = new ValueReference(VUKTargetType.Global) { referenceName = "sparks" };

        get.Run(With(source.GameObject));
        var stored = ValueHolder.Globals["sparks"]!.GetGenericValue(new VUKContext()) as List<Particle>;
        Assert.NotNull(stored);
        Assert.Equal(3, stored.Count);

        var moved = stored.Select(p => { p.Position = new Vector3(5, 0, 0); return p; }).ToList();
        var target = System("Target");
        // The target starts with ten particles of its own, so ending with exactly the three moved
        // ones shows that they are replaced and not added to.
        target.Emit(10);
        var set = Make<SetParticlesAction>();
        set.particles = new ParticleListValue(moved);
        set.Run(With(target.GameObject));
        var written = new List<Particle>();
        target.GetParticles(written);
        Assert.Equal(moved, written);

        // Several systems overwrite the variable in turn: the last one's (empty) list stays.
        get.Run(With(source.GameObject, empty.GameObject));
        var last = ValueHolder.Globals["sparks"]!.GetGenericValue(new VUKContext()) as List<Particle>;
        Assert.NotNull(last);
        Assert.Empty(last);
    }

    /// <summary>
    /// A count or time of zero is reported only when it is a plain value; a referenced count is not
    /// known until the action runs, so it passes. Where both apply, the target warning comes before
    /// the one about the time. GetParticlesAction warns by default because its storeIn starts at
    /// None.
    /// </summary>
    public static TheoryData<string, string> Checks => new()
    {
        { "emit zero", "Warning count: Count must be greater than 0 for this to do anything." },
        { "emit referenced", "" },
        { "simulate zero", "Warning time: Time must be greater than 0 for this to do anything." },
        { "simulate none", "Warning target: Target is set to None and therefore this action won't do anything.|Warning time: Time must be greater than 0 for this to do anything." },
        { "get none", "Warning target: List is set to None therefore this action won't do anything." },
        { "get global", "" },
        { "pause none", "Warning target: Target is set to None and therefore this action won't do anything." },
        { "set time none", "Warning target: Target is set to None and therefore this action won't do anything." },
        { "clear none", "Warning target: Target is set to None and therefore this action won't do anything." },
        { "set particles", "" },
    };

    [Theory]
    [MemberData(nameof(Checks))]
    public void Each_check_reports_its_message_under_its_field(string name, string expected)
    {
        var none = new VUKTarget(VUKTargetType.None);
        // The last arm answers for "set particles" and for any name without an arm, so a misspelt
        // row would quietly check SetParticlesAction.
        VUKAction action = name switch
        {
            "emit zero" => Make<EmitParticlesAction>(),
            "emit referenced" => Configured(Make<EmitParticlesAction>(), a => a.count = new IntegerValue(VUKTargetType.Global) { referenceName = "n" }),
            "simulate zero" => Make<SimulateParticleSystemAction>(),
            "simulate none" => Configured(Make<SimulateParticleSystemAction>(), a => a.target = none),
            "get none" => Make<GetParticlesAction>(),
            "get global" => Configured(Make<GetParticlesAction>(), a => a.storeIn = new ValueReference(VUKTargetType.Global) { referenceName = "p" }),
            "pause none" => Configured(Make<PauseParticleSystemAction>(), a => a.target = none),
            "set time none" => Configured(Make<SetParticleSystemTimeAction>(), a => a.target = none),
            "clear none" => Configured(Make<ClearParticleSystemAction>(), a => a.target = none),
            _ => Make<SetParticlesAction>(),
        };

        var results = action.Validate().Select(r => r.type + " " + r.name + ": " + r.message);

        // Splitting an empty string gives one empty entry, not none, so a row that expects no
        // findings needs the empty array.
        Assert.Equal(expected.Length == 0 ? Array.Empty<string>() : expected.Split('|'), results);
    }

    /// <summary>
    /// Changes the action in place and hands the same instance back, so it can be configured inside
    /// an expression with its concrete type still known.
    /// </summary>
    private static T Configured<T>(T action, Action<T> change)
    {
        change(action);
        return action;
    }
}
