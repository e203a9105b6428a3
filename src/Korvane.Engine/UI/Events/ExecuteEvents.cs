namespace Korvane.Engine.UI;

/// <summary>
/// Delivers a toolkit event to the handler components of an object. Only components that are enabled on
/// an active object take part; an exception in one handler is logged and the others still run.
/// </summary>
public static class ExecuteEvents
{
    /// <summary>Calls <paramref name="call"/> on every handler of type T on the object; true when there was one.</summary>
    public static bool Execute<T>(GameObject? target, Action<T> call) where T : class, IEventSystemHandler
    {
        if (target is null || target.IsDestroyed) return false;
        var handlers = new List<T>();
        foreach (var c in target.Components)
            if (c is T handler && c.IsActiveAndEnabled) handlers.Add(handler);
        foreach (var handler in handlers)
        {
            if (handler is Component { IsActiveAndEnabled: false }) continue;
            try
            {
                call(handler);
            }
            catch (Exception ex)
            {
                EngineLog.Exception(ex, handler as EngineObject);
            }
        }
        return handlers.Count > 0;
    }

    /// <summary>Delivers to the nearest object, from <paramref name="root"/> up, that has a handler of type T; returns that object.</summary>
    public static GameObject? ExecuteHierarchy<T>(GameObject? root, Action<T> call) where T : class, IEventSystemHandler
    {
        var target = GetEventHandler<T>(root);
        if (target is null) return null;
        Execute(target, call);
        return target;
    }

    /// <summary>The nearest object, from <paramref name="root"/> up, with an enabled handler of type T.</summary>
    public static GameObject? GetEventHandler<T>(GameObject? root) where T : class, IEventSystemHandler
    {
        for (var t = root?.Transform; t is not null; t = t.Parent)
            if (CanHandle<T>(t.GameObject)) return t.GameObject;
        return null;
    }

    public static bool CanHandle<T>(GameObject? go) where T : class, IEventSystemHandler
    {
        if (go is null || go.IsDestroyed) return false;
        foreach (var c in go.Components)
            if (c is T && c.IsActiveAndEnabled) return true;
        return false;
    }
}
