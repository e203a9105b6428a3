/*
 * Spreads scene loads and unloads over frames through a first-in, first-out queue that
 * SceneManager fills. Each OnInput call advances only the head operation by one step. A load reads
 * and parses its file in one frame, then builds in the next and activates once allowed; an unload
 * finishes in a single step. A load waiting for activation therefore holds back everything queued
 * behind it.
 */
namespace Korvane.Engine;

/// <summary>Advances asynchronous scene loads and unloads at the start of each frame, one operation at a time in request order.</summary>
internal sealed class SceneLoadingSystem : EngineSystem
{
    private readonly List<PendingOperation> queue = new();

    public override int Order => -1000;

    public void Enqueue(PendingOperation operation) => queue.Add(operation);

    /// <summary>
    /// Load operations carry a null UnloadTarget, so only queued unloads can match a scene.
    /// </summary>
    public bool IsPending(Scene scene) => queue.Any(q => q.UnloadTarget == scene);

    protected internal override void OnInput()
    {
        // A finished operation lets the next one start in the following frame.
        if (queue.Count == 0) return;
        var head = queue[0];
        head.Advance();
        // Enqueue appends, so requests made by callbacks during Advance land behind the head and
        // index 0 is still this operation.
        if (head.Operation.IsDone) queue.RemoveAt(0);
    }

    protected internal override void OnReset() => queue.Clear();

    internal sealed class PendingOperation
    {
        /// <summary>
        /// Next step of a load: 0 reads, 1 builds, 2 waits to activate, 3 is done. Unloads don't
        /// use it.
        /// </summary>
        private int stage;
        private Dictionary<string, object?>? parsed;
        private SceneFileLoader? built;
        private string? display;
        private string? path;

        /// <summary>
        /// A non-null unloadTarget makes this an unload, and Advance then ignores mode and
        /// buildIndex.
        /// </summary>
        public PendingOperation(AsyncOperation operation, LoadSceneMode mode, int buildIndex, Scene? unloadTarget)
        {
            Operation = operation;
            Mode = mode;
            BuildIndex = buildIndex;
            UnloadTarget = unloadTarget;
        }

        /// <summary>A scene listed by an asset bundle, read from the bundle.</summary>
        public PendingOperation(AsyncOperation operation, LoadSceneMode mode, AssetBundle bundle, string scenePath)
            : this(operation, mode, -1, null)
        {
            Bundle = bundle;
            BundleScenePath = scenePath;
        }

        public AsyncOperation Operation { get; }

        public AssetBundle? Bundle { get; }

        public string? BundleScenePath { get; }

        public LoadSceneMode Mode { get; }

        public int BuildIndex { get; }

        public Scene? UnloadTarget { get; }

        public void Advance()
        {
            if (UnloadTarget is not null)
            {
                // The scene may have stopped being loaded while the request waited; teardown is
                // then skipped, but the operation still finishes.
                if (UnloadTarget.IsLoaded) SceneManager.UnloadNow(UnloadTarget);
                Operation.Scene = UnloadTarget;
                Operation.Finish();
                return;
            }
            switch (stage)
            {
                case 0:
                    parsed = Read(out display, out path);
                    if (parsed is null)
                    {
                        // Read has already logged the reason; finishing here lets the queue move
                        // on past a failed load.
                        Operation.Finish();
                        return;
                    }
                    Operation.Progress = 0.45f;
                    stage = 1;
                    return;
                case 1:
                    built = SceneFileLoader.Build(display!, parsed!, Operation.SceneName, path!, BuildIndex);
                    parsed = null;
                    Operation.Progress = 0.9f;
                    stage = 2;
                    // Falls through so that a load already allowed to activate does so in the
                    // frame that built it, without waiting for another.
                    goto case 2;
                case 2:
                    // Held at 0.9 until activation is allowed.
                    if (!Operation.AllowSceneActivation) return;
                    // Scene is set before Finish, so it is available once the operation is done.
                    Operation.Scene = SceneManager.ActivateBuilt(built!, Mode);
                    built = null;
                    stage = 3;
                    Operation.Finish();
                    return;
            }
        }

        /// <summary>The scene file's content, from the build list or from the asset bundle; null (said why) when it cannot be read.</summary>
        private Dictionary<string, object?>? Read(out string display, out string path)
        {
            // Checked first because bundle operations have build index -1, which must not reach
            // the build list lookup below.
            if (Bundle is not null)
            {
                display = Bundle.Name + "/" + BundleScenePath;
                path = "";
                var text = Bundle.ReadSceneText(BundleScenePath!, out var error);
                if (text is null) EngineLog.Error("Cannot load the scene '" + Operation.SceneName + "': " + error);
                return text is null ? null : SceneFileLoader.Parse(display, text);
            }
            var project = Project.Current;
            display = path = "";
            // The index was valid when queued, but the project may have changed since; with two
            // scenes left, index 2 is refused here.
            if (project is null || BuildIndex >= project.Scenes.Count)
            {
                EngineLog.Error("Cannot load the scene '" + Operation.SceneName + "': the project is no longer loaded.");
                return null;
            }
            display = SceneManager.DisplayPath(project, BuildIndex);
            path = project.ScenePath(BuildIndex);
            return SceneFileLoader.ReadFile(display, path);
        }
    }
}
