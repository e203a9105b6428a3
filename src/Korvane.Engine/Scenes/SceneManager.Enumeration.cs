namespace Korvane.Engine;

public static partial class SceneManager
{
    /// <summary>
    /// Every live object of the loaded scenes (in load order) and then the kept objects, in pre-order.
    /// With <paramref name="activeOnly"/>, inactive objects and their subtrees are skipped.
    /// </summary>
    public static IEnumerable<GameObject> GetAllObjects(bool activeOnly = true) => EnumerateLiveObjects(activeOnly);
}
