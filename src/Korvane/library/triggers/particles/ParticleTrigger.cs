using Korvane.Engine;
using Korvane.VUK.Values;

namespace Korvane.VUK;

/// <summary>
/// Follows the trigger-zone reports of the target objects' particle systems. At each report every watched
/// system is asked for its particles of the two kinds chosen by <see cref="triggerType"/>; each kind that has
/// particles is written, as a list of its own, to <see cref="storeIn"/>, then fires (entered or inside ON,
/// exited or outside OFF) with the system's object. There is no edge detection: every report fires again.
/// </summary>
/// <remarks>
/// Starting enables each system's trigger module and sets its reactions; stopping sets all four reactions to
/// Ignore and leaves the module enabled: the authored reactions are not restored.
/// </remarks>
[VUKCategory("Particles")]
[VUKDescription("Fires when particles enter or leave, or are inside or outside, the trigger zones of the target particle systems.")]
public class ParticleTrigger : VUKTrigger
{
    public VUKTarget target = new();
    public ParticleTriggerType triggerType;
    public ValueReference storeIn = new();

    [NonSerializedField] public VUKContext? cachedContex;
    [NonSerializedField] public List<ParticleSystem>? systems;
    [NonSerializedField] public List<EventSubscription>? subscriptions;

    public override VUKTriggerType TriggerType => VUKTriggerType.TargetedTrigger;

    public override List<ValidationResult> Validate() =>
        ParticleActions.Validate(this, base.Validate(), target, "target", "storeIn");

    public override Deferred StartListening(VUKContext context, TriggerCallback? callback)
    {
        var wasListening = IsListening;
        var listening = base.StartListening(context, callback);
        if (wasListening) return listening;
        cachedContex = context;
        systems = new List<ParticleSystem>();
        subscriptions = new List<EventSubscription>();
        var watched = systems;
        var subscribed = subscriptions;
        ParticleActions.EachSystem(target, context, system =>
        {
            watched.Add(system);
            var module = system.Trigger;
            module.Enabled = true;
            var enterExit = triggerType == ParticleTriggerType.enterExit;
            var report = ParticleSystemOverlapAction.Callback;
            var ignore = ParticleSystemOverlapAction.Ignore;
            module.Enter = enterExit ? report : ignore;
            module.Exit = enterExit ? report : ignore;
            module.Inside = enterExit ? ignore : report;
            module.Outside = enterExit ? ignore : report;
            var listener = system.GameObject.GetOrAddComponent<ParticleListener>();
            subscribed.Add(listener.Subscribe(ParticleListener.PARTICLE_TRIGGER_EVENT, OnTrigger));
        });
        return listening;
    }

    public override void StopListening()
    {
        if (!IsListening) return;
        if (systems is not null)
            foreach (var system in systems)
            {
                if (system.IsDestroyed) continue;
                var module = system.Trigger;
                module.Enter = module.Exit = module.Inside = module.Outside = ParticleSystemOverlapAction.Ignore;
            }
        if (subscriptions is not null)
            foreach (var subscription in subscriptions) subscription.Unsubscribe();
        newTargets = null;
        systems = null;
        subscriptions = null;
        base.StopListening();
        cachedContex = null;
    }

    /// <summary>A report from any watched system: every watched system is asked, in order.</summary>
    public void OnTrigger(VUKEvent e)
    {
        var watched = systems;
        if (watched is null) return;
        var (on, off) = triggerType == ParticleTriggerType.enterExit
            ? (ParticleSystemTriggerEventType.Enter, ParticleSystemTriggerEventType.Exit)
            : (ParticleSystemTriggerEventType.Inside, ParticleSystemTriggerEventType.Outside);
        // A copy: a listener may stop this trigger, or start it again, from inside a fire.
        foreach (var system in watched.ToArray())
        {
            // A destroyed system still holds its last reports; they must not fire again.
            if (system.IsDestroyed) continue;
            Report(system, on, true);
            Report(system, off, false);
        }
    }

    private void Report(ParticleSystem system, ParticleSystemTriggerEventType kind, bool state)
    {
        if (!IsListening) return;
        // A new list for every write: a list variable keeps the very list it is given.
        var particles = new List<Particle>();
        if (system.GetTriggerParticles(kind, particles) == 0) return;
        storeIn?.SetValue(cachedContex ?? new VUKContext(GameObject), particles);
        Fire(state, new List<GameObject> { system.GameObject });
    }
}
