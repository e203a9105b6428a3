using Korvane.Engine;

namespace Korvane.VUK;

public static class ComponentExtension
{
    /// <summary>The object's component of type T, or a new one added to it when it has none.</summary>
    public static T GetOrAddComponent<T>(this GameObject gameObject) where T : Component
    {
        ArgumentNullException.ThrowIfNull(gameObject);
        return gameObject.GetComponent<T>() ?? gameObject.AddComponent<T>();
    }
}
