namespace Korvane.Bundles;

/// <summary>
/// Bundle file names come from outside (typed values, saved lists) and become a path and a web address.
/// A name is one or more "/"-separated segments, none of them empty, "." or ".."; no backslash, drive
/// colon or NUL anywhere; never rooted. A name that passes cannot leave the bundle or cache folder.
/// </summary>
public static class BundleNames
{
    /// <summary>Null when the name is usable, else why it is not.</summary>
    public static string? Problem(string? name)
    {
        if (string.IsNullOrEmpty(name)) return "An asset bundle needs a name.";
        if (name.IndexOfAny(['\\', '\0', ':']) >= 0 || name.Any(char.IsControl))
            return "The asset bundle name '" + Printable(name) + "' holds a backslash, a colon or a control character.";
        if (name.StartsWith('/') || Path.IsPathRooted(name)) return "The asset bundle name '" + name + "' is rooted.";
        foreach (var segment in name.Split('/'))
            if (segment.Length == 0 || segment == "." || segment == "..")
                return "The asset bundle name '" + name + "' has an empty, \".\" or \"..\" segment.";
        return null;
    }

    /// <summary>The bundle's file under <paramref name="folder"/>; throws <see cref="ArgumentException"/> for an unusable name.</summary>
    public static string PathUnder(string folder, string name)
    {
        var problem = Problem(name);
        if (problem is not null) throw new ArgumentException(problem, nameof(name));
        var root = Path.GetFullPath(folder);
        var full = Path.GetFullPath(Path.Combine(root, name.Replace('/', Path.DirectorySeparatorChar)));
        var inside = root.EndsWith(Path.DirectorySeparatorChar) ? root : root + Path.DirectorySeparatorChar;
        if (!full.StartsWith(inside, StringComparison.Ordinal)) throw new ArgumentException("The asset bundle name '" + name + "' leaves its folder.", nameof(name));
        return full;
    }

    /// <summary>The bundle's address under <paramref name="baseUrl"/>, each segment escaped.</summary>
    public static string UrlUnder(string baseUrl, string name)
    {
        var problem = Problem(name);
        if (problem is not null) throw new ArgumentException(problem, nameof(name));
        return baseUrl.TrimEnd('/') + "/" + string.Join("/", name.Split('/').Select(Uri.EscapeDataString));
    }

    private static string Printable(string name) => new(name.Select(c => char.IsControl(c) ? '?' : c).ToArray());
}
