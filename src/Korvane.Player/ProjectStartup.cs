using Korvane.Engine;

namespace Korvane.Player;

/// <summary>
/// Finds and opens the project, picks its first scene and loads it; shared by the window and headless
/// runs so both refuse a broken project, a scene that is not in the build list and a scene loaded with
/// errors the same way, with the same exit codes, the first two before any window opens.
/// </summary>
public static class ProjectStartup
{
    /// <summary>The project and the scene to start with, or null (the reason written, the exit code set) when there is none.</summary>
    public static (Project Project, string Scene)? Prepare(PlayerOptions options, TextWriter errors, out int exitCode)
    {
        var project = Open(options, errors, out exitCode);
        if (project is null) return null;
        var scene = FirstScene(project, options, errors, out exitCode);
        return scene is null ? null : (project, scene);
    }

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

    /// <summary>The scene to start with: the one asked for when the build list has it, else the first of the list.</summary>
    public static string? FirstScene(Project project, PlayerOptions options, TextWriter errors, out int exitCode)
    {
        exitCode = HeadlessRunner.ExitOk;
        if (project.Scenes.Count == 0)
        {
            errors.WriteLine("The project '" + project.Title + "' lists no scenes.");
            exitCode = HeadlessRunner.ExitBadProject;
            return null;
        }
        if (options.Scene is not { } asked) return project.Scenes[0];
        if (project.IndexOfScene(asked) >= 0) return asked;
        errors.WriteLine("The scene '" + asked + "' is not in the build list of '" + project.Title + "'. Its scenes: " +
                         string.Join(", ", project.Scenes) + ".");
        exitCode = HeadlessRunner.ExitBadScene;
        return null;
    }

    /// <summary>Loads the first scene; a scene that failed or logged errors while loading is refused (after the quit sequence).</summary>
    public static int LoadFirstScene(string sceneName, PlayLog log, TextWriter errors)
    {
        var scene = SceneManager.LoadScene(sceneName);
        if (scene is not null && log.ErrorCount == 0) return HeadlessRunner.ExitOk;
        // What did load has woken up: it gets the same quit sequence as a clean run.
        EngineLoop.Quit();
        errors.WriteLine("The scene '" + sceneName + "' could not be loaded cleanly (" + log.Errors + ", see above).");
        return HeadlessRunner.ExitBadScene;
    }

    /// <summary>The exit code of a run that played: errors logged while playing fail it.</summary>
    public static int Verdict(PlayLog log, TextWriter errors)
    {
        if (log.ErrorCount == 0) return HeadlessRunner.ExitOk;
        errors.WriteLine(log.Errors + (log.ErrorCount == 1 ? " was" : " were") + " logged while playing.");
        return HeadlessRunner.ExitErrorsLogged;
    }
}
