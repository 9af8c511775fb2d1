using System.Numerics;
using System.Text;
using Castaway.Platform;
using Castaway.Platform.UI;
using Raylib_cs;

namespace Castaway.Desktop;

/// <summary>
/// A text's lines as the layout fitted them, encoded for raylib once and kept until the fit changes,
/// so a frame that draws the same label again encodes nothing.
/// </summary>
public sealed unsafe class TextLayout
{
    public TextFit? Source;
    public byte[][] Lines = Array.Empty<byte[]>();
    /// <summary>For a line that names pad buttons, its words and glyphs in turn; null for a line of words only.</summary>
    public GlyphPiece[]?[] Glyphs = Array.Empty<GlyphPiece[]?>();

    /// <summary>A run of words (its text, to measure, and its bytes, to draw), or one pad button's glyph.</summary>
    public readonly record struct GlyphPiece(string Text, byte[]? Run, PadButton? Pad);

    public void Build(TextFit fit)
    {
        Source = fit;
        Lines = new byte[fit.Lines.Length][];
        Glyphs = new GlyphPiece[]?[fit.Lines.Length];
        for (int i = 0; i < fit.Lines.Length; i++)
        {
            Lines[i] = Utf8(fit.Lines[i]);
            Glyphs[i] = SplitGlyphs(fit.Lines[i]);
        }
    }

    private static GlyphPiece[]? SplitGlyphs(string line)
    {
        List<GlyphPiece>? pieces = null;
        int start = 0;
        for (int i = 0; i < line.Length; i++)
        {
            if (TextMeasure.PadGlyphOf(line[i]) is not { } pad) continue;
            pieces ??= new List<GlyphPiece>();
            if (i > start) pieces.Add(Words(line[start..i]));
            pieces.Add(new GlyphPiece(line[i].ToString(), null, pad));
            start = i + 1;
        }
        if (pieces == null) return null;
        if (start < line.Length) pieces.Add(Words(line[start..]));
        return pieces.ToArray();
    }

    private static GlyphPiece Words(string run) => new(run, Utf8(run), null);

    public static byte[] Utf8(string s)
    {
        var bytes = new byte[Encoding.UTF8.GetByteCount(s) + 1];
        Encoding.UTF8.GetBytes(s, 0, s.Length, bytes, 0);
        return bytes;
    }

    public static float Measure(Font font, byte[] utf8, float px, float spacing)
    {
        fixed (byte* p = utf8) return Raylib.MeasureTextEx(font, (sbyte*)p, px, spacing).X;
    }

    public static void Draw(Font font, byte[] utf8, Vector2 at, float px, Raylib_cs.Color color)
    {
        Draw2D.DrawTextEx(font, utf8, at, px, TextMeasure.Spacing(px), color);
    }
}

/// <summary>The layout's measure when the game's typeface is missing and raylib's built-in font draws instead.</summary>
public sealed class BuiltInFontMeasure : TextMeasure
{
    public BuiltInFontMeasure() : base(null, null) { }

    public override float Width(string line, float pixels, bool bold) =>
        line.Length == 0 ? 0 : TextLayout.Measure(Raylib.GetFontDefault(), TextLayout.Utf8(line), pixels, Spacing(pixels));
}
