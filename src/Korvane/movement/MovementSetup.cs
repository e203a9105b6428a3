using Korvane.Engine;
using Korvane.VUK;
using Korvane.VUK.Extensions;
using Korvane.VUK.Values;

namespace Korvane.Movement;

/// <summary>What the controllers share at start: the player lookup and the animation hook-up.</summary>
internal static class MovementSetup
{
    /// <summary>The first object tagged "Player", else the object named "Player".</summary>
    public static GameObject? TaggedOrNamedPlayer() => GameObject.FindWithTag(VUKTarget.PLAYER) ?? GameObject.Find(VUKTarget.PLAYER);

    /// <summary>The owner's state machine, where the controllers listen; none without an owner.</summary>
    public static StateMachine? OwnerMachine(VUKContext context) => context.owner.Exists() ? context.owner.GetComponent<StateMachine>() : null;

    /// <summary>The first event manager of the owner, where the controllers fire.</summary>
    public static VUKEventManager? OwnerEvents(VUKContext context) => context.owner.Exists() ? context.owner.GetComponent<VUKEventManager>() : null;

    /// <summary>The animator of the target's first object; the one already held when the target resolves to nothing.</summary>
    public static Animator? FindAnimator(VUKTarget? target, VUKContext context, Animator? held) =>
        target?.First(context) is { } obj ? obj.GetComponent<Animator>() : held;

    /// <summary>
    /// Finds the parameter named by <paramref name="name"/> and, when there is one, has <paramref name="eventName"/>
    /// on the machine write each event's number into it.
    /// </summary>
    public static AnimatorControllerParameter? HookParameter(Animator? animator, StringValue? name, VUKContext context, StateMachine machine,
        string eventName, List<EventSubscription> subscriptions, Func<Animator?> currentAnimator, Func<AnimatorControllerParameter?> currentParameter)
    {
        if (animator is null) return null;
        var parameter = animator.GetParameter(name?.GetValue(context));
        if (parameter is null) return null;
        subscriptions.Add(machine.Subscribe(eventName, e =>
        {
            if (currentAnimator() is { } a && a.Exists() && currentParameter() is { } p && ControllerInput.TryReadFloat(e.data, out var v))
                a.SetAnimationValue(p, v);
        }));
        return parameter;
    }

    public static void Unsubscribe(List<EventSubscription> subscriptions)
    {
        foreach (var subscription in subscriptions) subscription.Unsubscribe();
        subscriptions.Clear();
    }

    /// <summary>Plays a clip once from the start on the source, when both exist.</summary>
    public static void Play(AudioSource? source, AudioClip? clip)
    {
        if (!source.Exists() || clip is null) return;
        source.Clip = clip;
        source.Loop = false;
        source.Play();
    }
}
