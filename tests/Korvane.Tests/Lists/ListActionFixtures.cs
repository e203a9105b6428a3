using Korvane.Engine;
using Korvane.VUK;
using Korvane.VUK.Values;

namespace Korvane.Tests.Lists;

/// <summary>Records the names of its run targets at each run.</summary>
internal sealed class TargetRecorder : VUKInstantAction
{
    public readonly List<string> runs = new();

    public override void DoAction(VUKContext context) => runs.Add(string.Join(" ", context.targets.Select(t => t.Name)));
}

/// <summary>Passes when the local "value" is one of the accepted ones, at once or when told to decide.</summary>
internal sealed class AcceptValue : VUKCondition
{
    public readonly HashSet<object?> accepted = new();
    public bool later;
    public readonly List<(Deferred answer, VUKContext context)> waiting = new();
    public readonly List<object?> seen = new();

    public override Deferred DoCheck(VUKContext context, List<GameObject> newTargets)
    {
        var value = context.scope["value"].GetGenericValue(context);
        seen.Add(value);
        if (!later) return Deferred.Succeed(accepted.Contains(value));
        var answer = new Deferred();
        waiting.Add((answer, context));
        return answer;
    }

    /// <summary>Answers every waiting check by what "value" holds now.</summary>
    public void Decide()
    {
        foreach (var (answer, context) in waiting) answer.Callback(accepted.Contains(context.scope["value"].GetGenericValue(context)));
        waiting.Clear();
    }
}

internal static class ListActionFixture
{
    /// <summary>An action of type T on a child of a runner, as containers hold them.</summary>
    public static T Action<T>(GameObject? runner = null) where T : Component
    {
        runner ??= new GameObject("Runner");
        var child = new GameObject(typeof(T).Name);
        child.Transform.SetParent(runner.Transform, false);
        return child.AddComponent<T>();
    }

    /// <summary>A value naming a global variable.</summary>
    public static TV Global<TV>(TV value, string name) where TV : VUKValueBase
    {
        value.referenceTarget = new VUKTarget(VUKTargetType.Global);
        value.GetType().GetField("referenceName")!.SetValue(value, name);
        return value;
    }

    public static ValueReference GlobalRef(string name) => new(VUKTargetType.Global) { referenceName = name };

    /// <summary>Counts the announcements of a global variable.</summary>
    public static List<object?> Announced(string name)
    {
        var heard = new List<object?>();
        VUKEventManager.SubscribeGlobal(name, e => heard.Add(e.data), false);
        return heard;
    }

    /// <summary>A list value naming a list component, on a holder object "Holder", that holds no list.</summary>
    public static GameObjectListValue NoList(out GameObjectListValueComponent stored)
    {
        var root = new GameObject("Holder");
        root.SetActive(false);
        root.AddComponent<ValueHolder>();
        var child = new GameObject("empty");
        child.Transform.SetParent(root.Transform, false);
        stored = child.AddComponent<GameObjectListValueComponent>();
        stored.value = null!;
        root.SetActive(true);
        var value = new GameObjectListValue(VUKTargetType.Named) { referenceName = "empty" };
        value.referenceTarget.named = "Holder";
        return value;
    }
}
