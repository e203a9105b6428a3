namespace Korvane.Engine;

/// <summary>Asset files in a folder on disk.</summary>
internal sealed class FolderAssetSource : AssetSource
{
    public FolderAssetSource(string root, string displayName) : base(displayName) => Root = Path.GetFullPath(root);

    public string Root { get; }

    protected override bool FileExists(string relativePath)
    {
        var full = AssetPaths.Combine(Root, relativePath);
        return full is not null && File.Exists(full);
    }

    protected override byte[] ReadFile(string relativePath) =>
        File.ReadAllBytes(AssetPaths.Combine(Root, relativePath) ?? throw new IOException("'" + relativePath + "' is outside " + DisplayName));

    protected override string? FullPathOf(string relativePath) => AssetPaths.Combine(Root, relativePath);

    public override IEnumerable<string> AllFiles()
    {
        if (!Directory.Exists(Root)) yield break;
        foreach (var file in Directory.EnumerateFiles(Root, "*", SearchOption.AllDirectories).OrderBy(f => f, StringComparer.Ordinal))
            yield return Path.GetRelativePath(Root, file).Replace('\\', '/');
    }
}
