namespace Korvane.Engine;

public static partial class SceneManager
{
    /// <summary>Raised after a loaded scene's objects had Awake and OnEnable, before their Start.</summary>
    public static event Action<Scene, LoadSceneMode>? SceneLoaded;

    /// <summary>Raised after a scene's objects were torn down and it left the loaded scenes.</summary>
    public static event Action<Scene>? SceneUnloaded;

    /// <summary>The number of scenes in the project's build list.</summary>
    public static int SceneCountInBuildSettings => Project.Current?.Scenes.Count ?? 0;

    /// <summary>The name of the scene at a build index, or null.</summary>
    public static string? GetSceneNameByBuildIndex(int buildIndex)
    {
        var scenes = Project.Current?.Scenes;
        return scenes is not null && buildIndex >= 0 && buildIndex < scenes.Count ? scenes[buildIndex] : null;
    }

    /// <summary>The build index of a scene name, or -1.</summary>
    public static int GetBuildIndexByName(string name) => Project.Current?.IndexOfScene(name) ?? -1;

    public static Scene GetSceneAt(int index) => loadedScenes[index];

    public static Scene? GetSceneByBuildIndex(int buildIndex) => loadedScenes.FirstOrDefault(s => s.BuildIndex == buildIndex && buildIndex >= 0);

    public static bool IsLoaded(string name) => loadedScenes.Any(s => s.Name == name);

    /// <summary>Loads a scene of the build list now. An unknown name logs an error and loads nothing (returns null).</summary>
    public static Scene? LoadScene(string name, LoadSceneMode mode = LoadSceneMode.Single)
    {
        var index = FindBuildIndex(name, "load");
        return index < 0 ? null : LoadNow(index, mode);
    }

    /// <summary>Loads the scene at a build index now. An unknown index logs an error and loads nothing (returns null).</summary>
    public static Scene? LoadScene(int buildIndex, LoadSceneMode mode = LoadSceneMode.Single) =>
        CheckBuildIndex(buildIndex, "load") ? LoadNow(buildIndex, mode) : null;

    /// <summary>
    /// Starts loading a scene over the next frames: one of the build list, else one listed by a loaded asset
    /// bundle (by its file name without folder and extension). An unknown name logs an error and starts
    /// nothing (returns null).
    /// </summary>
    public static AsyncOperation? LoadSceneAsync(string name, LoadSceneMode mode = LoadSceneMode.Single)
    {
        if (TryLoadSceneAsync(name, mode, out var operation, out var error)) return operation;
        EngineLog.Error(error);
        return null;
    }

    /// <summary>
    /// Starts loading a scene as <see cref="LoadSceneAsync(string, LoadSceneMode)"/> does, or hands back why it
    /// cannot (no project, in neither the build list nor a loaded bundle) without logging it: the caller
    /// reports the refusal in its own words.
    /// </summary>
    public static bool TryLoadSceneAsync(string name, LoadSceneMode mode, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out AsyncOperation? operation, out string error)
    {
        operation = null;
        error = "";
        var index = Project.Current?.IndexOfScene(name) ?? -1;
        if (index >= 0)
        {
            operation = StartAsyncLoad(index, mode);
            return true;
        }
        foreach (var bundle in AssetBundle.GetAllLoadedAssetBundles())
        {
            var path = bundle.FindScenePath(name);
            if (path is null) continue;
            operation = new AsyncOperation(name, isUnload: false);
            EngineLoop.GetSystem<SceneLoadingSystem>().Enqueue(new SceneLoadingSystem.PendingOperation(operation, mode, bundle, path));
            return true;
        }
        if (AssetBundle.GetAllLoadedAssetBundles().Count == 0) FindBuildIndex(name, "load", out error);
        else error = "Cannot load the scene '" + name + "': it is not in the project's build list or in a loaded asset bundle.";
        return false;
    }

    public static AsyncOperation? LoadSceneAsync(int buildIndex, LoadSceneMode mode = LoadSceneMode.Single) =>
        CheckBuildIndex(buildIndex, "load") ? StartAsyncLoad(buildIndex, mode) : null;

    /// <summary>Loads a scene from the text of a scene file (tools and tests); null when the text is malformed.</summary>
    public static Scene? LoadSceneFromJson(string name, string json, LoadSceneMode mode = LoadSceneMode.Single)
    {
        var display = name + ".json";
        var parsed = SceneFileLoader.Parse(display, json);
        if (parsed is null) return null;
        return ActivateBuilt(SceneFileLoader.Build(display, parsed, name, "", -1), mode);
    }

    /// <summary>Loads a scene file outside the build list; null when it cannot be read or is malformed.</summary>
    public static Scene? LoadSceneFromFile(string path, LoadSceneMode mode = LoadSceneMode.Single)
    {
        var parsed = SceneFileLoader.ReadFile(path, path);
        if (parsed is null) return null;
        var name = Path.GetFileNameWithoutExtension(path);
        return ActivateBuilt(SceneFileLoader.Build(path, parsed, name, Path.GetFullPath(path), -1), mode);
    }

    /// <summary>Starts unloading a loaded scene by name; logs an error and returns null when none is loaded by that name.</summary>
    public static AsyncOperation? UnloadSceneAsync(string name)
    {
        var scene = GetSceneByName(name);
        if (scene is null)
        {
            EngineLog.Error("Cannot unload the scene '" + name + "': it is not loaded.");
            return null;
        }
        return UnloadSceneAsync(scene);
    }

    public static AsyncOperation? UnloadSceneAsync(int buildIndex)
    {
        var scene = GetSceneByBuildIndex(buildIndex);
        if (scene is null)
        {
            EngineLog.Error("Cannot unload the scene at build index " + buildIndex + ": it is not loaded.");
            return null;
        }
        return UnloadSceneAsync(scene);
    }

    public static AsyncOperation? UnloadSceneAsync(Scene scene)
    {
        if (TryUnloadSceneAsync(scene, out var operation, out var error)) return operation;
        EngineLog.Error(error);
        return null;
    }

    /// <summary>
    /// Starts unloading a loaded scene, or hands back why it cannot (not loaded, the only loaded scene, already
    /// being unloaded) without logging it: the caller reports the refusal in its own words.
    /// </summary>
    public static bool TryUnloadSceneAsync(Scene? scene, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out AsyncOperation? operation, out string error)
    {
        operation = null;
        error = "";
        if (scene is null || !scene.IsLoaded || !loadedScenes.Contains(scene))
        {
            error = "Cannot unload the scene '" + scene?.Name + "': it is not loaded.";
            return false;
        }
        if (loadedScenes.Count(s => s.IsLoaded) <= 1)
        {
            error = "Cannot unload the scene '" + scene.Name + "': it is the only loaded scene.";
            return false;
        }
        var system = EngineLoop.GetSystem<SceneLoadingSystem>();
        if (system.IsPending(scene))
        {
            error = "The scene '" + scene.Name + "' is already being unloaded.";
            return false;
        }
        operation = new AsyncOperation(scene.Name, isUnload: true);
        system.Enqueue(new SceneLoadingSystem.PendingOperation(operation, LoadSceneMode.Additive, scene.BuildIndex, scene));
        return true;
    }

    internal static string DisplayPath(Project project, int buildIndex) =>
        Project.DisplayPath(project.ScenePath(buildIndex));

    private static int FindBuildIndex(string name, string verb)
    {
        var index = FindBuildIndex(name, verb, out var error);
        if (index < 0) EngineLog.Error(error);
        return index;
    }

    private static int FindBuildIndex(string name, string verb, out string error)
    {
        error = "";
        var project = Project.Current;
        if (project is null)
        {
            error = "Cannot " + verb + " the scene '" + name + "': no project is loaded.";
            return -1;
        }
        var index = project.IndexOfScene(name);
        if (index < 0) error = "Cannot " + verb + " the scene '" + name + "': it is not in the project's build list.";
        return index;
    }

    private static bool CheckBuildIndex(int buildIndex, string verb)
    {
        var count = SceneCountInBuildSettings;
        if (buildIndex >= 0 && buildIndex < count) return true;
        EngineLog.Error("Cannot " + verb + " the scene at build index " + buildIndex + ": the build list has " + count + " scene" + (count == 1 ? "" : "s") + ".");
        return false;
    }

    private static Scene? LoadNow(int buildIndex, LoadSceneMode mode)
    {
        var project = Project.Current!;
        var display = DisplayPath(project, buildIndex);
        var parsed = SceneFileLoader.ReadFile(display, project.ScenePath(buildIndex));
        if (parsed is null) return null;
        return ActivateBuilt(SceneFileLoader.Build(display, parsed, project.Scenes[buildIndex], project.ScenePath(buildIndex), buildIndex), mode);
    }

    private static AsyncOperation StartAsyncLoad(int buildIndex, LoadSceneMode mode)
    {
        var operation = new AsyncOperation(Project.Current!.Scenes[buildIndex], isUnload: false);
        EngineLoop.GetSystem<SceneLoadingSystem>().Enqueue(new SceneLoadingSystem.PendingOperation(operation, mode, buildIndex, null));
        return operation;
    }

    /// <summary>
    /// Puts a built scene into play: a single load first tears the loaded scenes down (kept objects
    /// stay), then Awake and OnEnable run over every active object in pre-order; Start comes before the first update.
    /// </summary>
    internal static Scene ActivateBuilt(SceneFileLoader built, LoadSceneMode mode)
    {
        var scene = built.Scene;
        if (mode == LoadSceneMode.Single) TearDownLoadedScenes();
        loadedScenes.Add(scene);
        foreach (var root in built.Roots)
        {
            SetSceneRecursive(root, scene);
            scene.AddRoot(root);
            EngineObject.SetHierarchyFlags(root, true);
        }
        if (mode == LoadSceneMode.Single || activeScene is null || !activeScene.IsLoaded) activeScene = scene;
        foreach (var root in built.Roots) Lifecycle.ActivateTree(root);
        if (SceneLoaded is { } loaded)
            foreach (var handler in loaded.GetInvocationList().Cast<Action<Scene, LoadSceneMode>>())
                Raise(() => handler(scene, mode));
        return scene;
    }

    private static void TearDownLoadedScenes()
    {
        var old = loadedScenes.ToArray();
        TearDown(old);
        foreach (var scene in old)
        {
            RemoveLoadedScene(scene);
            RaiseUnloaded(scene);
        }
    }

    internal static void UnloadNow(Scene scene)
    {
        TearDown(new[] { scene });
        RemoveLoadedScene(scene);
        RaiseUnloaded(scene);
    }

    /// <summary>Destroys every root of the scenes, again for objects that teardown callbacks made in them.</summary>
    private static void TearDown(Scene[] scenes)
    {
        for (var round = 0; round < 8 && scenes.Any(s => s.RootCount > 0); round++)
        {
            foreach (var scene in scenes)
                foreach (var root in scene.RootObjects.ToArray())
                    EngineObject.Destroy(root);
            Lifecycle.ProcessDestroyQueue();
        }
    }

    private static void RaiseUnloaded(Scene scene)
    {
        if (SceneUnloaded is not { } unloaded) return;
        foreach (var handler in unloaded.GetInvocationList().Cast<Action<Scene>>())
            Raise(() => handler(scene));
    }

    private static void Raise(Action raise)
    {
        try
        {
            raise();
        }
        catch (Exception ex)
        {
            EngineLog.Exception(ex);
        }
    }

    // Event handlers stay: framework statics subscribe once and must survive a reset.
    static partial void ResetLoading()
    {
        Project.ClearCurrent();
        AssetBundle.ResetAll();
    }
}
