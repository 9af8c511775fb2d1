using System.Text;

namespace Castaway.Platform.UI;

/// <summary>
/// How wide a line of text is drawn, in window pixels, measured the way the window draws it: the UI
/// typeface is loaded at a few pixel sizes (<see cref="AtlasSizes"/>), each glyph's advance rounded
/// down to whole pixels at that size, and a line drawn from the nearest size at or above what is asked,
/// scaled, with a little spacing between letters. The layout breaks lines and fits text with it, so
/// what the headless game decides is what the window shows.
/// </summary>
public class TextMeasure
{
    public const string RegularFile = "Quicksand-Medium.ttf", BoldFile = "Quicksand-Bold.ttf";
    /// <summary>The most a typeface file may hold.</summary>
    public const long MaxFontBytes = 16L * 1024 * 1024;

    /// <summary>The pixel sizes the typeface is loaded at.</summary>
    public static readonly int[] AtlasSizes = { 18, 28, 44, 68, 104 };

    /// <summary>The characters the typeface is loaded with; any other is drawn as '?'.</summary>
    public static readonly int[] Codepoints = BuildCodepoints();

    private readonly FontMetrics? _regular, _bold;
    // Whole-pixel advances per weight, atlas size and character.
    private readonly Dictionary<int, int>[,] _advances;

    /// <summary>A measure of the game's typeface from its folder; a rough one (and a warning) when it is not there.</summary>
    public static TextMeasure Load(string fontDir, LogSink? log)
    {
        try
        {
            var regular = FontMetrics.Read(FileCap.ReadAll(Path.Combine(fontDir, RegularFile), MaxFontBytes));
            var bold = FontMetrics.Read(FileCap.ReadAll(Path.Combine(fontDir, BoldFile), MaxFontBytes));
            return new TextMeasure(regular, bold);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            return Rough(fontDir, log, e);
        }
    }

    /// <summary>
    /// A measure of the typeface in the two files already read; null, with <paramref name="why"/>, when
    /// they are not a typeface it can read.
    /// </summary>
    public static TextMeasure? FromBytes(byte[] regular, byte[] bold, out string? why)
    {
        try
        {
            why = null;
            return new TextMeasure(FontMetrics.Read(regular), FontMetrics.Read(bold));
        }
        catch (InvalidDataException e)
        {
            why = e.Message;
            return null;
        }
    }

    private static TextMeasure Rough(string fontDir, LogSink? log, Exception e)
    {
        log?.Warning($"text is measured roughly: the UI typeface in {fontDir} cannot be read ({e.Message})");
        return new TextMeasure(null, null);
    }

    protected TextMeasure(FontMetrics? regular, FontMetrics? bold)
    {
        _regular = regular;
        _bold = bold;
        _advances = new Dictionary<int, int>[2, AtlasSizes.Length];
        for (int w = 0; w < 2; w++)
            for (int s = 0; s < AtlasSizes.Length; s++)
                _advances[w, s] = new Dictionary<int, int>();
    }

    /// <summary>Whether this measures the real typeface (not a rough stand-in).</summary>
    public bool Exact => _regular != null;

    /// <summary>The atlas a text of this many pixels is drawn from: the nearest size at or above it, give or take a tenth.</summary>
    public static int AtlasFor(float pixels)
    {
        for (int i = 0; i < AtlasSizes.Length; i++)
            if (AtlasSizes[i] >= pixels * 0.9f) return i;
        return AtlasSizes.Length - 1;
    }

    /// <summary>The gap drawn between two letters.</summary>
    public static float Spacing(float pixels) => pixels * 0.02f;

    /// <summary>The distance from one line's top to the next one's.</summary>
    public static float LineHeight(float pixels) => pixels * 1.15f;

    /// <summary>
    /// A pad button in a text: one private-use character (U+E000 and the button's number) that the
    /// window draws as the button's badge, as wide as <see cref="PadGlyphEms"/> says.
    /// </summary>
    public static string PadGlyph(PadButton button) => ((char)(PadGlyphBase + (int)button)).ToString();

    private const int PadGlyphBase = 0xE000;

    /// <summary>The pad button a character of a text stands for, if it is a pad glyph.</summary>
    public static PadButton? PadGlyphOf(int codepoint) =>
        codepoint >= PadGlyphBase && codepoint - PadGlyphBase <= (int)PadButton.RightShoulder ? (PadButton)(codepoint - PadGlyphBase) : null;

    /// <summary>A pad glyph's width in text heights: a round face for a letter, a pill for LB and RB or a word.</summary>
    public static float PadGlyphEms(PadButton button) => button switch
    {
        PadButton.LeftShoulder or PadButton.RightShoulder => 1.7f,
        PadButton.Start or PadButton.Select => 2.6f,
        _ => 1.15f,
    };

    /// <summary>The drawn width of one line (no line breaks) at this many pixels.</summary>
    public float Width(string line, float pixels, bool bold) => Width(line.AsSpan(), pixels, bold);

    /// <summary>The drawn width of part of a line, measured where it lies without copying it out.</summary>
    public virtual float Width(ReadOnlySpan<char> line, float pixels, bool bold)
    {
        if (line.Length == 0) return 0;
        int atlas = AtlasFor(pixels);
        long sum = 0;
        int count = 0;
        foreach (var rune in line.EnumerateRunes())
        {
            sum += AdvanceOf(rune.Value, atlas, bold);
            count++;
        }
        return sum * (pixels / AtlasSizes[atlas]) + (count - 1) * Spacing(pixels);
    }

    private int AdvanceOf(int codepoint, int atlas, bool bold)
    {
        var cache = _advances[bold ? 1 : 0, atlas];
        if (cache.TryGetValue(codepoint, out var a)) return a;
        var face = bold ? _bold : _regular;
        int size = AtlasSizes[atlas];
        if (PadGlyphOf(codepoint) is { } pad) a = (int)(size * PadGlyphEms(pad));
        else if (face == null) a = (int)(size * 0.55f);
        else
        {
            int c = Array.BinarySearch(Codepoints, codepoint) >= 0 ? codepoint : '?';
            int glyph = face.GlyphOf(c);
            // A character the typeface lacks, or one with nothing to draw but the space itself, is
            // loaded with no advance: the window's font loader keeps advances only for drawn glyphs.
            bool drawn = glyph != 0 && (c == ' ' || !face.IsEmpty(glyph));
            a = drawn ? (int)(face.Advance(glyph) * ((float)size / face.LineUnits)) : 0;
        }
        cache[codepoint] = a;
        return a;
    }

    /// <summary>
    /// Breaks a text into the lines it is drawn in: at its own line breaks, and, when
    /// <paramref name="wrapWidth"/> is above 0, between words so no line runs past it (a word longer
    /// than the width keeps a line to itself).
    /// </summary>
    public List<string> Lines(string text, float pixels, bool bold, float wrapWidth)
    {
        var lines = new List<string>();
        foreach (var paragraph in text.Split('\n'))
        {
            if (wrapWidth <= 0) { lines.Add(paragraph); continue; }
            var line = new StringBuilder();
            foreach (var word in paragraph.Split(' '))
            {
                var candidate = line.Length == 0 ? word : line + " " + word;
                if (line.Length > 0 && Width(candidate, pixels, bold) > wrapWidth)
                {
                    lines.Add(line.ToString());
                    line.Clear().Append(word);
                }
                else line.Clear().Append(candidate);
            }
            lines.Add(line.ToString());
        }
        return lines;
    }

    private static int[] BuildCodepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 160; c < 256; c++) list.Add(c);
        list.AddRange(new[] { 0x2026, 0x2014, 0x2013, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x20AC, 0x00D7 });
        return list.Distinct().OrderBy(c => c).ToArray();
    }
}

/// <summary>A text laid out in its rectangle: the size it is drawn at, its lines, and whether they fit.</summary>
public sealed class TextFit
{
    public static readonly TextFit Empty = new(0, Array.Empty<string>(), Array.Empty<float>(), true);

    public TextFit(float pixels, string[] lines, float[] widths, bool fits)
    {
        Pixels = pixels;
        Lines = lines;
        Widths = widths;
        Fits = fits;
    }

    /// <summary>The font size drawn, in window pixels.</summary>
    public float Pixels { get; }
    public string[] Lines { get; }
    public float[] Widths { get; }
    /// <summary>Whether every line is within the rectangle's width and all of them within its height.</summary>
    public bool Fits { get; }
    public float LineHeight => TextMeasure.LineHeight(Pixels);
    public float Width => Widths.Length == 0 ? 0 : Widths.Max();
    /// <summary>From the first line's top to the last line's foot.</summary>
    public float Height => Lines.Length == 0 ? 0 : (Lines.Length - 1) * LineHeight + Pixels;
}
