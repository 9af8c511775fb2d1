using System.Numerics;
using System.Text;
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

    public void Build(TextFit fit)
    {
        Source = fit;
        Lines = new byte[fit.Lines.Length][];
        for (int i = 0; i < fit.Lines.Length; i++) Lines[i] = Utf8(fit.Lines[i]);
    }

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
