using System.Runtime.InteropServices;
using Castaway.Game;
using Castaway.Platform.UI;
using Raylib_cs;
using Xunit;

namespace Castaway.Desktop.Tests;

/// <summary>
/// The layout's text measure (which the headless game and its tests fit text with) against raylib's own
/// measure of the fonts as the window loads them: the glyphs come from raylib's font loader at every
/// size the window loads, and raylib measures the lines, so no window is needed.
/// </summary>
public sealed unsafe class TextMeasureTests
{
    private static readonly string FontDir = Path.Combine(GameBoot.FindContentDir(AppContext.BaseDirectory), "fonts");

    /// <summary>The font as the window loads it, without its texture: raylib measures from the glyphs alone.</summary>
    private static Font LoadGlyphs(string file, int size, out IntPtr recs)
    {
        var bytes = File.ReadAllBytes(Path.Combine(FontDir, file));
        var codepoints = TextMeasure.Codepoints;
        GlyphInfo* glyphs;
        fixed (byte* data = bytes)
        fixed (int* cps = codepoints)
            glyphs = Raylib.LoadFontData(data, bytes.Length, size, cps, codepoints.Length, FontType.Default);
        Assert.True(glyphs != null, $"raylib could not load {file} at {size} px");
        recs = Marshal.AllocHGlobal(sizeof(Rectangle) * codepoints.Length);
        new Span<byte>((void*)recs, sizeof(Rectangle) * codepoints.Length).Clear();
        return new Font { BaseSize = size, GlyphCount = codepoints.Length, GlyphPadding = 0, Glyphs = glyphs, Recs = (Rectangle*)recs };
    }

    private static float RaylibWidth(Font font, string line, float px)
    {
        var utf8 = TextLayout.Utf8(line);
        fixed (byte* p = utf8) return Raylib.MeasureTextEx(font, (sbyte*)p, px, TextMeasure.Spacing(px)).X;
    }

    [Fact]
    public void The_layout_measures_every_line_as_wide_as_raylib_draws_it()
    {
        var measure = TextMeasure.Load(FontDir, null);
        Assert.True(measure.Exact);
        string[] lines =
        {
            "Furnish your hut: bed, shelf, table, fireplace, chest, lamps and pots",
            "Take the briefcase from the hut's table, then fly out by helicopter",
            "Progress is not being saved: the disk is full.", "04:45", "0/8", "LEVEL COMPLETE!",
            "Ça coûte 5 € — “quoted” … ×2", "WWWWiiii llll 1234567890", "日本", "a",
        };
        // And each character the font is loaded with, on its own.
        lines = lines.Concat(TextMeasure.Codepoints.Select(c => "x" + char.ConvertFromUtf32(c) + "x")).ToArray();
        var misses = new List<string>();
        var owned = new List<(IntPtr recs, IntPtr glyphs)>();
        try
        {
            foreach (var bold in new[] { false, true })
                for (int atlas = 0; atlas < TextMeasure.AtlasSizes.Length; atlas++)
                {
                    var font = LoadGlyphs(bold ? TextMeasure.BoldFile : TextMeasure.RegularFile, TextMeasure.AtlasSizes[atlas], out var recs);
                    owned.Add((recs, (IntPtr)font.Glyphs));
                    // Every size drawn from this atlas: from the one below it up to its own, and past it for the largest.
                    float low = atlas == 0 ? 12 : TextMeasure.AtlasSizes[atlas - 1] / 0.9f + 0.1f;
                    float high = atlas == TextMeasure.AtlasSizes.Length - 1 ? 140 : TextMeasure.AtlasSizes[atlas] / 0.9f;
                    for (float px = low; px <= high; px += 1.7f)
                    {
                        Assert.Equal(atlas, TextMeasure.AtlasFor(px));
                        foreach (var line in lines)
                        {
                            float theirs = RaylibWidth(font, line, px), ours = measure.Width(line, px, bold);
                            if (MathF.Abs(theirs - ours) > 0.01f)
                                misses.Add($"\"{line[..Math.Min(20, line.Length)]}\" (U+{char.ConvertToUtf32(line, line.Length > 2 ? 1 : 0):X4}) {(bold ? "bold" : "regular")} at {px:0.0} px: raylib {theirs:0.00}, layout {ours:0.00}");
                        }
                    }
                }
        }
        finally
        {
            foreach (var (recs, glyphs) in owned)
            {
                Marshal.FreeHGlobal(recs);
                Raylib.UnloadFontData((GlyphInfo*)glyphs, TextMeasure.Codepoints.Length);
            }
        }
        Assert.True(misses.Count == 0, string.Join("\n", misses.Take(30)));
    }
}
