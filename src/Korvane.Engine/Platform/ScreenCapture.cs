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

    /// <summary>
    /// Reads the frame drawn so far: its width, height and RGBA pixels, bottom row first. The player installs
    /// one; a frame is complete only from an end-of-frame task (the window shows it after those tasks).
    /// </summary>
    public static Func<(int Width, int Height, byte[] Pixels)>? FrameReader { get; set; }

    /// <summary>The frame drawn so far; headless (no reader) a warning and opaque black pixels of the screen's size.</summary>
    public static (int Width, int Height, byte[] Pixels) ReadFrame()
    {
        if (FrameReader is { } reader)
        {
            var frame = reader();
            if (frame.Width > 0 && frame.Height > 0 && frame.Pixels.LongLength >= (long)frame.Width * frame.Height * 4) return frame;
            EngineLog.Warning("ReadFrame: the screen reader gave no usable frame; reading black.");
        }
        else
        {
            EngineLog.Warning("ReadFrame: no screen to read in a headless run; reading black.");
        }
        var width = Math.Max(1, Screen.Width);
        var height = Math.Max(1, Screen.Height);
        var pixels = new byte[(long)width * height * 4];
        for (var i = 3; i < pixels.Length; i += 4) pixels[i] = 255;
        return (width, height, pixels);
    }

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
