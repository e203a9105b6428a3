using System.Collections;
using Korvane.Engine;
using Korvane.VUK;

namespace Korvane.VUK.Values;

public partial class VUKValue<T>
{
    private const int SubscribeTries = 100;

    /// <summary>
    /// Attaches a callback to the change event of whatever the value stands for: its own holder's event, a
    /// global event, or the event of the first target's holder. Targets that are not there yet are retried
    /// at the end of each frame through a delayed handle. None when nothing can be watched.
    /// </summary>
    public virtual EventSubscription? Subscribe(VUKContext context, Action<VUKEvent> callback, bool once)
    {
        ArgumentNullException.ThrowIfNull(callback);
        if (nspace.Exists() && nspaceName is not null) return nspace.Subscribe(nspaceName, callback, once);
        switch (TargetType)
        {
            case VUKTargetType.Global:
                return VUKEventManager.SubscribeGlobal(Name, callback, once);
            case VUKTargetType.None:
            case VUKTargetType.Local:
                return null;
        }
        var targets = referenceTarget.GetTargets(context);
        if (targets.Count == 0)
        {
            var owner = context?.owner;
            if (!IsReference || !owner.Exists()) return null;
            var handle = new DelayedEventSubscription();
            // Without a component to run the retries on, the handle stays empty; the caller still gets
            // something to unsubscribe.
            var host = owner.GetComponent<Behaviour>();
            if (host is null || host.StartCoroutine(DelayedSubscribe(context!, handle, callback, once)) is null)
                EngineLog.Warning("Unable to subscribe " + referenceName + ": " + owner.Name + " cannot wait for its targets.", owner);
            return handle;
        }
        var holder = targets[0].GetComponent<ValueHolder>();
        if (holder is null || !holder.ContainsKey(Name))
        {
            var bound = TryBindData(context!, callback);
            if (bound is not null || holder is null) return bound;
        }
        return holder.Subscribe(Name, callback, once);
    }

    /// <summary>
    /// Retries a subscription at the end of each frame, at most 100 times, while the owner lives. A handle
    /// unsubscribed meanwhile stops the retries, so its callback is never called.
    /// </summary>
    private IEnumerator DelayedSubscribe(VUKContext context, DelayedEventSubscription sub, Action<VUKEvent> callback, bool once)
    {
        var triesLeft = SubscribeTries;
        while (true)
        {
            if (!context.owner.Exists() || triesLeft <= 0)
            {
                EngineLog.Warning("Unable to subscribe " + referenceName, context.owner);
                yield break;
            }
            triesLeft--;
            yield return new WaitForEndOfFrame();
            if (sub.Unsubscribed) yield break;
            var targets = referenceTarget.GetTargets(context);
            if (targets.Count == 0) continue;
            var holder = targets[0].GetComponent<ValueHolder>();
            var made = holder is not null ? holder.Subscribe(Name, callback, once) : TryBindData(context, callback);
            if (made is null) continue;
            sub.subscription = made;
            yield break;
        }
    }

    /// <summary>
    /// Announces the current value without writing it: on the global bus for a global reference, through
    /// the variables of the targets' holders otherwise, and then on the holder that keeps this value.
    /// </summary>
    public void MarkChanged(VUKContext context)
    {
        var current = GetValue(context);
        var source = context?.owner;
        if (TargetType == VUKTargetType.Global)
        {
            VUKEventManager.FireGlobalEvent(source, Name, current);
            VUKEventManager.FireGlobalEvent(source, "GlobalChanged", Name);
            return;
        }
        if (TargetType != VUKTargetType.None)
        {
            referenceTarget.WithTargets(context, target =>
            {
                var holder = target.GetComponent<ValueHolder>();
                var variable = holder?[Name];
                if (variable is null) return;
                variable.MarkChanged(context!);
                if (ValueHolder.IsGlobal(holder!))
                {
                    VUKEventManager.FireGlobalEvent(source, Name, current);
                    VUKEventManager.FireGlobalEvent(source, "GlobalChanged", Name);
                }
            });
        }
        if (nspace.Exists() && nspaceName is not null)
        {
            nspace.FireEvent(nspaceName, current);
            nspace.FireEvent("ValueChanged", nspaceName);
        }
    }
}
