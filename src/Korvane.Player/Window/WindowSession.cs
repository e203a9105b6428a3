/*
 * Connects an open window to the engine and runs the frame loop. Install swaps in the window's
 * input, render system and platform hooks, Loop steps the engine until it ends, and Uninstall
 * followed by Dispose takes everything down again. The window must be open from Install until
 * Dispose has returned, because the render system and audio hold resources that depend on it.
 */
using System.Globalization;
using Korvane.Engine;
using Korvane.Player.Input;
using Korvane.Player.Rendering;
using Raylib_cs;

namespace Korvane.Player.Window;

/// <summary>What the window installs into the engine while it is open, and the frame loop itself.</summary>
internal sealed class WindowSession : IDisposable
{
    private readonly PlayerOptions options;
    private readonly FrameClock clock = new();
    private WindowRenderSystem? renderSystem;
    private IInputSource? previousInput;
    private WindowInputSource? input;
    private Audio.WindowAudio? audio;

    public WindowSession(PlayerOptions options) => this.options = options;

    public void Install()
    {
        // Kept so that Uninstall can put it back; the other hooks set here are simply cleared to
        // null.
        previousInput = Korvane.Engine.Input.Source;
        Korvane.Engine.Input.Source = input = new WindowInputSource();
        renderSystem = new WindowRenderSystem();
        EngineLoop.AddSystem(renderSystem);
        Screen.Backend = new Platform.WindowScreen();
        Application.ClipboardBackend = new Platform.WindowClipboard();
        Application.UrlHandler = Platform.UrlOpener.Open;
        // Only queues the path: the file is written during the next render, and a second request
        // before then replaces the first.
        ScreenCapture.Backend = (path, _) => renderSystem.CaptureAfterDrawing(path);
        ScreenCapture.FrameReader = WindowRenderSystem.ReadFrame;
        audio = Audio.WindowAudio.TryOpen();
        AudioSettings.Backend = audio;
    }

    public int Loop(TextWriter output, TextWriter errors)
    {
        var frames = 0;
        while (!Raylib.WindowShouldClose() && !EngineLoop.HasQuit)
        {
            frames++;
            // Frames of 3 ends after the third step; with no limit set this stays false.
            var last = options.Frames is { } n && frames >= n;
            // Must be queued before Step, since the render inside Step is what consumes the path.
            if (last && options.Screenshot is { } path) renderSystem!.CaptureAfterDrawing(Path.GetFullPath(path));
            input!.Refresh();
            EngineLoop.Step(clock.NextDelta(Raylib.GetTime()));
            // Set after the step, so the on-screen readout lags one frame and starts at 0.0 ms.
            renderSystem!.FrameTime = clock.AverageFrameTime;
            if (last) break;
        }
        EngineLoop.Quit();
        output.WriteLine("Played " + frames + " frames; average frame time " +
                         (clock.AverageFrameTime * 1000).ToString("0.0", CultureInfo.InvariantCulture) + " ms.");
        if (options.Screenshot is { } shot)
        {
            if (renderSystem!.CaptureSucceeded) output.WriteLine("Screenshot written to " + Path.GetFullPath(shot) + ".");
            else
            {
                errors.WriteLine("The screenshot could not be written to " + Path.GetFullPath(shot) + ".");
                return HeadlessRunner.ExitErrorsLogged;
            }
        }
        return HeadlessRunner.ExitOk;
    }

    public void Uninstall()
    {
        AudioSettings.Backend = null;
        ScreenCapture.Backend = null;
        ScreenCapture.FrameReader = null;
        Application.UrlHandler = null;
        Application.ClipboardBackend = null;
        Screen.Backend = null;
        // The system leaves the loop before Dispose frees what it draws with.
        if (renderSystem is not null) EngineLoop.RemoveSystem(renderSystem);
        if (previousInput is not null) Korvane.Engine.Input.Source = previousInput;
        input?.Dispose();
        input = null;
    }

    public void Dispose()
    {
        renderSystem?.Dispose();
        audio?.Dispose();
    }
}
