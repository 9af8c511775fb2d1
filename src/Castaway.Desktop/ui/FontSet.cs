using Raylib_cs;

namespace Castaway.Desktop;

/// <summary>
/// The game's typeface at a few pixel sizes and two weights, loaded once with a smooth filter. Text
/// is drawn from the nearest size at or above what is asked, so it is scaled down, never blurred up.
/// </summary>
public sealed unsafe class FontSet : IDisposable
{
    private static readonly int[] Sizes = { 18, 28, 44, 68, 104 };
    private readonly Font[] _regular = new Font[Sizes.Length];
    private readonly Font[] _bold = new Font[Sizes.Length];
    private readonly bool _loaded;

    /// <summary>Whether the game's own typeface is in use (not the built-in stand-in).</summary>
    public bool Loaded => _loaded;

    public FontSet(string fontDir, Castaway.Platform.LogSink log)
    {
        var regular = Path.Combine(fontDir, "Quicksand-Medium.ttf");
        var bold = Path.Combine(fontDir, "Quicksand-Bold.ttf");
        if (!File.Exists(regular) || !File.Exists(bold))
        {
            log.Warning($"fonts not found in {fontDir}; using the built-in font");
            for (int i = 0; i < Sizes.Length; i++) _regular[i] = _bold[i] = Raylib.GetFontDefault();
            return;
        }
        var codepoints = Codepoints();
        for (int i = 0; i < Sizes.Length; i++)
        {
            _regular[i] = Load(regular, Sizes[i], codepoints);
            _bold[i] = Load(bold, Sizes[i], codepoints);
        }
        _loaded = true;
    }

    private static Font Load(string path, int size, int[] codepoints)
    {
        var font = Raylib.LoadFontEx(path, size, codepoints, codepoints.Length);
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        return font;
    }

    private static int[] Codepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 160; c < 256; c++) list.Add(c);
        list.AddRange(new[] { 0x2026, 0x2014, 0x2013, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x20AC, 0x00D7 });
        return list.ToArray();
    }

    /// <summary>The font to draw text of this many window pixels with.</summary>
    public Font For(float pixels, bool bold)
    {
        var set = bold ? _bold : _regular;
        for (int i = 0; i < Sizes.Length; i++)
            if (Sizes[i] >= pixels * 0.9f) return set[i];
        return set[^1];
    }

    public static float Spacing(float pixels) => pixels * 0.02f;

    public void Dispose()
    {
        if (!_loaded) return;
        for (int i = 0; i < Sizes.Length; i++)
        {
            Raylib.UnloadFont(_regular[i]);
            Raylib.UnloadFont(_bold[i]);
        }
    }
}
