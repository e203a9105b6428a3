using Korvane.Engine;

namespace Korvane.Player;

/// <summary>
/// Plays a project without a window: loads it, steps a number of frames at a fixed delta, runs the
/// quit sequence and prints the log. Never touches the graphics library.
/// </summary>
public static class HeadlessRunner
{
    public const int ExitOk = 0;
    public const int ExitErrorsLogged = 1;
    public const int ExitBadProject = 2;
    public const int ExitBadScene = 3;

    public static int Run(PlayerOptions options, TextWriter output, TextWriter errors)
    {
        var previousEcho = EngineLog.Echo;
        EngineLog.Echo = output;
        var errorCount = 0;
        void Count(LogEntry entry)
        {
            if (entry.Severity is LogSeverity.Error or LogSeverity.Exception) errorCount++;
        }
        EngineLog.AddObserver(Count);
        try
        {
            var project = ProjectStartup.Open(options, errors, out var exitCode);
            if (project is null) return exitCode;
            var sceneName = ProjectStartup.FirstScene(project, options, errors, out exitCode);
            if (sceneName is null) return exitCode;
            output.WriteLine("Playing '" + project.Title + "' (" + project.RootPath + "), scene '" + sceneName + "', " + options.HeadlessFrames + " frames, headless.");
            var scene = SceneManager.LoadScene(sceneName);
            if (scene is null || errorCount > 0)
            {
                // What did load has woken up: it gets the same quit sequence as a clean run.
                EngineLoop.Quit();
                errors.WriteLine("The scene '" + sceneName + "' could not be loaded cleanly (" + errorCount + " error" + (errorCount == 1 ? "" : "s") + ", see above).");
                return ExitBadScene;
            }

            EngineLoop.RunFrames(options.HeadlessFrames, EngineLoop.DefaultFrameDelta);
            var framesRun = Time.FrameCount;
            EngineLoop.Quit();
            output.WriteLine("Ran " + framesRun + " frames (" + Time.ElapsedTimeAsDouble.ToString("0.00", System.Globalization.CultureInfo.InvariantCulture) + " s of game time) and quit.");
            if (errorCount > 0)
            {
                errors.WriteLine(errorCount + " error" + (errorCount == 1 ? " was" : "s were") + " logged while playing.");
                return ExitErrorsLogged;
            }
            return ExitOk;
        }
        finally
        {
            EngineLog.RemoveObserver(Count);
            EngineLog.Echo = previousEcho;
        }
    }
}
