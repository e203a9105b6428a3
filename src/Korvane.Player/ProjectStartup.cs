using Korvane.Engine;

namespace Korvane.Player;

/// <summary>
/// Finds and opens the project and loads its first scene; shared by the window and headless runs so
/// both refuse a broken project the same way, before any window opens.
/// </summary>
public static class ProjectStartup
{
    /// <summary>Opens the project without loading a scene. Returns null (and writes the reason) when it cannot.</summary>
    public static Project? Open(PlayerOptions options, TextWriter errors, out int exitCode)
    {
        exitCode = HeadlessRunner.ExitOk;
        // Scene files name framework components, but nothing in the player's own code does, so the framework
        // would never be loaded and its types would be unknown to the scene loader.
        _ = typeof(Korvane.VUK.VUKComponent).Assembly;
        var folder = ProjectLocator.Find(options.ProjectPath, out var locateError);
        if (folder is null)
        {
            errors.WriteLine(locateError);
            exitCode = HeadlessRunner.ExitBadProject;
            return null;
        }
        try
        {
            return Project.Open(folder);
        }
        catch (ProjectException ex)
        {
            errors.WriteLine("Cannot open the project: " + ex.Message);
            exitCode = HeadlessRunner.ExitBadProject;
            return null;
        }
    }

    /// <summary>The scene to start with: the one asked for, else the first of the build list.</summary>
    public static string? FirstScene(Project project, PlayerOptions options, TextWriter errors, out int exitCode)
    {
        exitCode = HeadlessRunner.ExitOk;
        var sceneName = options.Scene ?? project.Scenes.FirstOrDefault();
        if (sceneName is null)
        {
            errors.WriteLine("The project '" + project.Title + "' lists no scenes.");
            exitCode = HeadlessRunner.ExitBadProject;
        }
        return sceneName;
    }
}
