namespace Korvane.Engine.UI;

/// <summary>A widget's notification with one argument (the new value); see <see cref="UIEvent"/>.</summary>
public sealed class UIEvent<T>
{
    [SerializeField] private List<PersistentCall> calls = new();

    private readonly List<Action<T>> listeners = new();

    /// <summary>Run-time listeners added with <see cref="AddListener"/>.</summary>
    public int ListenerCount => listeners.Count;

    /// <summary>The listeners written in the scene file; they run before the run-time ones.</summary>
    public List<PersistentCall> PersistentCalls
    {
        get => calls;
        set => calls = value ?? new List<PersistentCall>();
    }

    public void AddListener(Action<T> listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        listeners.Add(listener);
    }

    public void RemoveListener(Action<T> listener)
    {
        var i = listeners.LastIndexOf(listener);
        if (i >= 0) listeners.RemoveAt(i);
    }

    public void RemoveAllListeners() => listeners.Clear();

    public void Invoke(T value)
    {
        foreach (var call in calls.ToArray()) call?.Invoke(hasValue: true, value);
        foreach (var listener in listeners.ToArray())
        {
            try
            {
                listener(value);
            }
            catch (Exception ex)
            {
                EngineLog.Exception(ex, listener.Target as EngineObject);
            }
        }
    }
}
