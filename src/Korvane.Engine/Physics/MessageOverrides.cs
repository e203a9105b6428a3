using System.Collections.Concurrent;
using System.Reflection;

namespace Korvane.Engine;

/// <summary>Which optional per-step messages a behaviour type overrides, so the engine builds their records only when someone listens.</summary>
internal static class MessageOverrides
{
    [Flags]
    public enum Kind
    {
        None = 0,
        CollisionStay = 1,
        TriggerStay = 2,
        CollisionStay2D = 4,
        TriggerStay2D = 8,
    }

    private static readonly ConcurrentDictionary<Type, Kind> cache = new();

    public static bool Has(Behaviour b, Kind kind)
    {
        // A behaviour's class never changes, so the answer is kept on the behaviour after the first ask.
        var known = b.messageOverrides;
        if (known < 0) b.messageOverrides = known = (int)Get(b.GetType());
        return (known & (int)kind) != 0;
    }

    public static bool AnyOn(GameObject go, Kind kind)
    {
        if (go.behaviourCount == 0 || go.IsDestroyed || !go.ActiveInHierarchy) return false;
        foreach (var c in go.components)
            if (c is Behaviour b && !b.IsDestroyed && Has(b, kind)) return true;
        return false;
    }

    /// <summary>Whether a collider's object, or its body's object when that is another one, listens for <paramref name="kind"/>.</summary>
    public static bool AnyOnColliderOrBody(GameObject go, GameObject? body, Kind kind) =>
        AnyOn(go, kind) || (body is not null && body != go && AnyOn(body, kind));

    private static Kind Get(Type type) => cache.GetOrAdd(type, static t =>
    {
        var k = Kind.None;
        if (Overrides(t, nameof(Behaviour.OnCollisionStay))) k |= Kind.CollisionStay;
        if (Overrides(t, nameof(Behaviour.OnTriggerStay))) k |= Kind.TriggerStay;
        if (Overrides(t, nameof(Behaviour.OnCollisionStay2D))) k |= Kind.CollisionStay2D;
        if (Overrides(t, nameof(Behaviour.OnTriggerStay2D))) k |= Kind.TriggerStay2D;
        return k;
    });

    private static bool Overrides(Type type, string name)
    {
        foreach (var m in type.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
            if (m.Name == name && m.DeclaringType != typeof(Behaviour) && m.GetBaseDefinition().DeclaringType == typeof(Behaviour))
                return true;
        return false;
    }
}
