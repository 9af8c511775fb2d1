using Raylib_cs;

namespace Castaway.Desktop;

/// <summary>
/// The game's typeface at a few pixel sizes and two weights, loaded once with a smooth filter. Text
/// is drawn from the nearest size at or above what is asked, so it is scaled down, never blurred up.
/// </summary>
public sealed unsafe class FontSet : IDisposable
{
    private static readonly int[] Sizes = Castaway.Platform.UI.TextMeasure.AtlasSizes;
    private readonly Font[] _regular = new Font[Sizes.Length];
    private readonly Font[] _bold = new Font[Sizes.Length];
    private readonly bool _loaded;

    /// <summary>Whether the game's own typeface is in use (not the built-in stand-in).</summary>
    public bool Loaded => _loaded;

    /// <summary>How the layout measures what these fonts draw: by the typeface's own metrics, or by the built-in font.</summary>
    public Castaway.Platform.UI.TextMeasure Measure { get; }

    public FontSet(string fontDir, Castaway.Platform.LogSink log)
    {
        var regular = Path.Combine(fontDir, Castaway.Platform.UI.TextMeasure.RegularFile);
        var bold = Path.Combine(fontDir, Castaway.Platform.UI.TextMeasure.BoldFile);
        if (!File.Exists(regular) || !File.Exists(bold))
        {
            Measure = BuiltIn($"fonts not found in {fontDir}; using the built-in font", log);
            return;
        }
        // Read as every file the game reads is (a regular file, within its size), then handed over whole.
        byte[] regularBytes, boldBytes;
        try
        {
            regularBytes = Castaway.Platform.FileCap.ReadAll(regular, Castaway.Platform.UI.TextMeasure.MaxFontBytes);
            boldBytes = Castaway.Platform.FileCap.ReadAll(bold, Castaway.Platform.UI.TextMeasure.MaxFontBytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Measure = BuiltIn($"fonts in {fontDir} cannot be read ({e.Message}); using the built-in font", log);
            return;
        }
        // Files the typeface reader cannot make sense of never reach raylib's loader, which does not check
        // them either: a damaged file would take the window down.
        if (Castaway.Platform.UI.TextMeasure.FromBytes(regularBytes, boldBytes, out var why) is not { } measure)
        {
            Measure = BuiltIn($"fonts in {fontDir} are not a typeface the game can read ({why}); using the built-in font", log);
            return;
        }
        Measure = measure;
        var codepoints = Castaway.Platform.UI.TextMeasure.Codepoints;
        for (int i = 0; i < Sizes.Length; i++)
        {
            _regular[i] = Load(regularBytes, Sizes[i], codepoints);
            _bold[i] = Load(boldBytes, Sizes[i], codepoints);
        }
        _loaded = true;
    }

    /// <summary>Without the game's typeface raylib's built-in font draws every size, and the layout measures by it.</summary>
    private BuiltInFontMeasure BuiltIn(string why, Castaway.Platform.LogSink log)
    {
        log.Warning(why);
        for (int i = 0; i < Sizes.Length; i++) _regular[i] = _bold[i] = Raylib.GetFontDefault();
        return new BuiltInFontMeasure();
    }

    private static Font Load(byte[] file, int size, int[] codepoints)
    {
        var font = Raylib.LoadFontFromMemory(".ttf", file, size, codepoints, codepoints.Length);
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        return font;
    }

    /// <summary>The font to draw text of this many window pixels with: the atlas the layout measured it by.</summary>
    public Font For(float pixels, bool bold) => (bold ? _bold : _regular)[Castaway.Platform.UI.TextMeasure.AtlasFor(pixels)];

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
