namespace Korvane.Engine;

/// <summary>
/// The engine's clocks. Scaled time is counted in double precision; inside a physics step
/// <see cref="DeltaTime"/> is the fixed delta and <see cref="ElapsedTime"/> the fixed-step time.
/// Real time advances by the unscaled frame deltas the loop is given, so headless runs are reproducible.
/// </summary>
public static class Time
{
    private static float timeScale = 1f;
    private static double time;
    private static float deltaTime;

    public const float DefaultFixedDeltaTime = 0.02f;

    /// <summary>Seconds of scaled game time since start (the fixed-step time inside a physics step).</summary>
    public static float ElapsedTime => (float)ElapsedTimeAsDouble;

    public static double ElapsedTimeAsDouble => InFixedStep ? FixedTimeAsDouble : time;

    /// <summary>Scaled seconds of the current frame (the fixed delta inside a physics step).</summary>
    public static float DeltaTime => InFixedStep ? FixedDeltaTime : deltaTime;

    public static float UnscaledDeltaTime { get; private set; }

    public static float UnscaledTime => (float)UnscaledTimeAsDouble;

    public static double UnscaledTimeAsDouble { get; private set; }

    public static float RealtimeSinceStartup => (float)RealtimeSinceStartupAsDouble;

    public static double RealtimeSinceStartupAsDouble { get; private set; }

    /// <summary>Shortest fixed step accepted; anything smaller would stall a frame in catch-up steps.</summary>
    public const float MinimumFixedDeltaTime = 0.0001f;

    private static float fixedDeltaTime = DefaultFixedDeltaTime;
    private static float maximumDeltaTime = 1f / 3f;

    public static float FixedDeltaTime
    {
        get => fixedDeltaTime;
        set
        {
            if (!float.IsFinite(value) || value < MinimumFixedDeltaTime)
            {
                EngineLog.Error("The fixed time step must be a number of at least " + MinimumFixedDeltaTime + " seconds, not " + value + ".");
                return;
            }
            fixedDeltaTime = value;
        }
    }

    public static double FixedTimeAsDouble { get; private set; }

    public static float FixedTime => (float)FixedTimeAsDouble;

    /// <summary>Largest scaled step one frame may take; bounds the physics catch-up after a stall.</summary>
    public static float MaximumDeltaTime
    {
        get => maximumDeltaTime;
        set
        {
            if (!float.IsFinite(value) || value <= 0f)
            {
                EngineLog.Error("The maximum frame step must be a finite number above 0, not " + value + ".");
                return;
            }
            maximumDeltaTime = value;
        }
    }

    public static int FrameCount { get; private set; }

    public static int FixedStepCount { get; private set; }

    public static bool InFixedStep { get; internal set; }

    public static float TimeScale
    {
        get => timeScale;
        set
        {
            if (!float.IsFinite(value) || value < 0f)
            {
                EngineLog.Error("Time scale must be a finite number of 0 or more, not " + value + ".");
                return;
            }
            timeScale = value;
        }
    }

    internal static void BeginFrame(float unscaledDelta)
    {
        if (!float.IsFinite(unscaledDelta) || unscaledDelta < 0f) unscaledDelta = 0f;
        FrameCount++;
        UnscaledDeltaTime = unscaledDelta;
        UnscaledTimeAsDouble += unscaledDelta;
        RealtimeSinceStartupAsDouble += unscaledDelta;
        deltaTime = Math.Min(unscaledDelta, MaximumDeltaTime) * timeScale;
        time += deltaTime;
    }

    /// <summary>True when another fixed step is due; advances the fixed clock.</summary>
    internal static bool NextFixedStep()
    {
        if (timeScale == 0f) return false;
        if (FixedTimeAsDouble + FixedDeltaTime > time + 1e-9) return false;
        FixedTimeAsDouble += FixedDeltaTime;
        FixedStepCount++;
        return true;
    }

    internal static void Reset()
    {
        timeScale = 1f;
        time = 0;
        deltaTime = 0;
        UnscaledDeltaTime = 0;
        UnscaledTimeAsDouble = 0;
        RealtimeSinceStartupAsDouble = 0;
        fixedDeltaTime = DefaultFixedDeltaTime;
        FixedTimeAsDouble = 0;
        maximumDeltaTime = 1f / 3f;
        FrameCount = 0;
        FixedStepCount = 0;
        InFixedStep = false;
    }
}
