namespace Korvane.VUK;

/// <summary>A service hosted by the <see cref="Conductor"/>; it is also a named-event bus that callers subscribe to.</summary>
public interface IService : IVUKEventManager
{
    /// <summary>Called once, when the host registers the service; work that needs other services belongs in <see cref="Conductor.CallOnInitialized"/>.</summary>
    void Initialize(Conductor conductor);

    /// <summary>Called when the application quits.</summary>
    Deferred Stop();
}
