/*
 * Checks the life cycle, emission and modules of a particle system by driving the engine loop for
 * set times. NewSystem builds a system with known settings, the test starts it or emits by hand,
 * and EngineLoop.Step or Advance moves time on. Expected counts follow from rate, lifetime and
 * elapsed time, with a margin of one where frame boundaries decide. Zone and Listener supply the
 * trigger shape and the callback for the trigger test.
 */
using System.Numerics;

namespace Korvane.Engine.Tests.Rendering;

public sealed class ParticleSystemTests
{
    public ParticleSystemTests() => EngineLoop.Reset();

    /// <summary>
    /// Adds the component while its object is inactive, so that PlayOnAwake and the other settings
    /// are in place before activation wakes it. The base setup is ten motionless particles per
    /// second that live for 1 s, with a fixed seed so that runs repeat.
    /// </summary>
    private static ParticleSystem NewSystem(bool playOnAwake = false, Action<ParticleSystem>? configure = null, Transform? parent = null)
    {
        var go = new GameObject("ps");
        go.SetActive(false);
        if (parent is not null) go.Transform.SetParent(parent, false);
        var ps = go.AddComponent<ParticleSystem>();
        ps.Main.PlayOnAwake = playOnAwake;
        ps.Main.StartLifetime = 1f;
        ps.Main.StartSpeed = 0f;
        ps.Emission.RateOverTime = 10f;
        ps.UseAutoRandomSeed = false;
        // Runs after the base settings, so a test can override any of them, and before activation.
        configure?.Invoke(ps);
        go.SetActive(true);
        return ps;
    }

    [Fact]
    public void PlayOnAwakeEmitsAtTheConfiguredRate()
    {
        var ps = NewSystem(playOnAwake: true);
        Assert.True(ps.IsPlaying);
        Assert.True(ps.IsEmitting);
        EngineLoop.Advance(0.5);
        // 10 per second for 0.5 s gives 5, give or take one for the frame in which a particle
        // falls due.
        Assert.InRange(ps.ParticleCount, 4, 6);
        EngineLoop.Advance(1.0);
        // Lifetime 1 s at 10 per second: about ten alive at a time.
        Assert.InRange(ps.ParticleCount, 9, 11);
    }

    [Fact]
    public void StopEndsEmissionAndLetsTheLiveParticlesFinish()
    {
        var ps = NewSystem(playOnAwake: true);
        EngineLoop.Advance(0.5);
        var alive = ps.ParticleCount;
        ps.Stop();
        Assert.False(ps.IsPlaying);
        Assert.False(ps.IsEmitting);
        // Between Stop and the death of the last particle the system is neither playing nor
        // stopped, while IsAlive stays true.
        Assert.False(ps.IsStopped);
        Assert.True(ps.IsAlive());
        EngineLoop.Step();
        Assert.InRange(ps.ParticleCount, 1, alive);
        // 1.1 s outlasts the 1 s lifetime, so even a particle born just before Stop is gone.
        EngineLoop.Advance(1.1);
        Assert.Equal(0, ps.ParticleCount);
        Assert.True(ps.IsStopped);
        Assert.False(ps.IsAlive());

        ps.Play();
        // Clearing removes the particles at once, so the system counts as stopped without another
        // frame.
        ps.Stop(stopBehavior: ParticleSystemStopBehavior.StopEmittingAndClear);
        Assert.True(ps.IsStopped);
    }

    [Fact]
    public void PauseFreezesParticlesAndPlayResumes()
    {
        // The particles need a speed here: motionless ones would keep their positions even if the
        // pause failed.
        var ps = NewSystem(playOnAwake: true, configure: p => p.Main.StartSpeed = 1f);
        EngineLoop.Advance(0.3);
        ps.Pause();
        Assert.True(ps.IsPaused);
        Assert.False(ps.IsPlaying);
        var frozen = new List<Particle>();
        ps.GetParticles(frozen);
        var time = ps.Time;
        EngineLoop.Advance(0.5);
        var later = new List<Particle>();
        ps.GetParticles(later);
        Assert.Equal(frozen, later);
        Assert.Equal(time, ps.Time);
        Assert.True(ps.IsAlive());

        ps.Play();
        Assert.True(ps.IsPlaying);
        EngineLoop.Step();
        Assert.True(ps.Time > time);
    }

    [Fact]
    public void ANonLoopingSystemStopsItselfAfterItsCycleAndLastParticle()
    {
        var ps = NewSystem(configure: p =>
        {
            p.Main.Loop = false;
            p.Main.Duration = 0.5f;
        });
        ps.Play();
        // The cycle ends at 0.5 s, but particles born in it live for 1 s. The system therefore
        // still plays without emitting, and its time stays at the duration.
        EngineLoop.Advance(0.6);
        Assert.False(ps.IsEmitting);
        Assert.True(ps.IsPlaying);
        Assert.Equal(0.5f, ps.Time);
        // The last particle is born by 0.5 s and dies by 1.5 s; the total is now 1.7 s.
        EngineLoop.Advance(1.1);
        Assert.False(ps.IsPlaying);
        Assert.True(ps.IsStopped);
        Assert.False(ps.IsAlive());
    }

    [Fact]
    public void BurstsFireOncePerCycleEvenInALongFrame()
    {
        var ps = NewSystem(configure: p =>
        {
            // With no steady rate, a long lifetime and a high maximum, the particle count is the
            // number of bursts fired times five.
            p.Emission.RateOverTime = 0f;
            p.Emission.SetBursts(new ParticleSystemBurst(0.1f, 5));
            p.Main.Duration = 1f;
            p.Main.StartLifetime = 10f;
            p.Main.MaxParticles = 100;
        });
        ps.Play();
        EngineLoop.Step(0.05f);
        Assert.Equal(0, ps.ParticleCount);
        // Time goes from 0.05 to 0.15 and passes the burst at 0.1.
        EngineLoop.Step(0.1f);
        Assert.Equal(5, ps.ParticleCount);
        // Raises the cap on a frame's delta time, so that the whole 2.5 s arrives in one frame.
        Time.MaximumDeltaTime = 5f;
        EngineLoop.Step(2.5f);
        // Time runs from 0.15 to 2.65 and passes the burst again at 1.1 and 2.1, so two more
        // bursts of five join the first.
        Assert.Equal(15, ps.ParticleCount);
    }

    [Fact]
    public void EmitRespectsTheMaximumAndSetParticlesReplacesTheLiveOnes()
    {
        var ps = NewSystem(configure: p => p.Main.MaxParticles = 3);
        ps.Emit(10);
        Assert.Equal(3, ps.ParticleCount);
        // Emitting by hand adds particles without starting the system.
        Assert.False(ps.IsPlaying);

        var records = new List<Particle>();
        ps.GetParticles(records);
        var moved = records.Select(p => { p.Position = new Vector3(1, 2, 3); return p; }).ToList();
        // A particle with no lifetime left is dropped by SetParticles, which leaves two of the
        // three.
        moved[0] = moved[0] with { RemainingLifetime = 0f };
        ps.SetParticles(moved);
        ps.GetParticles(records);
        Assert.Equal(2, records.Count);
        Assert.All(records, p => Assert.Equal(new Vector3(1, 2, 3), p.Position));

        ps.Clear();
        // GetParticles empties the list it is given before filling it, so the two old records do
        // not remain.
        Assert.Equal(0, ps.GetParticles(records));
        Assert.Empty(records);
    }

    [Fact]
    public void SimulateRestartsAdvancesAndLeavesTheSystemPaused()
    {
        var ps = NewSystem(configure: p => p.Main.StartLifetime = 5f);
        // These particles must vanish: Simulate restarts the system, so only the ten or so emitted
        // during the simulated second are counted.
        ps.Emit(50);
        ps.Simulate(1f);
        Assert.True(ps.IsPaused);
        Assert.InRange(ps.ParticleCount, 9, 11);
        Assert.Equal(1f, ps.Time, 3);
        var records = new List<Particle>();
        ps.GetParticles(records);
        // The oldest particle is about 1 s old, so of its 5 s about 4 remain.
        Assert.All(records, p => Assert.True(p.RemainingLifetime <= 5f && p.RemainingLifetime > 3.9f));
    }

    [Fact]
    public void PlayStopAndClearReachChildSystemsUnlessAskedNotTo()
    {
        var parent = NewSystem();
        var child = NewSystem(parent: parent.Transform);
        parent.Play();
        Assert.True(child.IsPlaying);
        // The parent stops before any frame has run, so it holds no particles and only the child
        // keeps the hierarchy alive.
        parent.Stop(withChildren: false);
        Assert.True(child.IsPlaying);
        Assert.True(parent.IsAlive(withChildren: true));
        Assert.False(parent.IsAlive(withChildren: false));
        // Without an argument the call reaches children too, as Play did above.
        parent.Pause();
        Assert.True(child.IsPaused);
        child.Emit(2);
        parent.Clear();
        Assert.Equal(0, child.ParticleCount);
    }

    [Fact]
    public void GravityAndLifetimeModulesShapeTheParticles()
    {
        var ps = NewSystem(configure: p =>
        {
            p.Main.GravityModifier = 1f;
            p.Main.StartSize = 2f;
            p.Main.SimulationSpace = ParticleSystemSimulationSpace.World;
            p.SizeOverLifetime.Enabled = true;
            p.SizeOverLifetime.Size = AnimationCurve.Linear(0f, 1f, 1f, 0f);
            p.Shape.Enabled = false;
        });
        // The system simulates in world space with its shape off, so the particle starts at this
        // height and its position is read in world coordinates.
        ps.Transform.Position = new Vector3(0, 10, 0);
        ps.Emit(1);
        EngineLoop.Advance(0.5);
        var records = new List<Particle>();
        ps.GetParticles(records);
        var particle = Assert.Single(records);
        // Free fall at about 9.8 for 0.5 s gives a drop near 1.2 and a speed near 4.9; the looser
        // limits leave room for integration in frame steps.
        Assert.True(particle.Position.Y < 10f - 0.9f);
        Assert.True(particle.Velocity.Y < -4f);
        // At half its lifetime the curve gives 0.5, which scales the start size of 2 to about 1.
        Assert.InRange(particle.Size, 0.9f, 1.1f);
    }

    /// <summary>
    /// Treats all space beyond x = 0.5 as inside and ignores the radius, so the frame of entry
    /// depends only on the particle's centre.
    /// </summary>
    private sealed class Zone : Component, IParticleTriggerZone
    {
        public bool OverlapsParticle(Vector3 worldPosition, float radius) => worldPosition.X > 0.5f;
    }

    /// <summary>
    /// Records one pair of counts for each callback, so the list also shows in which frames no
    /// callback came.
    /// </summary>
    private sealed class Listener : Behaviour, IParticleTriggerHandler
    {
        public readonly List<(int Enter, int Inside)> Reports = new();
        public void OnParticleTrigger(ParticleSystem system)
        {
            var list = new List<Particle>();
            var enter = system.GetTriggerParticles(ParticleSystemTriggerEventType.Enter, list);
            var inside = system.GetTriggerParticles(ParticleSystemTriggerEventType.Inside, list);
            Reports.Add((enter, inside));
        }
    }

    [Fact]
    public void TheTriggerModuleReportsEnteringAndInsideParticlesAndKillsWhenAsked()
    {
        var zone = new GameObject("zone").AddComponent<Zone>();
        var ps = NewSystem(configure: p =>
        {
            p.Shape.Enabled = false;
            p.Main.StartSpeed = 6f;
            p.Main.StartLifetime = 10f;
            p.Trigger.Enabled = true;
            p.Trigger.AddCollider(zone);
            p.Trigger.Enter = ParticleSystemOverlapAction.Callback;
            p.Trigger.Inside = ParticleSystemOverlapAction.Callback;
        });
        ps.Transform.Rotation = MathUtil.FromEuler(0, 90, 0); // shoot along +x
        var listener = ps.GameObject.AddComponent<Listener>();
        ps.Emit(1);
        EngineLoop.Step(0.05f); // x = 0.3: outside
        Assert.Empty(listener.Reports);
        EngineLoop.Step(0.05f); // x = 0.6: enters
        EngineLoop.Step(0.05f); // still inside
        // A particle that enters counts as inside in the same frame, hence (1, 1); in the next
        // frame it is only inside, hence (0, 1).
        Assert.Equal(new[] { (1, 1), (0, 1) }, listener.Reports);

        // The particle is still in the zone, so the next step removes it well before its 10 s are
        // up.
        ps.Trigger.Inside = ParticleSystemOverlapAction.Kill;
        EngineLoop.Step(0.05f);
        Assert.Equal(0, ps.ParticleCount);
    }

    [Fact]
    public void DisablingTheObjectFreezesTheSimulation()
    {
        var ps = NewSystem(playOnAwake: true);
        EngineLoop.Advance(0.3);
        var count = ps.ParticleCount;
        ps.GameObject.SetActive(false);
        // 2 s is twice the lifetime, so an unchanged count shows that ageing has stopped as well
        // as emission.
        EngineLoop.Advance(2);
        Assert.Equal(count, ps.ParticleCount);
    }
}
