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
        if (camera is not null)
        {
            scene.Draw(camera);
            DrawTextMeshes(camera);
        }
        else Raylib.ClearBackground(Raylib_cs.Color.Black);
        ui.Draw();
        if (InterstitialAds.IsShowingAny) DrawAdvertPlaceholder();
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
    }

    // Shown only after the end-of-frame tasks, which may read the frame (a screenshot to share, say).
    protected override void OnPresent() => Raylib.EndDrawing();

    /// <summary>The frame drawn so far, RGBA with the bottom row first, as the engine's images keep it.</summary>
    public static unsafe (int Width, int Height, byte[] Pixels) ReadFrame()
    {
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            int width = image.Width, height = image.Height;
            var pixels = new byte[(long)width * height * 4];
            var colors = Raylib.LoadImageColors(image);
            try
            {
                for (var y = 0; y < height; y++)
                {
                    // The screen's first row is its top.
                    var row = (height - 1 - y) * width;
                    for (var x = 0; x < width; x++)
                    {
                        var c = colors[row + x];
                        var i = ((long)y * width + x) * 4;
                        pixels[i] = c.R;
                        pixels[i + 1] = c.G;
                        pixels[i + 2] = c.B;
                        pixels[i + 3] = 255;
                    }
                }
            }
            finally
            {
                Raylib.UnloadImageColors(colors);
            }
            return (width, height, pixels);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    // World text is drawn flat, facing the screen, at its object's projected position, scaled by its distance.
    private void DrawTextMeshes(Korvane.Engine.Camera camera)
    {
        var screenHeight = Raylib.GetScreenHeight();
        foreach (var mesh in GameObject.FindObjectsOfType<TextMesh>())
        {
            if (mesh.Text.Length == 0) continue;
            var world = mesh.Transform.Position;
            var point = camera.WorldToScreenPoint(world);
            if (point.Z <= 0) continue;
            var above = camera.WorldToScreenPoint(world + camera.Transform.Up * mesh.LineHeight);
            var pixels = Math.Clamp(Vector2.Distance(new Vector2(point.X, point.Y), new Vector2(above.X, above.Y)), 6f, 200f);
            var font = fonts.Get((int)pixels);
            var size = Raylib.MeasureTextEx(font, mesh.Text, pixels, 1);
            var column = (int)mesh.Anchor % 3;
            var row = (int)mesh.Anchor / 3;
            var x = point.X - size.X * column / 2f;
            var y = screenHeight - point.Y - size.Y * row / 2f;
            var c = mesh.Color;
            Raylib.DrawTextEx(font, mesh.Text, new Vector2(x, y), pixels, 1,
                new Raylib_cs.Color((byte)(Math.Clamp(c.R, 0f, 1f) * 255), (byte)(Math.Clamp(c.G, 0f, 1f) * 255), (byte)(Math.Clamp(c.B, 0f, 1f) * 255), (byte)(Math.Clamp(c.A, 0f, 1f) * 255)));
        }
    }

    // The desktop stand-in shows no real advert: a full-screen card says where one would be.
    private void DrawAdvertPlaceholder()
    {
        int width = Raylib.GetScreenWidth(), height = Raylib.GetScreenHeight();
        Raylib.DrawRectangle(0, 0, width, height, new Raylib_cs.Color(20, 24, 32, 255));
        var font = fonts.Get(36);
        const string text = "Advert (desktop stand-in)";
        var size = Raylib.MeasureTextEx(font, text, 36, 1);
        Raylib.DrawTextEx(font, text, new Vector2((width - size.X) / 2, (height - size.Y) / 2), 36, 1, new Raylib_cs.Color(255, 224, 102, 255));
    }

    private const int FrameReportFontSize = 12;

    /// <summary>
    /// Where the frame-time readout draws, in UI screen pixels (origin bottom left): a strip along the very
    /// bottom of the right edge, low enough to stay under a HUD laid out with a margin at the smallest
    /// supported window (800x500).
    /// </summary>
    internal static Korvane.Engine.Rect FrameReportArea(int screenWidth, int screenHeight) =>
        new(screenWidth - 64, 1, 62, FrameReportFontSize);

    private void DrawFrameReport()
    {
        var text = (FrameTime * 1000).ToString("0.0", CultureInfo.InvariantCulture) + " ms";
        var font = fonts.Get(FrameReportFontSize);
        int width = Raylib.GetScreenWidth(), height = Raylib.GetScreenHeight();
        var area = FrameReportArea(width, height);
        Raylib.DrawTextEx(font, text, new Vector2(area.X, height - area.Y - area.Height), FrameReportFontSize, 1, new Raylib_cs.Color(255, 255, 255, 160));
    }

    public void Dispose()
    {
        Korvane.Engine.UI.Text.Measurer = previousMeasurer;
        scene.Dispose();
        fonts.Dispose();
    }
}
