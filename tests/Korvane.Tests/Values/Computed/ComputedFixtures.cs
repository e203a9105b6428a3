using Korvane.Engine;
using Korvane.VUK;
using Korvane.VUK.Values;

namespace Korvane.Tests.Values.Computed;

internal static class Computed
{
    /// <summary>
    /// A holder object (named "Holder") with one child per component type, each child named as given,
    /// activated as a scene load would so that the holder registers them.
    /// </summary>
    public static (ValueHolder holder, Component[] parts) Holder(params (string name, Type type)[] children)
    {
        var obj = new GameObject("Holder");
        obj.SetActive(false);
        var holder = obj.AddComponent<ValueHolder>();
        var parts = new Component[children.Length];
        for (var i = 0; i < children.Length; i++)
        {
            var child = new GameObject(children[i].name);
            child.Transform.SetParent(obj.Transform, false);
            parts[i] = child.AddComponent(children[i].type);
        }
        obj.SetActive(true);
        return (holder, parts);
    }

    public static (ValueHolder holder, T part) Holder<T>(string name) where T : Component
    {
        var (holder, parts) = Holder((name, typeof(T)));
        return (holder, (T)parts[0]);
    }

    /// <summary>Records each named event of the bus as "name data".</summary>
    public static List<string> Listen(VUKEventManager bus, params string[] names)
    {
        var heard = new List<string>();
        foreach (var name in names) bus.Subscribe(name, e => heard.Add(name + " " + Text(e.data)));
        return heard;
    }

    public static string Text(object? data) => data switch
    {
        float f => f.ToString(System.Globalization.CultureInfo.InvariantCulture),
        null => "none",
        _ => data.ToString()!,
    };

    /// <summary>A variable of the holder on the context's owner (or of the named object).</summary>
    public static IntegerValue OwnerInteger(string name) => new(VUKTargetType.Owner) { referenceName = name };

    public static IntegerValue GlobalInteger(string name) => new(VUKTargetType.Global) { referenceName = name };
}
