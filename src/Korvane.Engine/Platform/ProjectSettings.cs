/*
 * Keeps the tag set and the 32 layer names in static tables that lookups read and AddTag and
 * SetLayerName change. The static constructor runs Reset, so the built-ins are in place before the
 * first lookup, and custom entries last until Reset runs again.
 */
namespace Korvane.Engine;

/// <summary>
/// The project's tag and layer tables (from project.json). Tags "Untagged", "Respawn", "Finish",
/// "EditorOnly", "MainCamera", "Player" and "GameController" always exist; layers 0 "Default",
/// 1 "TransparentFX", 2 "Ignore Raycast", 4 "Water" and 5 "UI" are built in.
/// </summary>
public static class ProjectSettings
{
    public const string UntaggedTag = "Untagged";

    private static readonly string[] builtInTags = ["Untagged", "Respawn", "Finish", "EditorOnly", "MainCamera", "Player", "GameController"];
    private static readonly HashSet<string> tags = new(builtInTags);
    private static readonly string[] layers = new string[32];

    static ProjectSettings() => Reset();

    /// <summary>
    /// A live view of the set: later AddTag and Reset calls show through it.
    /// </summary>
    public static IReadOnlyCollection<string> Tags => tags;

    public static bool HasTag(string? tag) => tag is not null && tags.Contains(tag);

    public static void AddTag(string tag)
    {
        if (!string.IsNullOrWhiteSpace(tag)) tags.Add(tag);
    }

    public static string LayerToName(int layer) => layer is >= 0 and < 32 ? layers[layer] : "";

    public static int NameToLayer(string name)
    {
        // Unnamed slots hold "", so without the length test an empty name would return 3 by
        // default instead of -1. If two layers share a name, the lower index wins.
        for (var i = 0; i < 32; i++)
            if (layers[i] == name && name.Length > 0) return i;
        return -1;
    }

    public static void SetLayerName(int layer, string name)
    {
        if (layer is < 0 or > 31) throw new ArgumentOutOfRangeException(nameof(layer));
        // Storing "" for null keeps every slot non-null, so NameToLayer(null) fails its comparison
        // before it reads Length.
        layers[layer] = name ?? "";
    }

    internal static void Reset()
    {
        tags.Clear();
        foreach (var t in builtInTags) tags.Add(t);
        Array.Fill(layers, "");
        layers[0] = "Default";
        layers[1] = "TransparentFX";
        layers[2] = "Ignore Raycast";
        layers[4] = "Water";
        layers[5] = "UI";
    }
}
