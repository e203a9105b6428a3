namespace Korvane.Engine;

/// <summary>Asset paths are relative, '/'-separated and never leave their root: "..", rooted paths and drive letters are refused.</summary>
internal static class AssetPaths
{
    public static string? Normalise(string? path, out string? error)
    {
        error = null;
        if (string.IsNullOrWhiteSpace(path))
        {
            error = "the asset path is empty";
            return null;
        }
        if (path.IndexOf('\0') >= 0 || path.Contains(':'))
        {
            error = "the asset path '" + path + "' contains a character that is not allowed";
            return null;
        }
        var unified = path.Replace('\\', '/');
        if (unified.StartsWith('/') || Path.IsPathRooted(path))
        {
            error = "the asset path '" + path + "' is absolute; asset paths are relative to their root";
            return null;
        }
        var segments = new List<string>();
        foreach (var segment in unified.Split('/'))
        {
            if (segment.Length == 0 || segment == ".") continue;
            if (segment.Trim() == "..")
            {
                error = "the asset path '" + path + "' leaves its root (\"..\" is not allowed)";
                return null;
            }
            segments.Add(segment);
        }
        if (segments.Count == 0)
        {
            error = "the asset path '" + path + "' names no file";
            return null;
        }
        return string.Join('/', segments);
    }

    /// <summary>The full path of <paramref name="relative"/> under <paramref name="root"/>, or null when it would land outside.</summary>
    public static string? Combine(string root, string relative)
    {
        var fullRoot = Path.GetFullPath(root);
        return CombineUnder(fullRoot.EndsWith(Path.DirectorySeparatorChar) ? fullRoot : fullRoot + Path.DirectorySeparatorChar, relative);
    }

    /// <summary>
    /// As <see cref="Combine"/>, for a root already made full and ending in a separator (a source that asks for
    /// many files makes it once).
    /// </summary>
    public static string? CombineUnder(string fullRootWithSeparator, string relative)
    {
        var full = Path.GetFullPath(Path.Combine(fullRootWithSeparator, relative.Replace('/', Path.DirectorySeparatorChar)));
        return full.StartsWith(fullRootWithSeparator, StringComparison.Ordinal) ? full : null;
    }
}
