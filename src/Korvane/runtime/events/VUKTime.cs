using Korvane.Engine;

namespace Korvane.VUK;

/// <summary>The global time scale, with every change announced on the global bus before it takes effect.</summary>
public static class VUKTime
{
    public const string TIMESCALE_EVENT_NAME = "TimeScaleChanged";

    /// <summary>
    /// Setting clamps to 0 .. the largest finite float (not-a-number counts as 0), fires "TimeScaleChanged"
    /// with the new scale, and only then sets it: a handler still reads the old scale from the engine.
    /// </summary>
    public static float timeScale
    {
        get => Time.TimeScale;
        set
        {
            var scale = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, float.MaxValue);
            VUKEventManager.FireGlobalEvent(null, TIMESCALE_EVENT_NAME, scale);
            Time.TimeScale = scale;
        }
    }
}
