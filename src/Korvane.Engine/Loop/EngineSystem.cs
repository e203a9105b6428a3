namespace Korvane.Engine;

/// <summary>
/// A facility that takes part in the frame (physics, input, animators, visibility, drawing).
/// Systems are created once, registered with <see cref="EngineLoop.GetSystem{T}"/>, and survive
/// <see cref="EngineLoop.Reset"/>, which asks them to clear their own state.
/// </summary>
public abstract class EngineSystem
{
    /// <summary>Systems run in ascending order within each phase.</summary>
    public virtual int Order => 0;

    /// <summary>First phase of the frame: read input, deliver pointer events.</summary>
    protected internal virtual void OnInput() { }

    /// <summary>Inside each fixed step, after FixedUpdate: step the simulation and deliver contacts.</summary>
    protected internal virtual void OnPhysicsStep() { }

    /// <summary>After Update and the tasks resumed after it, before the animators: steer navigation agents.</summary>
    protected internal virtual void OnNavigate() { }

    /// <summary>After navigation: advance animators, fire state hooks and animation events.</summary>
    protected internal virtual void OnAnimate() { }

    /// <summary>After LateUpdate: work out what each camera sees.</summary>
    protected internal virtual void OnVisibility() { }

    /// <summary>Draw the frame (the player's window); before end-of-frame tasks.</summary>
    protected internal virtual void OnRender() { }

    /// <summary>After the end-of-frame tasks, which may still read the drawn frame: the window shows it now.</summary>
    protected internal virtual void OnPresent() { }

    /// <summary>Clear all state: a fresh world follows.</summary>
    protected internal virtual void OnReset() { }
}
