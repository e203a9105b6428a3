namespace Korvane.Engine;

/// <summary>
/// Saves the screen as a PNG. A relative path is taken inside <see cref="Application.PersistentDataPath"/>.
/// The player installs a <see cref="Backend"/> that captures the window after the frame is drawn; without one
/// (headless) there is nothing to capture, so a warning is logged and an opaque black PNG of the screen's size is
/// written instead, so that what follows a capture (sharing the file, say) still finds one.
/// </summary>
public static class ScreenCapture
{
    /// <summary>Receives the full path and the size multiplier.</summary>
    public static Action<string, int>? Backend { get; set; }

    public static void CaptureScreenshot(string filename, int superSize = 1)
    {
        if (string.IsNullOrWhiteSpace(filename))
        {
            EngineLog.Error("CaptureScreenshot: no file name given.");
            return;
        }
        var path = Path.IsPathRooted(filename) ? filename : Path.Combine(Application.PersistentDataPath, filename);
        var scale = Math.Clamp(superSize, 1, 4);
        try
        {
            var directory = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(directory)) Directory.CreateDirectory(directory);
            if (Backend is { } backend)
            {
                backend(Path.GetFullPath(path), scale);
                return;
            }
            EngineLog.Warning("CaptureScreenshot: no screen to capture in a headless run; writing a blank image to '" + path + "'.");
            var width = Math.Max(1, Screen.Width) * scale;
            var height = Math.Max(1, Screen.Height) * scale;
            var pixels = new byte[(long)width * height * 4];
            for (var i = 3; i < pixels.Length; i += 4) pixels[i] = 255;
            File.WriteAllBytes(path, PngEncoder.Encode(width, height, pixels));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            EngineLog.Error("CaptureScreenshot: could not write '" + path + "': " + ex.Message);
        }
    }
}
