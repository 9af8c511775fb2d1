using System.Buffers.Binary;

namespace Castaway.Platform.UI;

/// <summary>
/// The horizontal metrics of a TrueType font, read from its file: how far each character advances the
/// pen. Enough to measure a line of text without drawing it, the same way the window's font loader
/// sizes its glyphs.
/// </summary>
public sealed class FontMetrics
{
    private readonly ushort[] _advances;
    private readonly Dictionary<int, int> _glyphOf;
    private readonly bool[] _empty;

    /// <summary>Font units from the top of the highest glyph to the bottom of the lowest (ascender minus descender).</summary>
    public int LineUnits { get; }

    private FontMetrics(ushort[] advances, Dictionary<int, int> glyphOf, bool[] empty, int lineUnits)
    {
        _advances = advances;
        _glyphOf = glyphOf;
        _empty = empty;
        LineUnits = lineUnits;
    }

    /// <summary>The glyph of a character, 0 (the missing glyph) when the font has none.</summary>
    public int GlyphOf(int codepoint) => _glyphOf.TryGetValue(codepoint, out var g) ? g : 0;

    /// <summary>Whether a glyph has no outline (a space of some kind): nothing of it is drawn.</summary>
    public bool IsEmpty(int glyph) => glyph < _empty.Length && _empty[glyph];

    /// <summary>The advance of a glyph in font units.</summary>
    public int Advance(int glyph)
    {
        if (_advances.Length == 0) return 0;
        // Glyphs past the table's end share its last advance (monospaced tails).
        return _advances[Math.Min(glyph, _advances.Length - 1)];
    }

    /// <summary>Reads a font file; throws <see cref="InvalidDataException"/> when it is not a TrueType font we can read.</summary>
    public static FontMetrics Read(byte[] data)
    {
        try { return Parse(data); }
        catch (Exception e) when (e is ArgumentOutOfRangeException or IndexOutOfRangeException)
        {
            throw new InvalidDataException("the font file is cut short or damaged", e);
        }
    }

    private static FontMetrics Parse(byte[] data)
    {
        ReadOnlySpan<byte> d = data;
        int tables = U16(d, 4);
        int hhea = -1, hmtx = -1, cmap = -1, head = -1, loca = -1, maxp = -1;
        for (int i = 0; i < tables; i++)
        {
            int at = 12 + 16 * i;
            var tag = System.Text.Encoding.ASCII.GetString(data, at, 4);
            int offset = (int)BinaryPrimitives.ReadUInt32BigEndian(d[(at + 8)..]);
            switch (tag)
            {
                case "hhea": hhea = offset; break;
                case "hmtx": hmtx = offset; break;
                case "cmap": cmap = offset; break;
                case "head": head = offset; break;
                case "loca": loca = offset; break;
                case "maxp": maxp = offset; break;
            }
        }
        if (hhea < 0 || hmtx < 0 || cmap < 0) throw new InvalidDataException("the font has no hhea, hmtx or cmap table");
        int ascender = S16(d, hhea + 4), descender = S16(d, hhea + 6);
        int longMetrics = U16(d, hhea + 34);
        var advances = new ushort[longMetrics];
        for (int g = 0; g < longMetrics; g++) advances[g] = (ushort)U16(d, hmtx + 4 * g);
        // The outlines' index: a glyph whose entry is as long as nothing has no outline.
        var empty = Array.Empty<bool>();
        if (head >= 0 && loca >= 0 && maxp >= 0)
        {
            bool longOffsets = S16(d, head + 50) != 0;
            int glyphs = U16(d, maxp + 4);
            empty = new bool[glyphs];
            for (int g = 0; g < glyphs; g++)
            {
                long start = longOffsets ? BinaryPrimitives.ReadUInt32BigEndian(d[(loca + 4 * g)..]) : 2L * U16(d, loca + 2 * g);
                long end = longOffsets ? BinaryPrimitives.ReadUInt32BigEndian(d[(loca + 4 * g + 4)..]) : 2L * U16(d, loca + 2 * g + 2);
                empty[g] = end == start;
            }
        }
        return new FontMetrics(advances, ReadCmap(d, cmap), empty, ascender - descender);
    }

    /// <summary>The Unicode character map (format 4 or 12): the last Windows Unicode or Unicode-platform subtable, as font loaders take it.</summary>
    private static Dictionary<int, int> ReadCmap(ReadOnlySpan<byte> d, int cmap)
    {
        int count = U16(d, cmap + 2);
        int chosen = -1;
        for (int i = 0; i < count; i++)
        {
            int at = cmap + 4 + 8 * i;
            int platform = U16(d, at), encoding = U16(d, at + 2);
            int offset = cmap + (int)BinaryPrimitives.ReadUInt32BigEndian(d[(at + 4)..]);
            if ((platform == 3 && encoding is 1 or 10) || platform == 0) chosen = offset;
        }
        var map = new Dictionary<int, int>();
        if (chosen < 0) return map;
        int format = U16(d, chosen);
        if (format == 4)
        {
            int segments = U16(d, chosen + 6) / 2;
            int ends = chosen + 14, starts = ends + 2 * segments + 2, deltas = starts + 2 * segments, ranges = deltas + 2 * segments;
            for (int s = 0; s < segments; s++)
            {
                int end = U16(d, ends + 2 * s), start = U16(d, starts + 2 * s);
                int delta = S16(d, deltas + 2 * s), rangeOffset = U16(d, ranges + 2 * s);
                if (start == 0xFFFF) continue;
                for (int c = start; c <= end; c++)
                {
                    int glyph;
                    if (rangeOffset == 0) glyph = (c + delta) & 0xFFFF;
                    else
                    {
                        int at = ranges + 2 * s + rangeOffset + 2 * (c - start);
                        glyph = U16(d, at);
                        if (glyph != 0) glyph = (glyph + delta) & 0xFFFF;
                    }
                    if (glyph != 0) map[c] = glyph;
                }
            }
        }
        else if (format == 12)
        {
            long groups = BinaryPrimitives.ReadUInt32BigEndian(d[(chosen + 12)..]);
            for (long g = 0; g < groups; g++)
            {
                int at = chosen + 16 + (int)(12 * g);
                long start = BinaryPrimitives.ReadUInt32BigEndian(d[at..]);
                long end = BinaryPrimitives.ReadUInt32BigEndian(d[(at + 4)..]);
                long first = BinaryPrimitives.ReadUInt32BigEndian(d[(at + 8)..]);
                // Only the planes a UI text can hold; a corrupt range must not fill memory.
                for (long c = start; c <= Math.Min(end, 0x10FFFF) && c - start < 0x10000; c++) map[(int)c] = (int)(first + c - start);
            }
        }
        return map;
    }

    private static int U16(ReadOnlySpan<byte> d, int at) => BinaryPrimitives.ReadUInt16BigEndian(d[at..]);
    private static int S16(ReadOnlySpan<byte> d, int at) => BinaryPrimitives.ReadInt16BigEndian(d[at..]);
}
