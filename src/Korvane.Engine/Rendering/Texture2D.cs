using StbImageSharp;

namespace Korvane.Engine;

/// <summary>
/// An RGBA image with 8 bits per channel. Pixel (0, 0) is the bottom-left corner. Changes made with
/// <see cref="SetPixel"/> reach the screen after <see cref="Apply"/>, which bumps <see cref="Version"/>
/// so the player knows to upload the image again.
/// </summary>
public sealed class Texture2D : EngineObject
{
    private byte[] pixels;

    public Texture2D(int width, int height)
    {
        if (width <= 0 || height <= 0)
            throw new ArgumentOutOfRangeException(nameof(width), "A texture needs a positive width and height, not " + width + "x" + height + ".");
        if ((long)width * height > 16384L * 16384L)
            throw new ArgumentOutOfRangeException(nameof(width), "A texture of " + width + "x" + height + " is too large.");
        Width = width;
        Height = height;
        pixels = new byte[width * height * 4];
        Name = "Texture2D";
    }

    public int Width { get; private set; }

    public int Height { get; private set; }

    /// <summary>The image file the texture was loaded from, if any.</summary>
    public string? FilePath { get; private set; }

    public TextureWrapMode WrapMode { get; set; } = TextureWrapMode.Repeat;

    public FilterMode FilterMode { get; set; } = FilterMode.Bilinear;

    /// <summary>Incremented by every <see cref="Apply"/>, <see cref="LoadImage"/> and <see cref="Reinitialize"/>.</summary>
    public int Version { get; private set; }

    /// <summary>Loads a PNG or JPG file. Throws <see cref="IOException"/> naming the file when it cannot be read or decoded.</summary>
    public static Texture2D LoadFromFile(string path)
    {
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new IOException("Cannot read the image '" + path + "': " + ex.Message, ex);
        }
        var texture = new Texture2D(1, 1) { Name = Path.GetFileNameWithoutExtension(path) };
        if (!texture.TryDecode(bytes, out var error))
            throw new IOException("Cannot decode the image '" + path + "': " + error);
        texture.FilePath = Path.GetFullPath(path);
        return texture;
    }

    /// <summary>Replaces the image with a decoded PNG or JPG; false (image unchanged) when the bytes are no such image.</summary>
    public bool LoadImage(byte[] data)
    {
        if (TryDecode(data, out var error)) return true;
        EngineLog.Error("Texture '" + Name + "': cannot decode the image data: " + error, this);
        return false;
    }

    private bool TryDecode(byte[]? data, out string error)
    {
        error = "";
        if (data is null || data.Length == 0)
        {
            error = "no data";
            return false;
        }
        ImageResult image;
        try
        {
            image = ImageResult.FromMemory(data, ColorComponents.RedGreenBlueAlpha);
        }
        catch (Exception ex)
        {
            error = ex.Message;
            return false;
        }
        if (image.Width <= 0 || image.Height <= 0 || image.Data is null || image.Data.Length < image.Width * image.Height * 4)
        {
            error = "the image is empty";
            return false;
        }
        Width = image.Width;
        Height = image.Height;
        pixels = FlipRows(image.Data, Width, Height);
        Version++;
        return true;
    }

    private static byte[] FlipRows(byte[] source, int width, int height)
    {
        var stride = width * 4;
        var result = new byte[stride * height];
        for (var y = 0; y < height; y++)
            Array.Copy(source, (height - 1 - y) * stride, result, y * stride, stride);
        return result;
    }

    /// <summary>Resizes the texture, clearing it to transparent black.</summary>
    public void Reinitialize(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "A texture needs a positive width and height.");
        Width = width;
        Height = height;
        pixels = new byte[width * height * 4];
        Version++;
    }

    /// <summary>The pixel at (x, y); coordinates outside the image wrap or clamp by <see cref="WrapMode"/>.</summary>
    public Color GetPixel(int x, int y)
    {
        var i = Index(Wrap(x, Width), Wrap(y, Height));
        return new Color(pixels[i] / 255f, pixels[i + 1] / 255f, pixels[i + 2] / 255f, pixels[i + 3] / 255f);
    }

    /// <summary>Sets a pixel; coordinates outside the image are ignored.</summary>
    public void SetPixel(int x, int y, Color color)
    {
        if (x < 0 || y < 0 || x >= Width || y >= Height) return;
        var i = Index(x, y);
        pixels[i] = ToByte(color.R);
        pixels[i + 1] = ToByte(color.G);
        pixels[i + 2] = ToByte(color.B);
        pixels[i + 3] = ToByte(color.A);
    }

    /// <summary>
    /// Copies a rectangle of the frame drawn so far (from its bottom-left corner at <paramref name="sourceX"/>,
    /// <paramref name="sourceY"/>) into this image at <paramref name="destX"/>, <paramref name="destY"/>; call it
    /// from an end-of-frame task so the frame is complete. Parts outside either image are skipped. Headless
    /// the frame is black (see <see cref="ScreenCapture.ReadFrame"/>). The pixels come out opaque.
    /// </summary>
    public void ReadPixels(int sourceX, int sourceY, int width, int height, int destX, int destY)
    {
        var (frameWidth, frameHeight, frame) = ScreenCapture.ReadFrame();
        for (var row = 0; row < height; row++)
        {
            int sy = sourceY + row, dy = destY + row;
            if (sy < 0 || sy >= frameHeight || dy < 0 || dy >= Height) continue;
            for (var col = 0; col < width; col++)
            {
                int sx = sourceX + col, dx = destX + col;
                if (sx < 0 || sx >= frameWidth || dx < 0 || dx >= Width) continue;
                var from = ((long)sy * frameWidth + sx) * 4;
                var to = Index(dx, dy);
                pixels[to] = frame[from];
                pixels[to + 1] = frame[from + 1];
                pixels[to + 2] = frame[from + 2];
                pixels[to + 3] = 255;
            }
        }
    }

    /// <summary>A bilinear sample at normalised coordinates (0..1 spans the image).</summary>
    public Color GetPixelBilinear(float u, float v)
    {
        if (float.IsNaN(u) || float.IsNaN(v)) return GetPixel(0, 0);
        var fx = u * Width - 0.5f;
        var fy = v * Height - 0.5f;
        var x0 = (int)MathF.Floor(fx);
        var y0 = (int)MathF.Floor(fy);
        var tx = fx - x0;
        var ty = fy - y0;
        var bottom = Color.Lerp(GetPixel(x0, y0), GetPixel(x0 + 1, y0), tx);
        var top = Color.Lerp(GetPixel(x0, y0 + 1), GetPixel(x0 + 1, y0 + 1), tx);
        return Color.Lerp(bottom, top, ty);
    }

    /// <summary>All pixels, row by row from the bottom.</summary>
    public Color[] GetPixels()
    {
        var result = new Color[Width * Height];
        for (var p = 0; p < result.Length; p++)
        {
            var i = p * 4;
            result[p] = new Color(pixels[i] / 255f, pixels[i + 1] / 255f, pixels[i + 2] / 255f, pixels[i + 3] / 255f);
        }
        return result;
    }

    public void SetPixels(Color[] colors)
    {
        ArgumentNullException.ThrowIfNull(colors);
        if (colors.Length != Width * Height)
            throw new ArgumentException("Expected " + (Width * Height) + " colours for a " + Width + "x" + Height + " texture, got " + colors.Length + ".", nameof(colors));
        for (var p = 0; p < colors.Length; p++)
        {
            var i = p * 4;
            pixels[i] = ToByte(colors[p].R);
            pixels[i + 1] = ToByte(colors[p].G);
            pixels[i + 2] = ToByte(colors[p].B);
            pixels[i + 3] = ToByte(colors[p].A);
        }
    }

    /// <summary>Raw RGBA bytes, rows from the bottom. The player reads these to upload the image.</summary>
    public ReadOnlySpan<byte> GetRawData() => pixels;

    /// <summary>Raw RGBA bytes with the top row first, as image files and graphics libraries store them.</summary>
    public byte[] GetRawDataTopDown() => FlipRows(pixels, Width, Height);

    public void Apply() => Version++;

    public byte[] EncodeToPNG() => PngEncoder.Encode(Width, Height, GetRawDataTopDown());

    private int Index(int x, int y) => (y * Width + x) * 4;

    private int Wrap(int value, int size)
    {
        if (WrapMode == TextureWrapMode.Clamp) return Math.Clamp(value, 0, size - 1);
        var r = value % size;
        return r < 0 ? r + size : r;
    }

    private static byte ToByte(float f) => float.IsNaN(f) ? (byte)0 : (byte)MathF.Round(MathUtil.Clamp01(f) * 255f);
}
