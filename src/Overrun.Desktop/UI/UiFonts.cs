using Raylib_cs;

namespace Overrun.Desktop.UI;

/// <summary>
/// The user interface's font: a TrueType font found on the machine, rasterised at each pixel size it
/// is drawn at (sharp text at every canvas scale), or raylib's built-in bitmap font when none is
/// found. It measures text for the engine's layout with the very advances it draws with.
/// </summary>
internal static class UiFonts
{
    /// <summary>Regular and bold files tried in order; the first regular file that exists is used, with its bold partner if present.</summary>
    private static readonly (string Regular, string Bold)[] Candidates =
    {
        ("/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf", "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf"),
        ("/usr/share/fonts/TTF/DejaVuSans.ttf", "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf"),
        ("/usr/share/fonts/dejavu/DejaVuSans.ttf", "/usr/share/fonts/dejavu/DejaVuSans-Bold.ttf"),
        ("/usr/share/fonts/truetype/liberation/LiberationSans-Regular.ttf", "/usr/share/fonts/truetype/liberation/LiberationSans-Bold.ttf"),
        ("/usr/share/fonts/truetype/noto/NotoSans-Regular.ttf", "/usr/share/fonts/truetype/noto/NotoSans-Bold.ttf"),
        ("/System/Library/Fonts/Supplemental/Arial.ttf", "/System/Library/Fonts/Supplemental/Arial Bold.ttf"),
        ("C:/Windows/Fonts/segoeui.ttf", "C:/Windows/Fonts/segoeuib.ttf"),
        ("C:/Windows/Fonts/arial.ttf", "C:/Windows/Fonts/arialbd.ttf"),
    };

    private const int MinSize = 8;
    private const int MaxSize = 160;
    /// <summary>Most sizes kept loaded; beyond that the nearest loaded size is scaled (resizing the window back and forth must not load without end).</summary>
    private const int MaxLoadedSizes = 24;

    private static readonly int[] Codepoints = BuildCodepoints();
    private static readonly Dictionary<int, FontFace> BySize = new();
    private static readonly Dictionary<int, FontFace> BoldBySize = new();
    private static string? path;
    private static string? boldPath;
    private static bool initialised;
    private static FontFace? builtIn;

    /// <summary>The TrueType file in use, or null for the built-in font.</summary>
    public static string? FontPath => path;

    public static void EnsureInitialised()
    {
        if (initialised) return;
        initialised = true;
        (path, boldPath) = FindFontFiles();
        builtIn = new FontFace(Raylib.GetFontDefault(), isBuiltIn: true);
    }

    /// <summary>The face to draw text of <paramref name="pixelSize"/> with.</summary>
    public static FontFace Get(float pixelSize, bool bold = false)
    {
        EnsureInitialised();
        if (bold && boldPath is not null) return Get(pixelSize, BoldBySize, ref boldPath);
        if (path is null) return builtIn!;
        return Get(pixelSize, BySize, ref path);
    }

    public static float MeasureWidth(ReadOnlySpan<char> text, float pixelSize, bool bold) => Get(pixelSize, bold).Width(text, pixelSize);

    public static void UnloadAll()
    {
        foreach (var face in BySize.Values) Raylib.UnloadFont(face.Font);
        foreach (var face in BoldBySize.Values) Raylib.UnloadFont(face.Font);
        BySize.Clear();
        BoldBySize.Clear();
        initialised = false;
        builtIn = null;
    }

    private static FontFace Get(float pixelSize, Dictionary<int, FontFace> cache, ref string? file)
    {
        int size = Math.Clamp((int)MathF.Round(pixelSize), MinSize, MaxSize);
        if (cache.TryGetValue(size, out var face)) return face;
        if (cache.Count >= MaxLoadedSizes) return Nearest(cache, size);

        var font = Raylib.LoadFontEx(file!, size, Codepoints, Codepoints.Length);
        if (!Raylib.IsFontValid(font))
        {
            file = null; // unreadable after all: fall back (bold to regular, regular to the built-in font)
            return cache == BoldBySize ? Get(pixelSize) : builtIn!;
        }
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        face = new FontFace(font, isBuiltIn: false);
        cache[size] = face;
        return face;
    }

    private static FontFace Nearest(Dictionary<int, FontFace> cache, int size)
    {
        FontFace? best = null;
        int bestDistance = int.MaxValue;
        foreach (var (loaded, face) in cache)
        {
            int distance = Math.Abs(loaded - size);
            if (distance < bestDistance) { bestDistance = distance; best = face; }
        }
        return best ?? builtIn!;
    }

    private static (string? Regular, string? Bold) FindFontFiles()
    {
        foreach (var (regular, bold) in Candidates)
            if (File.Exists(regular)) return (regular, File.Exists(bold) ? bold : null);
        try
        {
            if (Directory.Exists("/usr/share/fonts"))
                foreach (var file in Directory.EnumerateFiles("/usr/share/fonts", "DejaVuSans.ttf", SearchOption.AllDirectories))
                {
                    string bold = Path.Combine(Path.GetDirectoryName(file)!, "DejaVuSans-Bold.ttf");
                    return (file, File.Exists(bold) ? bold : null);
                }
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
        return (null, null);
    }

    /// <summary>Printable ASCII and Latin-1, so names with accents show, and the punctuation the game's texts use.</summary>
    private static int[] BuildCodepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 160; c < 256; c++) list.Add(c);
        foreach (char c in FontFace.Punctuation) list.Add(c);
        return list.ToArray();
    }
}
