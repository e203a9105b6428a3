namespace Korvane.Engine;

/// <summary>
/// Factories that turn asset files into engine data objects, by file extension (".png", ".wav", ".ttf", ...).
/// JSON files are templates or configuration assets and need no factory.
/// </summary>
public static class AssetLoader
{
    private static readonly Dictionary<string, Func<AssetFile, EngineObject?>> factories = new(StringComparer.OrdinalIgnoreCase);
    private static readonly List<string> order = new();

    /// <summary>Registers (or replaces) the factory for files with <paramref name="extension"/> (with or without the dot).</summary>
    public static void Register(string extension, Func<AssetFile, EngineObject?> factory)
    {
        ArgumentNullException.ThrowIfNull(factory);
        var key = Normalise(extension);
        if (key.Length < 2 || key == ".json") throw new ArgumentException("Cannot register a loader for '" + extension + "'.", nameof(extension));
        lock (factories)
        {
            if (!factories.ContainsKey(key)) order.Add(key);
            factories[key] = factory;
        }
    }

    public static bool IsRegistered(string extension)
    {
        lock (factories) return factories.ContainsKey(Normalise(extension));
    }

    /// <summary>Extensions tried, in registration order, for an asset path given without one.</summary>
    internal static IReadOnlyList<string> Extensions
    {
        get
        {
            lock (factories) return order.ToArray();
        }
    }

    internal static Func<AssetFile, EngineObject?>? Get(string extension)
    {
        lock (factories) return factories.TryGetValue(Normalise(extension), out var f) ? f : null;
    }

    private static string Normalise(string extension)
    {
        extension = (extension ?? "").Trim();
        return extension.StartsWith('.') ? extension : "." + extension;
    }
}
