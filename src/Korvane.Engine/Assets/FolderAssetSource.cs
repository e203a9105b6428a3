namespace Korvane.Engine;

/// <summary>
/// Asset files in a folder on disk. A confined source (a bundle) reads only what lies inside its folder once
/// symbolic links are resolved: a link inside it to a file or folder elsewhere is no asset of it.
/// </summary>
internal sealed class FolderAssetSource : AssetSource
{
    private readonly bool confined;
    private readonly string rootPrefix;
    private string? resolvedRoot;

    public FolderAssetSource(string root, string displayName, bool confined = false) : base(displayName)
    {
        Root = Path.GetFullPath(root);
        rootPrefix = Path.EndsInDirectorySeparator(Root) ? Root : Root + Path.DirectorySeparatorChar;
        this.confined = confined;
    }

    public string Root { get; }

    protected override bool FileExists(string relativePath)
    {
        var full = Inside(relativePath);
        return full is not null && File.Exists(full);
    }

    protected override byte[] ReadFile(string relativePath) =>
        LocalFiles.ReadAllBytes(Inside(relativePath) ?? throw new IOException("'" + relativePath + "' is outside " + DisplayName));

    protected override byte[]? TryReadFile(string relativePath)
    {
        var full = Inside(relativePath);
        return full is null ? null : LocalFiles.TryReadAllBytes(full);
    }

    protected override string? FullPathOf(string relativePath) => Inside(relativePath);

    public override IEnumerable<string> AllFiles()
    {
        if (!Directory.Exists(Root)) yield break;
        // A confined source neither lists links nor walks into linked folders (which may also loop).
        var options = new EnumerationOptions
        {
            RecurseSubdirectories = true,
            IgnoreInaccessible = true,
            AttributesToSkip = confined ? FileAttributes.ReparsePoint : 0,
        };
        foreach (var file in Directory.EnumerateFiles(Root, "*", options).OrderBy(f => f, StringComparer.Ordinal))
            yield return Path.GetRelativePath(Root, file).Replace('\\', '/');
    }

    /// <summary>The full path of a file of this source, or null when it lies (or, once links are resolved, leads) outside it.</summary>
    private string? Inside(string relativePath)
    {
        var full = AssetPaths.CombineUnder(rootPrefix, relativePath);
        if (full is null || !confined) return full;
        var real = LocalFiles.ResolveLinks(full);
        // A file that is not there is not there either way; asking for it does no harm.
        if (real is null) return full;
        resolvedRoot ??= LocalFiles.ResolveLinks(Root) ?? Root;
        var prefix = Path.EndsInDirectorySeparator(resolvedRoot) ? resolvedRoot : resolvedRoot + Path.DirectorySeparatorChar;
        return real.StartsWith(prefix, StringComparison.Ordinal) ? full : null;
    }
}
