namespace Korvane.Engine.UI;

/// <summary>
/// A widget's notification without arguments. Run-time listeners are added in code; a listener that
/// throws is logged and the others still run. Listeners added or removed during an invocation take
/// effect from the next one. Listeners are never copied with the widget.
/// </summary>
public sealed class UIEvent
{
    private readonly List<Action> listeners = new();

    public int ListenerCount => listeners.Count;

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
