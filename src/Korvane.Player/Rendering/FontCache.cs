/*
 * Serves raylib fonts by pixel size, loading a size on its first request and keeping it until
 * Dispose. The font file and the code point list are settled once, when the cache is constructed,
 * so a project made current later does not change the font. Get needs an open window, because a
 * font's glyphs live in a texture on the graphics card.
 */
using Korvane.Engine;
using Raylib_cs;

namespace Korvane.Player.Rendering;

/// <summary>
/// Fonts by pixel size. The project's own TrueType font (assets/fonts/*.ttf) wins; otherwise the system's
/// DejaVu Sans; otherwise the library's built-in font. Fonts are loaded with the code points texts
/// commonly need (Latin with its accents, general punctuation), not just ASCII.
/// </summary>
internal sealed class FontCache : IDisposable
{
    private static readonly string[] systemFonts =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/TTF/DejaVuSans.ttf",
        "C:/Windows/Fonts/arial.ttf",
        "/System/Library/Fonts/Supplemental/Arial.ttf",
    ];

    private readonly Dictionary<int, Font> fonts = new();
    private readonly string? fontFile = FindFontFile();
    private readonly int[] codepoints = BuildCodepoints();

    public Font Get(int size)
    {
        // Clamping before the lookup lets out-of-range sizes share an entry: 3 and 6 both give the
        // 6 pixel font, and 400 gives the 256 pixel one.
        size = Math.Clamp(size, 6, 256);
        if (fonts.TryGetValue(size, out var font)) return font;
        font = fontFile is null ? Raylib.GetFontDefault() : Raylib.LoadFontEx(fontFile, size, codepoints, codepoints.Length);
        if (fontFile is not null) Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        fonts[size] = font;
        return font;
    }

    private static string? FindFontFile()
    {
        if (Project.Current is { } project)
        {
            var folder = Path.Combine(project.RootPath, Project.AssetsFolder, "fonts");
            if (Directory.Exists(folder))
            {
                // Sorting by ordinal makes the choice independent of the order in which the file
                // system lists the folder.
                var own = Directory.EnumerateFiles(folder, "*.ttf").OrderBy(f => f, StringComparer.Ordinal).FirstOrDefault();
                if (own is not null) return own;
            }
        }
        return systemFonts.FirstOrDefault(File.Exists);
    }

    private static int[] BuildCodepoints()
    {
        var points = new List<int>();
        for (var c = 32; c < 127; c++) points.Add(c);
        // Starts at 160 because 127 to 159 are control characters without glyphs.
        for (var c = 160; c < 384; c++) points.Add(c);
        for (var c = 0x2010; c <= 0x2027; c++) points.Add(c);
        points.AddRange([0x20AC, 0x2122, 0x2190, 0x2191, 0x2192, 0x2193, 0x2605, 0x2713]);
        return points.ToArray();
    }

    public void Dispose()
    {
        // Without a file the entries are raylib's built-in font, which the library owns and frees
        // itself.
        if (fontFile is null) return;
        foreach (var font in fonts.Values) Raylib.UnloadFont(font);
        fonts.Clear();
    }
}
