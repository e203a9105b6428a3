namespace Korvane.Engine;

/// <summary>
/// Factories that turn asset files into engine data objects, by file extension (".png", ".wav", ".ttf", ...).
/// JSON files are templates or configuration assets and need no factory.
/// </summary>
public static class AssetLoader
{
    private static readonly Dictionary<string, Func<AssetFile, EngineObject?>> factories = new(StringComparer.OrdinalIgnoreCase);
    private static readonly List<string> order = new();

    static AssetLoader()
    {
        foreach (var image in new[] { ".png", ".jpg", ".jpeg" }) Register(image, LoadTexture);
        foreach (var sound in new[] { ".wav", ".ogg" }) Register(sound, LoadClip);
    }

    // On disk the engine's own loaders keep the file path, which the player needs to upload or stream the data.
    private static EngineObject LoadTexture(AssetFile file)
    {
        if (file.FullPath is not null) return Texture2D.LoadFromFile(file.FullPath);
        var texture = new Texture2D(1, 1) { Name = file.Name };
        if (!texture.LoadImage(file.ReadAllBytes())) throw new IOException("'" + file.AssetPath + "' is not a PNG or JPG image");
        return texture;
    }

    private static EngineObject LoadClip(AssetFile file)
    {
        if (file.FullPath is not null) return AudioClip.LoadFromFile(file.FullPath);
        if (!AudioFileInfo.TryRead(file.ReadAllBytes(), out var samples, out var channels, out var frequency, out var error))
            throw new IOException("'" + file.AssetPath + "' is not a sound file: " + error);
        return AudioClip.Create(file.Name, samples, channels, frequency);
    }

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
