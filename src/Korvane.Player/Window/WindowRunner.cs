using Korvane.Engine;
using Korvane.Player.Input;
using Korvane.Player.Rendering;
using Raylib_cs;

namespace Korvane.Player.Window;

/// <summary>
/// Plays a project in a native window: the engine is stepped with the window's clock, drawn from the
/// main camera every frame, and fed the window's keyboard, mouse and pointer. Closing the window runs
/// the engine's quit sequence (the services are stopped by the framework's own quit hook, not here).
/// </summary>
public static class WindowRunner
{
    public static int Run(PlayerOptions options, TextWriter output, TextWriter errors)
    {
        var project = ProjectStartup.Open(options, errors, out var exitCode);
        if (project is null) return exitCode;
        var sceneName = ProjectStartup.FirstScene(project, options, errors, out exitCode);
        if (sceneName is null) return exitCode;
        if (!DisplayProbe.HasDisplay(out var reason))
        {
            errors.WriteLine(reason);
            return HeadlessRunner.ExitBadProject;
        }

        EngineLog.Echo = output;
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint | ConfigFlags.VSyncHint);
        Raylib.InitWindow(project.WindowWidth, project.WindowHeight, project.Title);
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(320, 240);
        var session = new WindowSession(options);
        try
        {
            session.Install();
            if (SceneManager.LoadScene(sceneName) is null)
            {
                errors.WriteLine("The scene '" + sceneName + "' could not be loaded (see the log above).");
                return HeadlessRunner.ExitBadScene;
            }
            return session.Loop(output);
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
