namespace Korvane.Player;

/// <summary>Finds the project folder to play: the one given, or samples/Demo near the current folder or the executable.</summary>
public static class ProjectLocator
{
    public const string DefaultProject = "samples/Demo";

    /// <summary>The full path of the project folder, or null when none is found (the message says where it looked).</summary>
    public static string? Find(string? given, out string? error)
    {
        error = null;
        if (given is not null)
        {
            var full = Path.GetFullPath(given);
            if (Directory.Exists(full)) return full;
            if (File.Exists(full))
            {
                // Pointing at the project file itself is a common slip: its folder is the project.
                if (string.Equals(Path.GetFileName(full), Korvane.Engine.Project.FileName, StringComparison.OrdinalIgnoreCase))
                    return Path.GetDirectoryName(full);
                error = "'" + given + "' is a file: give the project's folder (the one that holds " + Korvane.Engine.Project.FileName + ").";
                return null;
            }
            error = "The project folder '" + given + "' does not exist.";
            return null;
        }
        foreach (var start in new[] { Directory.GetCurrentDirectory(), AppContext.BaseDirectory })
        {
            for (var dir = new DirectoryInfo(start); dir is not null; dir = dir.Parent)
            {
                var candidate = Path.Combine(dir.FullName, DefaultProject);
                if (File.Exists(Path.Combine(candidate, "project.json"))) return candidate;
            }
        }
        error = "No project folder was given and " + DefaultProject + " was not found above '" + Directory.GetCurrentDirectory() + "' or '" + AppContext.BaseDirectory + "'.";
        return null;
    }
}
