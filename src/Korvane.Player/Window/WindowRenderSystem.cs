using System.Globalization;
using System.Numerics;
using Korvane.Engine;
using Korvane.Player.Rendering;
using Raylib_cs;

namespace Korvane.Player.Window;

/// <summary>The render phase of the frame when a window is open: the scene from the main camera, the overlay, the frame report.</summary>
internal sealed class WindowRenderSystem : EngineSystem, IDisposable
{
    private readonly SceneRenderer scene = new();
    private readonly FontCache fonts = new();
    private readonly UIRenderer ui;
    private readonly Korvane.Engine.UI.ITextMeasurer previousMeasurer;
    private string? capturePath;

    public WindowRenderSystem()
    {
        ui = new UIRenderer(fonts, scene.Gpu);
        previousMeasurer = Korvane.Engine.UI.Text.Measurer;
        Korvane.Engine.UI.Text.Measurer = new WindowTextMeasurer(fonts);
    }

    public override int Order => 1000;

    public double FrameTime { get; set; }

    public bool CaptureSucceeded { get; private set; }

    /// <summary>Reads the frame back after it is drawn, before it is shown, and writes it as a PNG.</summary>
    public void CaptureAfterDrawing(string path) => capturePath = path;

    protected override void OnRender()
    {
        Raylib.BeginDrawing();
        var camera = Korvane.Engine.Camera.Main;
        if (camera is not null) scene.Draw(camera);
        else Raylib.ClearBackground(Raylib_cs.Color.Black);
        ui.Draw();
        DrawFrameReport();
        if (capturePath is not null)
        {
            Rlgl.DrawRenderBatchActive();
            var image = Raylib.LoadImageFromScreen();
            Directory.CreateDirectory(Path.GetDirectoryName(capturePath) ?? ".");
            CaptureSucceeded = Raylib.ExportImage(image, capturePath);
            Raylib.UnloadImage(image);
            capturePath = null;
        }
        Raylib.EndDrawing();
    }

    private void DrawFrameReport()
    {
        var text = (FrameTime * 1000).ToString("0.0", CultureInfo.InvariantCulture) + " ms";
        var font = fonts.Get(14);
        // Bottom right: the corners above belong to the game's HUD.
        Raylib.DrawTextEx(font, text, new Vector2(Raylib.GetScreenWidth() - 70, Raylib.GetScreenHeight() - 20), 14, 1, new Raylib_cs.Color(255, 255, 255, 160));
    }

    public void Dispose()
    {
        Korvane.Engine.UI.Text.Measurer = previousMeasurer;
        scene.Dispose();
        fonts.Dispose();
    }
}
