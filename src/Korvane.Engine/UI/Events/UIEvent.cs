namespace Korvane.Engine.UI;

/// <summary>
/// A widget's notification without arguments. Listeners written in the scene file (<see cref="PersistentCall"/>,
/// the key "calls") run first and are copied with the widget; run-time listeners are added in code and are
/// never copied. A listener that throws is logged and the others still run. Listeners added or removed
/// during an invocation take effect from the next one.
/// </summary>
public sealed class UIEvent
{
    [SerializeField] private List<PersistentCall> calls = new();

    private readonly List<Action> listeners = new();

    /// <summary>Run-time listeners added with <see cref="AddListener"/>.</summary>
    public int ListenerCount => listeners.Count;

    /// <summary>The listeners written in the scene file; they run before the run-time ones.</summary>
    public List<PersistentCall> PersistentCalls
    {
        get => calls;
        set => calls = value ?? new List<PersistentCall>();
    }

    public void AddListener(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        listeners.Add(listener);
    }

    /// <summary>Removes one registration of the listener (the last one added).</summary>
    public void RemoveListener(Action listener)
    {
        var i = listeners.LastIndexOf(listener);
        if (i >= 0) listeners.RemoveAt(i);
    }

    public void RemoveAllListeners() => listeners.Clear();

    public void Invoke()
    {
        foreach (var call in calls.ToArray()) call?.Invoke(hasValue: false, null);
        foreach (var listener in listeners.ToArray())
        {
            try
            {
                listener();
            }
            catch (Exception ex)
            {
                EngineLog.Exception(ex, listener.Target as EngineObject);
            }
        }
    }
}
