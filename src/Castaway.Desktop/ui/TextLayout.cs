/*
 * Breaks a text at newlines and, when a wrap width is given, at spaces, then keeps each line as
 * UTF-8 bytes with its width. The caller asks Matches first and runs Build on a miss, which
 * replaces all the fields together. Measuring and drawing take their spacing from FontSet.Spacing,
 * so widths agree with what is drawn.
 */
using System.Numerics;
using System.Text;
using Raylib_cs;

namespace Castaway.Desktop;

/// <summary>
/// A text broken into lines and measured, kept until its string, size or width changes, so a frame
/// that draws the same label again measures and encodes nothing.
/// </summary>
public sealed unsafe class TextLayout
{
    public string Text = "";
    public float Pixels;
    public float WrapWidth;
    public bool Bold;
    public byte[][] Lines = Array.Empty<byte[]>();
    public float[] Widths = Array.Empty<float>();
    public float LineHeight;

    /// <summary>
    /// Sizes are compared exactly, so the slightest change rebuilds. The font isn't compared: it
    /// must follow from px and bold.
    /// </summary>
    public bool Matches(string text, float px, float wrapWidth, bool bold) =>
        (ReferenceEquals(text, Text) || text == Text) && px == Pixels && wrapWidth == WrapWidth && bold == Bold;

    public void Build(Font font, string text, float px, float wrapWidth, bool bold)
    {
        Text = text; Pixels = px; WrapWidth = wrapWidth; Bold = bold;
        LineHeight = px * 1.15f;
        float spacing = FontSet.Spacing(px);
        var lines = new List<string>();
        foreach (var paragraph in text.Split('\n'))
        {
            if (wrapWidth <= 0) { lines.Add(paragraph); continue; }
            var line = new StringBuilder();
            foreach (var word in paragraph.Split(' '))
            {
                var candidate = line.Length == 0 ? word : line + " " + word;
                // The first word on a line isn't tested, so one wider than the limit gets its own
                // line and runs past the edge.
                if (line.Length > 0 && Measure(font, candidate, px, spacing) > wrapWidth)
                {
                    lines.Add(line.ToString());
                    line.Clear().Append(word);
                }
                else line.Clear().Append(candidate);
            }
            lines.Add(line.ToString());
        }
        Lines = new byte[lines.Count][];
        Widths = new float[lines.Count];
        for (int i = 0; i < lines.Count; i++)
        {
            Lines[i] = Utf8(lines[i]);
            Widths[i] = Measure(font, Lines[i], px, spacing);
        }
    }

    public static byte[] Utf8(string s)
    {
        // The extra byte stays zero and ends the string for the native calls, which receive no
        // length.
        var bytes = new byte[Encoding.UTF8.GetByteCount(s) + 1];
        Encoding.UTF8.GetBytes(s, 0, s.Length, bytes, 0);
        return bytes;
    }

    private static float Measure(Font font, string s, float px, float spacing) => Measure(font, Utf8(s), px, spacing);

    public static float Measure(Font font, byte[] utf8, float px, float spacing)
    {
        fixed (byte* p = utf8) return Raylib.MeasureTextEx(font, (sbyte*)p, px, spacing).X;
    }

    public static void Draw(Font font, byte[] utf8, Vector2 at, float px, Raylib_cs.Color color)
    {
        Draw2D.DrawTextEx(font, utf8, at, px, FontSet.Spacing(px), color);
    }
}
