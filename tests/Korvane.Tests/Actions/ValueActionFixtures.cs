using Korvane.Engine;
using Korvane.VUK;
using Korvane.VUK.Values;

namespace Korvane.Tests.Actions;

/// <summary>Values that name variables, and a global holder whose variables are value components, as a scene has them.</summary>
internal static class ValueActionFixtures
{
    public static T Global<T>(string name) where T : VUKValueBase, new()
    {
        var value = new T { referenceTarget = new VUKTarget(VUKTargetType.Global) };
        typeof(T).GetField("referenceName")!.SetValue(value, name);
        return value;
    }

    public static T Local<T>(string name) where T : VUKValueBase, new()
    {
        var value = new T { referenceTarget = new VUKTarget(VUKTargetType.Local) };
        typeof(T).GetField("referenceName")!.SetValue(value, name);
        return value;
    }

    /// <summary>A variable of that name on the holder of each run target.</summary>
    public static T OnTargets<T>(string name) where T : VUKValueBase, new()
    {
        var value = new T { referenceTarget = new VUKTarget(VUKTargetType.Targeted) };
        typeof(T).GetField("referenceName")!.SetValue(value, name);
        return value;
    }

    /// <summary>A conductor whose holder keeps one value component of type C, named <paramref name="name"/>, as its global variable.</summary>
    public static C ConductorWith<C>(string name) where C : Component
    {
        var root = new GameObject("Conductor");
        root.SetActive(false);
        var child = new GameObject(name);
        child.Transform.SetParent(root.Transform, false);
        var component = child.AddComponent<C>();
        root.AddComponent<ValueHolder>();
        root.AddComponent<Conductor>();
        root.SetActive(true);
        return component;
    }

    public static string Describe(IEnumerable<ValidationResult> results) =>
        string.Join("|", results.Select(r => r.type + " " + r.name + ": " + r.message));
}
