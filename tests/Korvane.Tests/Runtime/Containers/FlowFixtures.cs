using Korvane.Engine;
using Korvane.VUK;

namespace Korvane.Tests.Runtime.Containers;

/// <summary>One journal for every probe, so tests see the order across actions.</summary>
internal static class FlowJournal
{
    public static readonly List<string> Entries = new();
}

/// <summary>
/// An action that journals its runs and stops and keeps the contexts it was run with. It runs until stopped
/// unless <see cref="finishAtOnce"/>; <see cref="fail"/> ends each run with an error.
/// </summary>
internal sealed class ProbeAction : VUKAction
{
    public bool continuous = true;
    public bool finishAtOnce;
    public bool fail;

    [NonSerializedField] public List<VUKContext> contexts = new();
    [NonSerializedField] public Deferred? lastRun;

    public override bool IsContinuous => continuous;

    public override Deferred Run(VUKContext context)
    {
        var wasRunning = IsRunning;
        var run = base.Run(context);
        if (wasRunning) return run;
        contexts.Add(context);
        lastRun = run;
        FlowJournal.Entries.Add("run " + GameObject.Name);
        if (fail)
        {
            runDeferred = null;
            run.Errback(new InvalidOperationException(GameObject.Name + " failed"));
        }
        else if (finishAtOnce) Stop();
        return run;
    }

    public override bool Stop()
    {
        if (IsRunning) FlowJournal.Entries.Add("stop " + GameObject.Name);
        return base.Stop();
    }
}

internal sealed class ProbeInstant : VUKInstantAction
{
    [NonSerializedField] public List<VUKContext> contexts = new();

    public override void DoAction(VUKContext context)
    {
        contexts.Add(context);
        FlowJournal.Entries.Add("do " + GameObject.Name);
    }
}

/// <summary>A trigger the test fires by hand, of a chosen kind.</summary>
internal sealed class HandTrigger : VUKTrigger
{
    public VUKTriggerType kind = VUKTriggerType.FiresOnAndOff;
    [NonSerializedField] public int starts;
    [NonSerializedField] public VUKContext? listenContext;

    public override VUKTriggerType TriggerType => kind;

    public override Deferred StartListening(VUKContext context, TriggerCallback? callback)
    {
        if (!IsListening)
        {
            starts++;
            listenContext = context;
        }
        return base.StartListening(context, callback);
    }
}

internal static class Tree
{
    public static GameObject Child(GameObject parent, string name, bool active = true)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform, false);
        if (!active) go.SetActive(false);
        return go;
    }

    public static T Add<T>(GameObject parent, string name) where T : Component =>
        Child(parent, name).AddComponent<T>();
}
