namespace Korvane.Engine;

/// <summary>
/// A scene load or unload that completes over frames. A task can wait for it with <c>yield return</c>.
/// While <see cref="AllowSceneActivation"/> is false a load stops at progress 0.9; it reaches 1 when the scene activates.
/// </summary>
public sealed class AsyncOperation : CustomYieldInstruction
{
    internal AsyncOperation(string sceneName, bool isUnload)
    {
        SceneName = sceneName;
        IsUnload = isUnload;
    }

    /// <summary>From 0 to 1; a held load waits at 0.9.</summary>
    public float Progress { get; internal set; }

    public bool IsDone { get; internal set; }

    /// <summary>Whether a load may activate its scene once it is ready; read every frame.</summary>
    public bool AllowSceneActivation { get; set; } = true;

    public int Priority { get; set; }

    public string SceneName { get; }

    public bool IsUnload { get; }

    /// <summary>The loaded scene once activated (or the unloaded one), otherwise null.</summary>
    public Scene? Scene { get; internal set; }

    public override bool KeepWaiting => !IsDone;

    /// <summary>Raised once, when the operation is done (at once for a handler added afterwards).</summary>
    public event Action<AsyncOperation>? Completed
    {
        add
        {
            if (value is null) return;
            if (IsDone) value(this);
            else completed += value;
        }
        remove => completed -= value;
    }

    private Action<AsyncOperation>? completed;

    internal void Finish()
    {
        if (IsDone) return;
        Progress = 1f;
        IsDone = true;
        var handlers = completed;
        completed = null;
        if (handlers is null) return;
        foreach (Action<AsyncOperation> h in handlers.GetInvocationList())
        {
            try
            {
                h(this);
            }
            catch (Exception ex)
            {
                EngineLog.Exception(ex);
            }
        }
    }
}
