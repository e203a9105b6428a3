using Korvane.Engine;
using Korvane.VUK.Values;

namespace Korvane.VUK;

/// <summary>Reads the event name of a component that fires or hears named events.</summary>
internal static class EventNames
{
    /// <summary>The name read with the context; none, with a warning, when it reads as none or empty.</summary>
    public static string? Read(StringValue? eventName, VUKContext context, VUKComponent component)
    {
        var name = eventName?.GetValue(context);
        if (!string.IsNullOrEmpty(name)) return name;
        EngineLog.Warning("The event name of " + component.GameObject.Name + " is empty, so nothing will happen.", component);
        return null;
    }
}
