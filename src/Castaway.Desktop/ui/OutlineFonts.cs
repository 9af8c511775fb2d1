using System.Runtime.InteropServices;
using Raylib_cs;

namespace Castaway.Desktop;

/// <summary>
/// Each font's glyphs grown by their outline, worked out once per outline width and opacity into a
/// texture of their own: the glyph laid over itself at eight points round a circle, as eight offset
/// passes of the text would stack it (a see-through outline darkens where its passes overlap, so the
/// opacity is part of the picture). An outlined text then costs one pass for its outline and one for its
/// fill. The grown font shares the original's glyph metrics, so it lays out, spaces and measures exactly
/// as that does. An outline whose opacity is still changing (a fade) is not grown until it holds.
/// </summary>
public sealed unsafe class OutlineFonts : IDisposable
{
    private readonly record struct Key(uint Texture, int Eighths, byte Alpha);

    /// <summary>A grown glyph set worked out off the main thread, waiting for its texture.</summary>
    private sealed class Grown
    {
        public byte[] Pixels = Array.Empty<byte>();
        public int Width, Height, Pad;
        public Rectangle[] Recs = Array.Empty<Rectangle>();
    }

    private readonly Dictionary<Key, Font> _made = new();
    private readonly Dictionary<Key, Task<Grown?>> _growing = new();
    private readonly Dictionary<Key, int> _asked = new();
    private readonly HashSet<Key> _failed = new();
    private int _frame;

    public void BeginFrame()
    {
        _frame++;
        if (_frame % 120 == 0)
            foreach (var (k, v) in _asked) if (v < _frame - 2) _asked.Remove(k);
    }

    /// <summary>
    /// The font grown by <paramref name="offset"/> of its own pixels for an outline of this opacity, to be
    /// drawn in the outline's colour made opaque; false while it is not ready (the caller draws the passes).
    /// </summary>
    public bool TryGet(Font font, float offset, byte alpha, out Font grown)
    {
        var key = new Key(font.Texture.Id, Math.Max(1, (int)MathF.Round(offset * 8)), alpha);
        if (_made.TryGetValue(key, out grown)) return true;
        if (_growing.TryGetValue(key, out var task))
        {
            if (!task.IsCompleted) return false;
            _growing.Remove(key);
            if (task.Result is not { } g) { _failed.Add(key); return false; }
            _made[key] = grown = Upload(font, g);
            return true;
        }
        if (_failed.Contains(key)) return false;
        bool held = _asked.TryGetValue(key, out int last) && last < _frame && last >= _frame - 1;
        _asked[key] = _frame;
        // Growing takes some milliseconds: it runs beside the game, a couple at a time.
        if (!held || _growing.Count >= 2) return false;
        _asked.Remove(key);
        var glyphs = Glyphs(font);
        float o = key.Eighths / 8f, opacity = alpha / 255f;
        int p0 = font.GlyphPadding;
        _growing[key] = Task.Run(() => Grow(glyphs, o, opacity, p0));
        return false;
    }

    /// <summary>Each glyph's coverage as the font loaded it, copied so the work can leave the main thread.</summary>
    private static (byte[] Cover, int W, int H)[]? Glyphs(Font font)
    {
        var list = new (byte[], int, int)[font.GlyphCount];
        for (int i = 0; i < font.GlyphCount; i++)
        {
            var img = font.Glyphs[i].Image;
            int w = (int)font.Recs[i].Width, h = (int)font.Recs[i].Height;
            var cover = new byte[w * h];
            if (img.Data != null && img.Width == w && img.Height == h)
            {
                var px = (byte*)img.Data;
                int step = img.Format switch
                {
                    PixelFormat.UncompressedGrayscale => 1,
                    PixelFormat.UncompressedGrayAlpha => 2,
                    PixelFormat.UncompressedR8G8B8A8 => 4,
                    _ => 0,
                };
                if (step == 0) return null;
                for (int k = 0; k < w * h; k++) cover[k] = px[k * step + step - 1];
            }
            else if (w > 0 && h > 0) return null;
            list[i] = (cover, w, h);
        }
        return list;
    }

    private static Grown? Grow((byte[] Cover, int W, int H)[]? glyphs, float offset, float opacity, int p0)
    {
        if (glyphs == null) return null;
        int pad = p0 + (int)MathF.Ceiling(offset) + 1;
        int count = glyphs.Length;

        // Shelves: glyphs left to right, a new row when one is full.
        const int atlasW = 1024;
        var recs = new Rectangle[count];
        int x = 0, y = 0, rowH = 0;
        for (int i = 0; i < count; i++)
        {
            int cw = glyphs[i].W + 2 * pad, ch = glyphs[i].H + 2 * pad;
            if (x + cw > atlasW) { x = 0; y += rowH; rowH = 0; }
            recs[i] = new Rectangle(x + pad, y + pad, glyphs[i].W, glyphs[i].H);
            x += cw;
            rowH = Math.Max(rowH, ch);
        }
        int atlasH = y + rowH;

        Span<float> dx = stackalloc float[8];
        Span<float> dy = stackalloc float[8];
        for (int k = 0; k < 8; k++)
        {
            float a = k * MathF.PI / 4;
            dx[k] = MathF.Cos(a) * offset;
            dy[k] = MathF.Sin(a) * offset;
        }
        // Grey and coverage, as the fonts themselves are stored.
        var dst = new byte[atlasW * atlasH * 2];
        for (int i = 0; i < count; i++)
        {
            var (cover, gw, gh) = glyphs[i];
            int cx = (int)recs[i].X - pad, cy = (int)recs[i].Y - pad;
            for (int v = 0; v < gh + 2 * pad; v++)
            for (int u = 0; u < gw + 2 * pad; u++)
            {
                // This cell pixel's centre in the glyph's own pixels.
                float fx = u - pad + 0.5f, fy = v - pad + 0.5f;
                float clear = 1;
                for (int k = 0; k < 8; k++) clear *= 1 - opacity * Sample(cover, gw, gh, fx - dx[k], fy - dy[k]);
                int at = ((cy + v) * atlasW + cx + u) * 2;
                dst[at] = 255;
                dst[at + 1] = (byte)MathF.Round((1 - clear) * 255);
            }
        }
        return new Grown { Pixels = dst, Width = atlasW, Height = atlasH, Pad = pad, Recs = recs };
    }

    /// <summary>Bilinear coverage at a point of a glyph (pixel centres at half pixels), nothing outside it.</summary>
    private static float Sample(byte[] a, int w, int h, float x, float y)
    {
        x -= 0.5f; y -= 0.5f;
        int x0 = (int)MathF.Floor(x), y0 = (int)MathF.Floor(y);
        float tx = x - x0, ty = y - y0;
        float At(int px, int py) => px < 0 || py < 0 || px >= w || py >= h ? 0 : a[py * w + px];
        float top = At(x0, y0) * (1 - tx) + At(x0 + 1, y0) * tx;
        float bottom = At(x0, y0 + 1) * (1 - tx) + At(x0 + 1, y0 + 1) * tx;
        return (top * (1 - ty) + bottom * ty) / 255f;
    }

    private static Font Upload(Font font, Grown g)
    {
        Texture2D texture;
        fixed (byte* p = g.Pixels)
        {
            var image = new Image { Data = p, Width = g.Width, Height = g.Height, Mipmaps = 1, Format = PixelFormat.UncompressedGrayAlpha };
            texture = Raylib.LoadTextureFromImage(image);
        }
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        var recs = (Rectangle*)NativeMemory.Alloc((nuint)(g.Recs.Length * sizeof(Rectangle)));
        for (int i = 0; i < g.Recs.Length; i++) recs[i] = g.Recs[i];
        var grown = font;
        grown.Texture = texture;
        grown.Recs = recs;
        grown.GlyphPadding = g.Pad;
        return grown;
    }

    public void Dispose()
    {
        foreach (var t in _growing.Values) t.Wait();
        _growing.Clear();
        // The grown fonts share their glyph tables with the originals; only their own parts are freed here.
        foreach (var f in _made.Values)
        {
            Raylib.UnloadTexture(f.Texture);
            NativeMemory.Free(f.Recs);
        }
        _made.Clear();
    }
}
