namespace Korvane.Engine;

/// <summary>A file of the project's assets or of an asset bundle, handed to an <see cref="AssetLoader"/> factory.</summary>
public sealed class AssetFile
{
    private readonly Func<byte[]> read;

    internal AssetFile(string assetPath, string? fullPath, string source, Func<byte[]> read)
    {
        AssetPath = assetPath;
        FullPath = fullPath;
        Source = source;
        this.read = read;
    }

    /// <summary>The path inside the assets (such as "textures/brick.png").</summary>
    public string AssetPath { get; }

    /// <summary>The file on disk, or null for a file inside an archive.</summary>
    public string? FullPath { get; }

    /// <summary>Where the file comes from, for messages (the project's assets folder or a bundle).</summary>
    public string Source { get; }

    /// <summary>The file name without folders and extension: the asset's name.</summary>
    public string Name => Path.GetFileNameWithoutExtension(AssetPath);

    public string Extension => Path.GetExtension(AssetPath).ToLowerInvariant();

    public byte[] ReadAllBytes() => read();

    public string ReadAllText() => System.Text.Encoding.UTF8.GetString(read());
}
