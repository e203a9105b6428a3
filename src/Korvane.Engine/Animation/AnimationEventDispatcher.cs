/*
 * Delivers an animation event by reflection to the components of one object. Send walks the
 * components, asks Find for the method that fits each component's type and the event's function
 * name, and invokes it with the argument that Classify chose from the parameter's type. Find
 * remembers its answers in a static cache, so the reflection search runs once per type and name.
 * If no component has a fitting method, Send logs a warning.
 */
using System.Reflection;

namespace Korvane.Engine;

/// <summary>Finds and calls the receivers of an animation event on the components of an object.</summary>
internal static class AnimationEventDispatcher
{
    /// <summary>
    /// Says which field of the event feeds the method's parameter; None stands for a method without
    /// parameters.
    /// </summary>
    private enum Argument { None, Text, Integer, Number, Reference, Event }

    /// <summary>
    /// A null value is an answer too: it records that the type has no receiver of that name, so the
    /// search is not repeated.
    /// </summary>
    private static readonly Dictionary<(Type, string), (MethodInfo Method, Argument Argument)?> receivers = new();
    private static readonly Assembly engineAssembly = typeof(Component).Assembly;

    public static void Send(GameObject target, AnimationEvent animationEvent, AnimationClip clip, Animator animator)
    {
        var received = false;
        // Iterates over a snapshot, because a receiver may add or remove components while it runs.
        foreach (var component in target.Components.ToArray())
        {
            if (component.IsDestroyed) continue;
            var receiver = Find(component.GetType(), animationEvent.FunctionName);
            if (receiver is not { } r) continue;
            // Set before the call, so a receiver that throws still counts and no warning about a
            // missing one follows.
            received = true;
            // The last arm serves Reference: an object that does not fit the parameter's type is
            // replaced by null, so a method taking an AnimationClip gets null when the event
            // refers to something else.
            object?[] args = r.Argument switch
            {
                Argument.None => Array.Empty<object?>(),
                Argument.Text => [animationEvent.StringParameter],
                Argument.Integer => [animationEvent.IntParameter],
                Argument.Number => [animationEvent.FloatParameter],
                Argument.Event => [animationEvent],
                _ => [r.Method.GetParameters()[0].ParameterType.IsInstanceOfType(animationEvent.ObjectReferenceParameter) ? animationEvent.ObjectReferenceParameter : null],
            };
            try
            {
                r.Method.Invoke(component, args);
            }
            catch (TargetInvocationException ex)
            {
                // Invoke wraps what the receiver threw, so the inner exception is logged; the
                // remaining components still get the event.
                EngineLog.Exception(ex.InnerException ?? ex, component);
            }
            // A receiver may have destroyed the object or its animator, and then the rest are not
            // called.
            if (target.IsDestroyed || animator.IsDestroyed) return;
        }
        if (!received)
            EngineLog.Warning("Animation event '" + animationEvent.FunctionName + "' of clip '" + clip.Name + "' on '" + target.Name
                + "' has no receiver: no component has a method of that name taking nothing, or one string, int, float, object or AnimationEvent.", target);
    }

    private static (MethodInfo Method, Argument Argument)? Find(Type type, string name)
    {
        if (receivers.TryGetValue((type, name), out var cached)) return cached;
        (MethodInfo Method, Argument Argument)? best = null;
        var bestRank = int.MaxValue;
        // The engine's own members are not receivers: an event named like an engine method must not move or stop things.
        for (var t = type; t is not null && t.Assembly != engineAssembly; t = t.BaseType)
        {
            // DeclaredOnly takes one level of the hierarchy at a time, which also finds private
            // methods of base classes, as a search from the derived type would not.
            foreach (var m in t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (m.Name != name || m.IsGenericMethodDefinition) continue;
                var parameters = m.GetParameters();
                Argument? argument = parameters.Length switch
                {
                    0 => Argument.None,
                    1 => Classify(parameters[0].ParameterType),
                    _ => null,
                };
                if (argument is not { } a) continue;
                var rank = a == Argument.None ? 1 : 0; // an argument-taking overload wins over the bare one
                // With both Hit() and Hit(int) in one class, Hit(int) has rank 0 and is taken in
                // either order. Between equal ranks the first one found stays.
                if (rank < bestRank)
                {
                    best = (m, a);
                    bestRank = rank;
                }
            }
            // The level outweighs the rank: a derived Hit() is taken even if the base class has
            // Hit(string).
            if (best is not null) break; // the most derived declaration wins
        }
        receivers[(type, name)] = best;
        return best;
    }

    /// <summary>
    /// Null means the method cannot be a receiver. Value types must match exactly, so a double or
    /// long parameter is refused.
    /// </summary>
    private static Argument? Classify(Type type)
    {
        if (type.IsByRef) return null;
        if (type == typeof(string)) return Argument.Text;
        if (type == typeof(int)) return Argument.Integer;
        if (type == typeof(float)) return Argument.Number;
        if (type == typeof(AnimationEvent)) return Argument.Event;
        if (type == typeof(object) || typeof(EngineObject).IsAssignableFrom(type)) return Argument.Reference;
        return null;
    }
}
