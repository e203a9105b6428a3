namespace Korvane.Engine;

/// <summary>
/// The loaded scenes, the active scene, and the scene of objects kept across loads.
/// Searches go through loaded scenes in load order, then the kept objects, each in pre-order.
/// </summary>
public static partial class SceneManager
{
    private static readonly List<Scene> loadedScenes = new();
    private static Scene? activeScene;
    private static Scene? keptScene;

    public const string KeptSceneName = "DontDestroyOnLoad";

    /// <summary>The scene new objects land in; a scene named "Untitled" is made when none is loaded.</summary>
    public static Scene ActiveScene
    {
        get
        {
            if (activeScene is null || !activeScene.IsLoaded)
            {
                activeScene = loadedScenes.FirstOrDefault(s => s.IsLoaded);
                if (activeScene is null)
                {
                    activeScene = new Scene("Untitled");
                    loadedScenes.Add(activeScene);
                }
            }
            return activeScene;
        }
    }

    public static IReadOnlyList<Scene> LoadedScenes => loadedScenes;

    public static int SceneCount => loadedScenes.Count;

    /// <summary>The scene holding objects kept across scene loads.</summary>
    public static Scene KeptScene => keptScene ??= new Scene(KeptSceneName);

    public static Scene CreateScene(string name)
    {
        var scene = new Scene(name);
        loadedScenes.Add(scene);
        return scene;
    }

    internal static void AddLoadedScene(Scene scene)
    {
        if (!loadedScenes.Contains(scene)) loadedScenes.Add(scene);
    }

    internal static void RemoveLoadedScene(Scene scene)
    {
        loadedScenes.Remove(scene);
        scene.IsLoaded = false;
        if (activeScene == scene) activeScene = null;
    }

    public static bool SetActiveScene(Scene scene)
    {
        if (!scene.IsLoaded || !loadedScenes.Contains(scene)) return false;
        activeScene = scene;
        return true;
    }

    public static Scene? GetSceneByName(string name) => loadedScenes.FirstOrDefault(s => s.Name == name);

    internal static void MoveToKeptScene(GameObject go)
    {
        if (go.Scene == KeptScene || go.Scene is null) return;
        go.Scene.RemoveRoot(go);
        SetSceneRecursive(go, KeptScene);
        KeptScene.AddRoot(go);
    }

    internal static void SetSceneRecursive(GameObject go, Scene? scene)
    {
        foreach (var t in go.Transform.DescendantsAndSelf()) t.GameObject.Scene = scene;
    }

    /// <summary>Objects of loaded scenes in load order, then the kept objects, in pre-order; destroyed ones are skipped.</summary>
    internal static IEnumerable<GameObject> EnumerateLiveObjects(bool activeOnly)
    {
        foreach (var scene in loadedScenes.ToArray())
            foreach (var go in EnumerateScene(scene, activeOnly))
                yield return go;
        if (keptScene is not null)
            foreach (var go in EnumerateScene(keptScene, activeOnly))
                yield return go;
    }

    private static IEnumerable<GameObject> EnumerateScene(Scene scene, bool activeOnly)
    {
        foreach (var root in scene.RootObjects.ToArray())
            foreach (var go in EnumerateTree(root, activeOnly))
                yield return go;
    }

    private static IEnumerable<GameObject> EnumerateTree(GameObject go, bool activeOnly)
    {
        if (go.IsDestroyed) yield break;
        if (activeOnly && !go.ActiveInHierarchy) yield break;
        yield return go;
        foreach (var child in go.Transform.children.ToArray())
            foreach (var d in EnumerateTree(child.GameObject, activeOnly))
                yield return d;
    }

    /// <summary>Marks every root of every scene, kept objects included, for destruction.</summary>
    internal static void TearDownAll()
    {
        foreach (var scene in loadedScenes.ToArray())
            foreach (var root in scene.RootObjects.ToArray())
                EngineObject.Destroy(root);
        if (keptScene is not null)
            foreach (var root in keptScene.RootObjects.ToArray())
                EngineObject.Destroy(root);
    }

    internal static void ResetState()
    {
        loadedScenes.Clear();
        activeScene = null;
        keptScene = null;
        ResetLoading();
    }

    static partial void ResetLoading();
}
