/*
 * Simulates a list of particles in three passes per step: ageing and moving them, emitting new
 * ones, then testing them against trigger zones. StepFrame and Simulate both feed time into
 * Advance, which runs the passes in that order and decides when playback is over. The particle
 * list and the list of inside-zone flags are parallel, so code that adds, drops or moves an entry
 * in one must do the same in the other. Positions and velocities are held in the space chosen by
 * the main module, and are converted wherever gravity, the ground plane or zones need the other
 * space.
 */
using System.Numerics;

namespace Korvane.Engine;

/// <summary>
/// A CPU particle simulation stepped once per frame after Update. Play, Stop, Pause, Clear and Simulate act on
/// child systems too unless asked not to. Stopping ends emission and lets the live particles finish their lives.
/// A non-looping system stops by itself once its cycle is over and its last particle has died.
/// </summary>
public sealed class ParticleSystem : Renderer
{
    /// <summary>The gravity particles fall with, scaled by each system's gravity modifier.</summary>
    public static readonly Vector3 Gravity = new(0f, -9.81f, 0f);

    /// <summary>
    /// Paused halts ageing as well as emission, while Stopped halts only emission: Advance goes on
    /// ageing whatever still lives.
    /// </summary>
    private enum PlayState
    {
        Stopped,
        Playing,
        Paused,
    }

    [SerializeField] private ParticleSystemMainModule main = new();
    [SerializeField] private ParticleSystemEmissionModule emission = new();
    [SerializeField] private ParticleSystemShapeModule shape = new();
    [SerializeField] private ParticleSystemCollisionModule collision = new();
    [SerializeField] private ParticleSystemTriggerModule trigger = new();
    [SerializeField] private ParticleSystemColorOverLifetimeModule colorOverLifetime = new();
    [SerializeField] private ParticleSystemSizeOverLifetimeModule sizeOverLifetime = new();
    [SerializeField] private bool useAutoRandomSeed = true;
    [SerializeField] private uint randomSeed;

    private readonly List<Particle> particles = new();
    /// <summary>
    /// Entry i tells whether particle i overlapped a zone in the last trigger pass; comparing it
    /// with the current pass yields Enter and Exit.
    /// </summary>
    private readonly List<bool> insideZones = new();
    /// <summary>
    /// One list per trigger event type, indexed by the enum's numeric value.
    /// </summary>
    private readonly List<Particle>[] triggerReports = { new(), new(), new(), new() };
    // The trigger zones of the current pass, reused every frame.
    private readonly List<IParticleTriggerZone> triggerZones = new();
    private PlayState state = PlayState.Stopped;
    /// <summary>
    /// Kept apart from the state because a non-looping system whose cycle is over stays Playing,
    /// with this off, until its last particle dies.
    /// </summary>
    private bool emitting;
    private float time;
    private float delayLeft;
    /// <summary>
    /// The fraction of a particle still owed by the steady rate, carried between steps so that
    /// short frames lose nothing.
    /// </summary>
    private float emitCarry;
    /// <summary>
    /// Index of the next burst to fire in this cycle, counted in time order.
    /// </summary>
    private int nextBurst;
    private Random random = new(1);

    public ParticleSystemMainModule Main => main;
    public ParticleSystemEmissionModule Emission => emission;
    public ParticleSystemShapeModule Shape => shape;
    public ParticleSystemCollisionModule Collision => collision;
    public ParticleSystemTriggerModule Trigger => trigger;
    public ParticleSystemColorOverLifetimeModule ColorOverLifetime => colorOverLifetime;
    public ParticleSystemSizeOverLifetimeModule SizeOverLifetime => sizeOverLifetime;

    public bool UseAutoRandomSeed { get => useAutoRandomSeed; set => useAutoRandomSeed = value; }

    /// <summary>The seed used at the next restart when <see cref="UseAutoRandomSeed"/> is off, for repeatable effects.</summary>
    public uint RandomSeed { get => randomSeed; set => randomSeed = value; }

    public bool IsPlaying => state == PlayState.Playing;

    public bool IsPaused => state == PlayState.Paused;

    /// <summary>Stopped and with no particle left alive.</summary>
    public bool IsStopped => state == PlayState.Stopped && particles.Count == 0;

    /// <summary>Playing and still within an emission cycle (the start delay counts).</summary>
    public bool IsEmitting => state == PlayState.Playing && emitting;

    public int ParticleCount => particles.Count;

    /// <summary>Playback time within the current cycle, in seconds.</summary>
    public float Time
    {
        get => time;
        set => time = float.IsFinite(value) ? Math.Clamp(value, 0f, main.Duration) : 0f;
    }

    /// <summary>Whether the system (and its children) has live particles or will emit more.</summary>
    public bool IsAlive(bool withChildren = true)
    {
        // A stopped system still counts while its particles finish, and so does a paused one that
        // has cycle time left.
        foreach (var s in Systems(withChildren))
            if (s.particles.Count > 0 || (s.state != PlayState.Stopped && s.emitting)) return true;
        return false;
    }

    public void Play(bool withChildren = true)
    {
        foreach (var s in Systems(withChildren)) s.PlaySelf();
    }

    public void Stop(bool withChildren = true, ParticleSystemStopBehavior stopBehavior = ParticleSystemStopBehavior.StopEmitting)
    {
        foreach (var s in Systems(withChildren))
        {
            // Leftover particles keep ageing in this state, even when the system was paused
            // before, because Advance turns away only Paused.
            s.state = PlayState.Stopped;
            s.emitting = false;
            s.time = 0f;
            if (stopBehavior == ParticleSystemStopBehavior.StopEmittingAndClear) s.ClearSelf();
        }
    }

    public void Pause(bool withChildren = true)
    {
        foreach (var s in Systems(withChildren)) s.state = PlayState.Paused;
    }

    public void Clear(bool withChildren = true)
    {
        foreach (var s in Systems(withChildren)) s.ClearSelf();
    }

    /// <summary>
    /// Advances the system by <paramref name="t"/> seconds at once and leaves it paused. With
    /// <paramref name="restart"/> it first clears and starts a new cycle; with <paramref name="fixedTimeStep"/>
    /// the time passes in steps of the fixed delta, as a played system would see it.
    /// </summary>
    public void Simulate(float t, bool withChildren = true, bool restart = true, bool fixedTimeStep = true)
    {
        // An unusable time becomes zero: no step runs below, but the restart still happens.
        if (!float.IsFinite(t) || t < 0f) t = 0f;
        foreach (var s in Systems(withChildren))
        {
            if (restart)
            {
                s.ClearSelf();
                s.Restart();
            }
            else if (s.state == PlayState.Stopped)
            {
                // A stopped system needs a fresh cycle to emit at all; unlike the restart branch,
                // this keeps the particles still alive.
                s.Restart();
            }
            // Advance ignores a paused system, so it has to play for the length of the loop. The
            // time goes in unscaled by the simulation speed, which only StepFrame applies.
            s.state = PlayState.Playing;
            var step = fixedTimeStep && global::Korvane.Engine.Time.FixedDeltaTime > 0f ? global::Korvane.Engine.Time.FixedDeltaTime : t;
            // With t = 0.05 and a fixed delta of 0.02 the steps are 0.02, 0.02 and 0.01. The 1e-7
            // limit below drops the rounding residue instead of spending a step on it.
            var left = t;
            // A bound on the number of steps keeps a huge request from hanging the frame.
            for (var i = 0; left > 1e-7f && i < 100_000; i++)
            {
                var dt = MathF.Min(step, left);
                s.Advance(dt);
                left -= dt;
            }
            // A non-looping system may have ended during the loop, and then it stays Stopped.
            if (s.state == PlayState.Playing) s.state = PlayState.Paused;
        }
    }

    /// <summary>Emits <paramref name="count"/> particles at once, whatever the play state (up to the maximum).</summary>
    public void Emit(int count)
    {
        // The limit is checked before each particle, so a request that meets a full system is cut
        // short and the rest is not owed later. A zero or negative count emits nothing.
        for (var i = 0; i < count && particles.Count < main.MaxParticles; i++) EmitOne();
    }

    /// <summary>Copies the live particles into <paramref name="into"/> (cleared first); returns their number.</summary>
    public int GetParticles(List<Particle> into)
    {
        ArgumentNullException.ThrowIfNull(into);
        into.Clear();
        into.AddRange(particles);
        return particles.Count;
    }

    /// <summary>Copies up to the array's length of live particles; returns how many were copied.</summary>
    public int GetParticles(Particle[] into)
    {
        ArgumentNullException.ThrowIfNull(into);
        var n = Math.Min(into.Length, particles.Count);
        particles.CopyTo(0, into, 0, n);
        return n;
    }

    /// <summary>Replaces the live particles with the first <paramref name="count"/> given (all when negative); those with no life left are dropped.</summary>
    public void SetParticles(IReadOnlyList<Particle> source, int count = -1)
    {
        ArgumentNullException.ThrowIfNull(source);
        var n = count < 0 ? source.Count : Math.Min(count, source.Count);
        particles.Clear();
        insideZones.Clear();
        for (var i = 0; i < n && particles.Count < main.MaxParticles; i++)
        {
            // Written as a negated comparison so that a NaN lifetime is dropped too.
            if (!(source[i].RemainingLifetime > 0f)) continue;
            particles.Add(source[i]);
            // Flags start as outside, so a particle placed within a zone counts as entering at the
            // next trigger pass.
            insideZones.Add(false);
        }
    }

    /// <summary>The particles of one kind that the trigger module reported in the last step; returns their number.</summary>
    public int GetTriggerParticles(ParticleSystemTriggerEventType type, List<Particle> into)
    {
        ArgumentNullException.ThrowIfNull(into);
        into.Clear();
        var report = triggerReports[(int)type];
        // Copied out, so the caller may keep or change its list; the report itself is emptied by
        // the next step that runs.
        into.AddRange(report);
        return report.Count;
    }

    public override Bounds LocalBounds
    {
        get
        {
            if (particles.Count == 0) return default;
            var world = main.SimulationSpace == ParticleSystemSimulationSpace.World;
            // World-space particles must be brought back into the object's space, since the result
            // is a local box.
            var toLocal = world ? Transform.WorldToLocalMatrix : Matrix4x4.Identity;
            // Null until the first particle, whose box is then taken as it stands and not merged
            // with a default one.
            Bounds? b = null;
            foreach (var p in particles)
            {
                var pos = world ? Vector3.Transform(p.Position, toLocal) : p.Position;
                var box = new Bounds(pos, new Vector3(p.Size));
                if (b is { } current)
                {
                    current.Encapsulate(box);
                    b = current;
                }
                else b = box;
            }
            return b ?? default;
        }
    }

    protected internal override void OnEnable()
    {
        EngineLoop.GetSystem<EffectsSystem>().Add(this);
        // Only a stopped system starts here; one that was paused or playing when disabled keeps
        // its state and its place in the cycle.
        if (main.PlayOnAwake && state == PlayState.Stopped) PlaySelf();
    }

    protected internal override void OnDisable() => EngineLoop.GetSystem<EffectsSystem>().Remove(this);

    protected internal override void OnAfterCopy()
    {
        base.OnAfterCopy();
        ClearSelf();
        // The copy must not inherit a running state, or the check for Stopped in OnEnable would
        // keep it from starting its own cycle.
        state = PlayState.Stopped;
        emitting = false;
        time = 0f;
    }

    /// <summary>Advances one frame; called by the loop after Update.</summary>
    internal void StepFrame()
    {
        var dt = main.UseUnscaledTime ? global::Korvane.Engine.Time.UnscaledDeltaTime : global::Korvane.Engine.Time.DeltaTime;
        Advance(dt * main.SimulationSpeed);
    }

    private IEnumerable<ParticleSystem> Systems(bool withChildren)
    {
        if (!withChildren || GameObject is null) return new[] { this };
        return GameObject.GetComponentsInChildren<ParticleSystem>(includeInactive: true);
    }

    private void PlaySelf()
    {
        if (state == PlayState.Playing) return;
        // Resuming skips Restart, so cycle time, remaining delay, owed fraction and burst position
        // carry on where they were.
        if (state == PlayState.Paused)
        {
            state = PlayState.Playing;
            return;
        }
        Restart();
        state = PlayState.Playing;
    }

    /// <summary>
    /// Rewinds the cycle and reseeds the generator but leaves live particles alone, so those of an
    /// earlier run finish beside the new ones. Callers set the state themselves.
    /// </summary>
    private void Restart()
    {
        time = 0f;
        delayLeft = main.StartDelay;
        emitCarry = 0f;
        nextBurst = 0;
        emitting = true;
        // The instance id gives systems started in the same frame different seeds. The casts are
        // unchecked because seeds above the int range have to wrap, not throw.
        var seed = useAutoRandomSeed ? unchecked((uint)HashCode.Combine(InstanceId, global::Korvane.Engine.Time.FrameCount, particles.Count)) : randomSeed;
        random = new Random(unchecked((int)seed));
    }

    private void ClearSelf()
    {
        particles.Clear();
        insideZones.Clear();
        foreach (var r in triggerReports) r.Clear();
    }

    /// <summary>
    /// Ageing comes before emission, so a newborn keeps its full lifetime through its first step.
    /// The trigger pass comes after both and therefore sees newborns, and the end-of-life check
    /// comes last so that it counts particles killed by a zone.
    /// </summary>
    internal void Advance(float dt)
    {
        // The negated test also turns away NaN, which would otherwise spread into every position.
        if (state == PlayState.Paused || !(dt > 0f)) return;
        AgeParticles(dt);
        if (state == PlayState.Playing && emitting) EmitFor(dt);
        if (trigger.Enabled) RunTrigger();
        else foreach (var r in triggerReports) r.Clear();
        // Reached only after the cycle has ended, as emitting stays on through delays and loops.
        if (state == PlayState.Playing && !emitting && particles.Count == 0) state = PlayState.Stopped;
    }

    private void AgeParticles(float dt)
    {
        var gravity = Gravity * main.GravityModifier;
        // Local-space velocities turn with the object, so world gravity has to be expressed in its
        // axes to keep pulling downwards.
        if (main.SimulationSpace == ParticleSystemSimulationSpace.Local && GameObject is not null)
            gravity = Transform.InverseTransformDirection(gravity);
        // Compacts in place: survivors slide down to the write index and keep their order. If the
        // second of five dies, entries 2, 3 and 4 move to 1, 2 and 3, and one entry is cut from
        // the tail.
        var write = 0;
        for (var i = 0; i < particles.Count; i++)
        {
            var p = particles[i];
            p.RemainingLifetime -= dt;
            if (p.RemainingLifetime <= 0f) continue;
            p.Velocity += gravity * dt;
            p.Position += p.Velocity * dt;
            p.Rotation += p.AngularVelocity * dt;
            if (collision.Enabled) Collide(ref p);
            // Checked again because a collision can use up the remaining life.
            if (p.RemainingLifetime <= 0f) continue;
            var age = p.NormalizedAge;
            // Computed from the start size, not the current one, so the factor does not compound
            // from step to step.
            p.Size = sizeOverLifetime.Enabled ? p.StartSize * sizeOverLifetime.Size.Evaluate(age) : p.StartSize;
            p.Color = colorOverLifetime.Enabled ? p.StartColor * colorOverLifetime.Color.Evaluate(age) : p.StartColor;
            particles[write] = p;
            insideZones[write] = insideZones[i];
            write++;
        }
        particles.RemoveRange(write, particles.Count - write);
        insideZones.RemoveRange(write, insideZones.Count - write);
    }

    /// <summary>
    /// Works in world space, where the plane lies, and writes the result back in the simulation
    /// space. The radius comes from the size set in the previous step, as the new size is computed
    /// afterwards.
    /// </summary>
    private void Collide(ref Particle p)
    {
        var world = main.SimulationSpace == ParticleSystemSimulationSpace.World || GameObject is null;
        var position = world ? p.Position : Transform.TransformPoint(p.Position);
        var velocity = world ? p.Velocity : Transform.TransformVector(p.Velocity);
        var radius = p.Size * 0.5f;
        // A particle already rising is left alone, so one still below the plane after its bounce
        // is not turned back down.
        if (position.Y - radius >= collision.PlaneHeight || velocity.Y >= 0f) return;
        position.Y = collision.PlaneHeight + radius;
        velocity.Y = -velocity.Y * collision.Bounce;
        // Dampen slows all three axes after the bounce: falling at 4 with bounce 0.5 and dampen
        // 0.1 gives 2 upwards, then 1.8.
        velocity *= 1f - collision.Dampen;
        p.RemainingLifetime -= p.StartLifetime * collision.LifetimeLoss;
        p.Position = world ? position : Transform.InverseTransformPoint(position);
        // Velocity is a direction, so it is transformed without the matrix's translation.
        p.Velocity = world ? velocity : Vector3.TransformNormal(velocity, Transform.WorldToLocalMatrix);
    }

    private void EmitFor(float dt)
    {
        if (delayLeft > 0f)
        {
            if (dt <= delayLeft)
            {
                delayLeft -= dt;
                return;
            }
            // Only the part of the step beyond the delay emits: a 0.1 step with 0.04 of delay left
            // goes on with 0.06.
            dt -= delayLeft;
            delayLeft = 0f;
        }
        var duration = main.Duration;
        // Walk the cycle in pieces so that a long frame still fires every burst and loops correctly.
        for (var guard = 0; dt > 0f && guard < 1000; guard++)
        {
            // A slice ends at the cycle boundary at the latest. With a duration of 5, time 4.9 and
            // a step of 0.3, the slices are 0.1 and, after the wrap, 0.2.
            var slice = MathF.Min(dt, duration - time);
            var end = time + slice;
            if (emission.Enabled)
            {
                var bursts = emission.BurstList;
                // The inclusive test lets a burst at 0 fire in the first slice and one exactly at
                // the duration fire before the wrap.
                while (nextBurst < bursts.Count && SortedBurst(bursts, nextBurst).Time <= end)
                {
                    Emit(Math.Max(0, SortedBurst(bursts, nextBurst).Count));
                    nextBurst++;
                }
                // At 10 per second, a slice of 0.25 adds 2.5: two are emitted and 0.5 is kept, so
                // the next such slice emits three.
                emitCarry += emission.RateOverTime * slice;
                var n = (int)MathF.Floor(emitCarry);
                emitCarry -= n;
                Emit(n);
            }
            time = end;
            dt -= slice;
            // The tolerance accepts a sum of slices that rounding left just short of the duration.
            if (time >= duration - 1e-6f)
            {
                if (!main.Loop)
                {
                    time = duration;
                    // The state stays Playing here; Advance changes it once no particle is left.
                    emitting = false;
                    return;
                }
                // Bursts are armed again for the new cycle, but the start delay, already used up,
                // does not repeat.
                time = 0f;
                nextBurst = 0;
            }
        }
    }

    /// <summary>
    /// Sorts the module's own list in place, so burst indexes seen through the module may change.
    /// It sorts only when it finds a pair out of order: List.Sort is not stable, and sorting again
    /// could swap bursts of equal time while nextBurst is counting through them.
    /// </summary>
    private static ParticleSystemBurst SortedBurst(List<ParticleSystemBurst> bursts, int index)
    {
        for (var i = 1; i < bursts.Count; i++)
            if (bursts[i - 1].Time > bursts[i].Time)
            {
                bursts.Sort((a, b) => a.Time.CompareTo(b.Time));
                break;
            }
        return bursts[index];
    }

    /// <summary>
    /// Does not check the maximum itself; Emit does so before each call.
    /// </summary>
    private void EmitOne()
    {
        var (position, direction) = SampleShape();
        // The shape is sampled in the object's space. World simulation converts once at birth,
        // after which moving the object no longer affects the particle.
        if (main.SimulationSpace == ParticleSystemSimulationSpace.World && GameObject is not null)
        {
            position = Transform.TransformPoint(position);
            direction = Transform.TransformDirection(direction);
        }
        var life = main.StartLifetime;
        particles.Add(new Particle
        {
            Position = position,
            Velocity = direction * main.StartSpeed,
            RemainingLifetime = life,
            StartLifetime = life,
            StartSize = main.StartSize,
            Size = main.StartSize,
            StartColor = main.StartColor,
            Color = main.StartColor,
            Rotation = main.StartRotation,
            RandomSeed = (uint)random.Next(),
        });
        // Starting as outside makes a particle born within a zone count as entering.
        insideZones.Add(false);
    }

    /// <summary>
    /// The cast to float can round up, so 1 is a possible result.
    /// </summary>
    private float NextFloat() => (float)random.NextDouble();

    /// <summary>
    /// Gives a uniformly spread unit vector: equal steps of height on a sphere cover equal areas,
    /// so a uniform z and a uniform angle suffice. For z = 0.6 the ring radius is 0.8.
    /// </summary>
    private Vector3 OnSphere()
    {
        var z = NextFloat() * 2f - 1f;
        var a = NextFloat() * MathF.PI * 2f;
        var r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        return new Vector3(r * MathF.Cos(a), r * MathF.Sin(a), z);
    }

    private (Vector3 Position, Vector3 Direction) SampleShape()
    {
        if (!shape.Enabled) return (Vector3.Zero, Vector3.UnitZ);
        var radius = shape.Radius;
        switch (shape.ShapeType)
        {
            case ParticleSystemShapeType.Sphere:
            case ParticleSystemShapeType.Hemisphere:
            {
                var d = OnSphere();
                if (shape.ShapeType == ParticleSystemShapeType.Hemisphere) d.Z = MathF.Abs(d.Z);
                // The cube root spreads births evenly through the volume: half the radius encloses
                // an eighth of it, and a draw of 0.125 gives just that half.
                return (d * radius * MathF.Cbrt(NextFloat()), d);
            }
            case ParticleSystemShapeType.Box:
            {
                var s = shape.Scale;
                // Centred on the origin, so each axis reaches half its scale either way.
                var p = new Vector3((NextFloat() - 0.5f) * s.X, (NextFloat() - 0.5f) * s.Y, (NextFloat() - 0.5f) * s.Z);
                return (p, Vector3.UnitZ);
            }
            case ParticleSystemShapeType.Circle:
            {
                var a = NextFloat() * MathF.PI * 2f;
                var d = new Vector3(MathF.Cos(a), MathF.Sin(a), 0f);
                // Area grows with the square of the radius, hence the square root: a draw of 0.25
                // lands at half the radius.
                return (d * radius * MathF.Sqrt(NextFloat()), d);
            }
            default:
            {
                // Cone: born on a disc, leaning outwards the further from the axis.
                var a = NextFloat() * MathF.PI * 2f;
                var r = MathF.Sqrt(NextFloat());
                var radial = new Vector3(MathF.Cos(a), MathF.Sin(a), 0f);
                // The tilt grows with the distance from the axis: with an angle of 25, a birth
                // halfway out leans 12.5 degrees.
                var tilt = shape.Angle * MathUtil.Deg2Rad * r;
                var d = Vector3.Normalize(radial * MathF.Sin(tilt) + Vector3.UnitZ * MathF.Cos(tilt));
                return (radial * radius * r, d);
            }
        }
    }

    private void RunTrigger()
    {
        foreach (var r in triggerReports) r.Clear();
        var zones = triggerZones;
        // Rebuilt on each pass so that zones destroyed, disabled or deactivated since the last one
        // drop out; empty slots fail the type test.
        zones.Clear();
        foreach (var c in trigger.ColliderList)
            if (c is IParticleTriggerZone z && c.Exists() && c.GameObject.ActiveInHierarchy && c.IsEnabledSelf) zones.Add(z);

        var world = main.SimulationSpace == ParticleSystemSimulationSpace.World || GameObject is null;
        var toWorld = world ? Matrix4x4.Identity : Transform.LocalToWorldMatrix;
        var write = 0;
        for (var i = 0; i < particles.Count; i++)
        {
            var p = particles[i];
            var position = world ? p.Position : Vector3.Transform(p.Position, toWorld);
            var radius = p.Size * 0.5f * trigger.RadiusScale;
            // All zones count as one region, so passing straight from one to another between
            // passes reports neither Exit nor Enter.
            var now = false;
            foreach (var z in zones)
                if (z.OverlapsParticle(position, radius))
                {
                    now = true;
                    break;
                }
            var before = insideZones[i];
            // Each particle is Inside or Outside, and may also be Enter or Exit, so it can appear
            // in two reports. The |= below still calls Report when the particle is already doomed,
            // so its crossing is recorded as well.
            var kill = Report(now ? ParticleSystemTriggerEventType.Inside : ParticleSystemTriggerEventType.Outside, p);
            if (now && !before) kill |= Report(ParticleSystemTriggerEventType.Enter, p);
            if (!now && before) kill |= Report(ParticleSystemTriggerEventType.Exit, p);
            if (kill) continue;
            particles[write] = p;
            insideZones[write] = now;
            write++;
        }
        particles.RemoveRange(write, particles.Count - write);
        insideZones.RemoveRange(write, insideZones.Count - write);
        zones.Clear();

        var reported = false;
        foreach (var r in triggerReports) reported |= r.Count > 0;
        // Handlers run only when a Callback action recorded something, and only after the lists
        // are compacted, so they may replace the particles.
        if (!reported || GameObject is null) return;
        // A snapshot lets a handler add or remove components without disturbing this loop.
        foreach (var c in GameObject.Components.ToArray())
        {
            if (c is not IParticleTriggerHandler handler || !c.IsActiveAndEnabled) continue;
            try
            {
                handler.OnParticleTrigger(this);
            }
            catch (Exception ex)
            {
                // Caught per handler, so one that throws does not keep the others from being
                // called.
                EngineLog.Exception(ex, c);
            }
        }
    }

    // True when the particle is to be killed.
    private bool Report(ParticleSystemTriggerEventType type, Particle p)
    {
        switch (trigger.Action(type))
        {
            case ParticleSystemOverlapAction.Kill:
                return true;
            case ParticleSystemOverlapAction.Callback:
                triggerReports[(int)type].Add(p);
                return false;
            default:
                return false;
        }
    }
}
