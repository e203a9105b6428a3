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
        using var log = new PlayLog(output, errors);
        var start = ProjectStartup.Prepare(options, errors, out var exitCode);
        if (start is null) return exitCode;
        var (project, sceneName) = start.Value;
        output.WriteLine("Playing '" + project.Title + "' (" + project.RootPath + "), scene '" + sceneName + "', " + options.HeadlessFrames + " frames, headless.");
        exitCode = ProjectStartup.LoadFirstScene(sceneName, log, errors);
        if (exitCode != ExitOk) return exitCode;

        EngineLoop.RunFrames(options.HeadlessFrames, EngineLoop.DefaultFrameDelta);
        var framesRun = Time.FrameCount;
        EngineLoop.Quit();
        output.WriteLine("Ran " + framesRun + " frames (" + Time.ElapsedTimeAsDouble.ToString("0.00", System.Globalization.CultureInfo.InvariantCulture) + " s of game time) and quit.");
        return ProjectStartup.Verdict(log, errors);
    }
}
