using Korvane.Engine;
using Raylib_cs;

namespace Korvane.Player.Window;

/// <summary>
/// Plays a project in a native window: the engine is stepped with the window's clock, drawn from the
/// main camera every frame, and fed the window's keyboard, mouse and pointer. Closing the window runs
/// the engine's quit sequence (the services are stopped by the framework's own quit hook, not here).
/// Exit codes are the headless run's: a scene loaded with errors, or errors logged while playing, fail it.
/// </summary>
public static class WindowRunner
{
    public static int Run(PlayerOptions options, TextWriter output, TextWriter errors)
    {
        using var log = new PlayLog(output, errors);
        var start = ProjectStartup.Prepare(options, errors, out var exitCode);
        if (start is null) return exitCode;
        var (project, sceneName) = start.Value;
        if (!DisplayProbe.HasDisplay(out var reason))
        {
            errors.WriteLine(reason);
            return HeadlessRunner.ExitBadProject;
        }

        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint | ConfigFlags.VSyncHint);
        Raylib.InitWindow(project.WindowWidth, project.WindowHeight, project.Title);
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(320, 240);
        var session = new WindowSession(options);
        try
        {
            session.Install();
            exitCode = ProjectStartup.LoadFirstScene(sceneName, log, errors);
            if (exitCode != HeadlessRunner.ExitOk) return exitCode;
            exitCode = session.Loop(output, errors);
            return exitCode != HeadlessRunner.ExitOk ? exitCode : ProjectStartup.Verdict(log, errors);
        }
        finally
        {
            session.Uninstall();
            // GPU and audio resources go before the window: their context dies with it.
            session.Dispose();
            Raylib.CloseWindow();
        }
    }
}
