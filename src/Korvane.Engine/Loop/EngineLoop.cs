namespace Korvane.Engine;

/// <summary>
/// Drives the frame. Order within one frame: input; fixed steps (FixedUpdate, physics step with its
/// callbacks, tasks waiting for the physics step); Update; tasks waiting for the next frame or for
/// seconds; navigation agents; animators; LateUpdate; visibility; render; end-of-frame tasks; destruction of what was marked.
/// Tests call <see cref="Step()"/>, <see cref="RunFrames"/> or <see cref="Advance"/>; the player calls
/// <see cref="Step(float)"/> with the window's clock.
/// </summary>
public static class EngineLoop
{
    private static readonly List<EngineSystem> systems = new();

    /// <summary>Frame delta used by <see cref="Step()"/>, <see cref="RunFrames"/> and <see cref="Advance"/>.</summary>
    public const float DefaultFrameDelta = 1f / 60f;

    /// <summary>Raised by <see cref="Reset"/> after the engine's own state is cleared, so framework statics can reset too.</summary>
    public static event Action? Resetting;

    /// <summary>Raised once the quit sequence has torn everything down.</summary>
    public static event Action? Quitted;

    public static bool HasQuit { get; private set; }

    public static bool InFrame { get; private set; }

    public static IReadOnlyList<EngineSystem> Systems => systems;

    /// <summary>The registered system of a type, created and registered on first use.</summary>
    public static T GetSystem<T>() where T : EngineSystem, new()
    {
        foreach (var s in systems)
            if (s is T t) return t;
        var created = new T();
        AddSystem(created);
        return created;
    }

    public static void AddSystem(EngineSystem system)
    {
        if (systems.Contains(system)) return;
        systems.Add(system);
        systems.Sort((a, b) => a.Order.CompareTo(b.Order));
    }

    public static void RemoveSystem(EngineSystem system) => systems.Remove(system);

    public static void Step() => Step(DefaultFrameDelta);

    public static void Step(float unscaledDelta)
    {
        if (HasQuit) return;
        InFrame = true;
        try
        {
            Time.BeginFrame(unscaledDelta);

            // Devices are read (and pending scene loads activated) first; components made since the last
            // flush then start before pointer and UI events can reach them.
            RunSystems(static s => s.OnInput(), static s => s.Order <= InputSystem.InputOrder);
            Lifecycle.RunPendingStarts();
            RunSystems(static s => s.OnInput(), static s => s.Order > InputSystem.InputOrder);
            Lifecycle.RunPendingStarts();

            while (Time.NextFixedStep())
            {
                Time.InFixedStep = true;
                try
                {
                    Lifecycle.RunPendingStarts();
                    Lifecycle.RunFixedUpdate();
                    RunSystems(static s => s.OnPhysicsStep());
                    CoroutineScheduler.RunFixedWaiters();
                }
                finally
                {
                    Time.InFixedStep = false;
                }
            }

            Lifecycle.RunPendingStarts();
            Lifecycle.RunUpdate();
            CoroutineScheduler.RunFrameWaiters();
            RunSystems(static s => s.OnNavigate());
            RunSystems(static s => s.OnAnimate());
            Lifecycle.RunLateUpdate();
            RunSystems(static s => s.OnVisibility());
            RunSystems(static s => s.OnRender());
            CoroutineScheduler.RunEndOfFrameWaiters();
            RunSystems(static s => s.OnPresent());
            Lifecycle.ProcessDestroyQueue();
        }
        finally
        {
            InFrame = false;
        }
        if (Application.QuitRequested) Quit();
    }

    public static void RunFrames(int frames, float unscaledDelta = DefaultFrameDelta)
    {
        for (var i = 0; i < frames && !HasQuit; i++) Step(unscaledDelta);
    }

    /// <summary>Steps whole frames until at least <paramref name="seconds"/> of unscaled time have passed.</summary>
    public static void Advance(double seconds, float unscaledDelta = DefaultFrameDelta)
    {
        if (!(unscaledDelta > 0f) || !float.IsFinite(unscaledDelta)) throw new ArgumentOutOfRangeException(nameof(unscaledDelta));
        if (!double.IsFinite(seconds)) throw new ArgumentOutOfRangeException(nameof(seconds), "Cannot advance by " + seconds + " seconds.");
        var frames = (int)Math.Ceiling(seconds / unscaledDelta - 1e-6);
        RunFrames(Math.Max(frames, 0), unscaledDelta);
    }

    /// <summary>
    /// The quit sequence, the same for the window and headless runs: OnApplicationQuit on every
    /// component, then teardown of every object (OnDisable, OnDestroy), then exit.
    /// </summary>
    public static void Quit()
    {
        if (HasQuit) return;
        foreach (var go in SceneManager.EnumerateLiveObjects(activeOnly: false).ToList())
            foreach (var c in go.components.ToArray())
                if (c.awoken && !c.IsDestroyed) Lifecycle.Call(c, static x => x.OnApplicationQuit());
        SceneManager.TearDownAll();
        Lifecycle.ProcessDestroyQueue();
        // Teardown callbacks may make objects (a lazily made singleton); those go too.
        for (var round = 0; round < 8 && SceneManager.EnumerateLiveObjects(activeOnly: false).Any(); round++)
        {
            SceneManager.TearDownAll();
            Lifecycle.ProcessDestroyQueue();
        }
        HasQuit = true;
        Application.IsPlaying = false;
        Quitted?.Invoke();
    }

    /// <summary>Clears the world and every clock without lifecycle calls: each test starts fresh.</summary>
    public static void Reset()
    {
        SceneManager.ResetState();
        Lifecycle.Reset();
        CoroutineScheduler.Reset();
        Time.Reset();
        WallClock.UseStopwatch();
        ProjectSettings.Reset();
        Application.ResetState();
        HasQuit = false;
        InFrame = false;
        foreach (var s in systems.ToArray()) s.OnReset();
        Resetting?.Invoke();
    }

    private static void RunSystems(Action<EngineSystem> phase, Func<EngineSystem, bool>? only = null)
    {
        if (systems.Count == 0) return;
        foreach (var s in systems.ToArray())
        {
            if (only is not null && !only(s)) continue;
            try
            {
                phase(s);
            }
            catch (Exception ex)
            {
                EngineLog.Exception(ex);
            }
        }
    }
}
