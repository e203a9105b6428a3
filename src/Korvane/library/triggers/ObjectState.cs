using Korvane.Engine;

namespace Korvane.VUK;

/// <summary>What the object-state triggers and conditions count.</summary>
internal static class ObjectState
{
    /// <summary>An object without a renderer never counts as visible.</summary>
    public static bool IsVisible(GameObject obj)
    {
        var renderer = obj.GetComponent<Renderer>();
        return renderer is not null && renderer.IsVisible;
    }

    /// <summary>The loaded scenes, walked by index, hold one of exactly that name.</summary>
    public static bool IsSceneLoaded(string? name)
    {
        var scenes = SceneManager.LoadedScenes;
        for (var i = 0; i < scenes.Count; i++)
            if (string.Equals(scenes[i].Name, name, StringComparison.Ordinal)) return true;
        return false;
    }

    /// <summary>A scene name that is a constant without text names no scene.</summary>
    public static void ValidateSceneName(VUKComponent owner, Values.StringValue? sceneName, List<ValidationResult> results)
    {
        if ((sceneName is null || !sceneName.IsReference) && string.IsNullOrEmpty(sceneName?.value))
            results.Add(ValidationResult.Error(owner, "sceneName", "Scene Name must not be empty."));
    }
}
