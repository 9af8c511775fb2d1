using System.Numerics;
using System.Text;
using Castaway.Platform;
using Castaway.Platform.UI;
using Raylib_cs;

namespace Castaway.Desktop;

/// <summary>
/// A text's lines as the layout fitted them, encoded for raylib once and kept until the fit changes,
/// so a frame that draws the same label again encodes and measures nothing.
/// </summary>
public sealed unsafe class TextLayout
{
    public TextFit? Source;
    public byte[][] Lines = Array.Empty<byte[]>();
    /// <summary>For a line that names pad buttons, its words and glyphs in turn; null for a line of words only.</summary>
    public GlyphPiece[]?[] Glyphs = Array.Empty<GlyphPiece[]?>();

    /// <summary>
    /// A run of words (its bytes, to draw), or one pad button's glyph (the label on its badge), with the
    /// width the layout measured it by.
    /// </summary>
    public readonly record struct GlyphPiece(float Width, byte[]? Run, PadButton? Pad, PadLabel Label);

    /// <summary>The letters on a pad button's badge: their bytes, the pixels they are drawn at and how wide they come out.</summary>
    public readonly record struct PadLabel(byte[] Bytes, float Pixels, float Width);

    /// <summary>Encodes the fitted lines and, for a line that names pad buttons, sizes its pieces by the measure the layout used.</summary>
    public void Build(TextFit fit, TextMeasure measure, bool bold, FontSet fonts)
    {
        Source = fit;
        Lines = new byte[fit.Lines.Length][];
        Glyphs = new GlyphPiece[]?[fit.Lines.Length];
        for (int i = 0; i < fit.Lines.Length; i++)
        {
            Lines[i] = Utf8(fit.Lines[i]);
            Glyphs[i] = SplitGlyphs(fit.Lines[i], fit.Pixels, measure, bold, fonts);
        }
    }

    private static GlyphPiece[]? SplitGlyphs(string line, float px, TextMeasure measure, bool bold, FontSet fonts)
    {
        List<GlyphPiece>? pieces = null;
        int start = 0;
        for (int i = 0; i < line.Length; i++)
        {
            if (TextMeasure.PadGlyphOf(line[i]) is not { } pad) continue;
            pieces ??= new List<GlyphPiece>();
            if (i > start) pieces.Add(Words(line[start..i], px, measure, bold));
            pieces.Add(new GlyphPiece(measure.Width(line[i].ToString(), px, bold), null, pad, LabelOf(pad, px, fonts)));
            start = i + 1;
        }
        if (pieces == null) return null;
        if (start < line.Length) pieces.Add(Words(line[start..], px, measure, bold));
        return pieces.ToArray();
    }

    private static GlyphPiece Words(string run, float px, TextMeasure measure, bool bold) => new(measure.Width(run, px, bold), Utf8(run), null, default);

    // Each pad button's letters, encoded once.
    private static readonly byte[]?[] PadNames = new byte[]?[Enum.GetValues<PadButton>().Length];

    /// <summary>The badge's letters: smaller for a word than for a letter or two, in the bold face.</summary>
    private static PadLabel LabelOf(PadButton button, float px, FontSet fonts)
    {
        var name = Castaway.Game.PadGlyphs.Name(button);
        float size = MathF.Round(px * (name.Length > 2 ? 0.56f : 0.72f));
        var bytes = PadNames[(int)button] ??= Utf8(name);
        return new PadLabel(bytes, size, Measure(fonts.For(size, bold: true), bytes, size, TextMeasure.Spacing(size)));
    }

    public static byte[] Utf8(ReadOnlySpan<char> s)
    {
        var bytes = new byte[Encoding.UTF8.GetByteCount(s) + 1];
        Encoding.UTF8.GetBytes(s, bytes);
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

    public override float Width(ReadOnlySpan<char> line, float pixels, bool bold) =>
        line.Length == 0 ? 0 : TextLayout.Measure(Raylib.GetFontDefault(), TextLayout.Utf8(line), pixels, Spacing(pixels));
}
