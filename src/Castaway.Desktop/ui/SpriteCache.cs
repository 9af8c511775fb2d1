using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Castaway.Desktop;

/// <summary>
/// Procedural pictures that stay put, painted once into a texture of their own and then drawn as one quad.
/// A picture is cached from its second frame at the same place, size and colour, so what moves or fades
/// keeps painting its shapes; the texture holds the shapes pixel for pixel as they would land on the
/// screen, so the quad looks the same. Textures nobody drew for a while are let go.
/// </summary>
public sealed unsafe class SpriteCache : IDisposable
{
    /// <summary>What makes two paintings of a picture the same.</summary>
    public readonly record struct Key(string? Name, float X, float Y, float W, float H, uint Color, float Unit, float Corner);

    private sealed class Entry
    {
        public Texture2D Texture;
        public float X, Y;
        public int LastUsed;
    }

    // A texture this large is not worth its memory; backdrops are textures already.
    private const int MaxSide = 1024;
    // New textures a frame: each reads the GPU back once, so a screen that opens fills its cache over a few frames.
    private const int BuildsPerFrame = 6;
    private const int ForgetAfterFrames = 600;

    private readonly Action<Key> _paint;
    private readonly Dictionary<Key, Entry> _entries = new();
    private readonly Dictionary<Key, int> _seen = new();
    private readonly List<Key> _drop = new();
    private int _frame, _builds;

    /// <param name="paint">Paints the picture a key describes, in window coordinates.</param>
    public SpriteCache(Action<Key> paint) { _paint = paint; }

    public int Count => _entries.Count;

    public void BeginFrame()
    {
        _frame++;
        _builds = 0;
        if (_frame % 120 == 0) Sweep();
    }

    /// <summary>
    /// Draws the cached picture (unless <paramref name="blit"/> is false), first painting it into the cache
    /// when it has held still since the last frame and <paramref name="build"/> allows (no clip is on, which
    /// would cut the offscreen painting too). False when it is not cached and the caller must paint it.
    /// </summary>
    public bool TryDraw(in Key key, float pad, bool blit = true, bool build = true)
    {
        if (_entries.TryGetValue(key, out var e))
        {
            e.LastUsed = _frame;
            if (blit) Blit(e);
            return true;
        }
        if (!build) return false;
        bool still = _seen.TryGetValue(key, out int last) && last < _frame && last >= _frame - 1;
        _seen[key] = _frame;
        if (!still || _builds >= BuildsPerFrame) return false;
        int ox = (int)MathF.Floor(key.X - pad), oy = (int)MathF.Floor(key.Y - pad);
        int w = (int)MathF.Ceiling(key.X + key.W + pad) - ox, h = (int)MathF.Ceiling(key.Y + key.H + pad) - oy;
        if (w <= 0 || h <= 0 || w > MaxSide || h > MaxSide) return false;
        _builds++;
        e = new Entry { Texture = Paint(key, ox, oy, w, h), X = ox, Y = oy, LastUsed = _frame };
        _entries[key] = e;
        _seen.Remove(key);
        if (blit) Blit(e);
        return true;
    }

    private static void Blit(Entry e)
    {
        var t = e.Texture;
        // Painted into a render texture, which is stored bottom row first.
        Draw2D.DrawTexturePro(t, new Rectangle(0, 0, t.Width, -t.Height), new Rectangle(e.X, e.Y, t.Width, t.Height),
            System.Numerics.Vector2.Zero, 0, RColor.White);
    }

    private Texture2D Paint(in Key key, int ox, int oy, int w, int h)
    {
        var rt = Raylib.LoadRenderTexture(w, h);
        Draw2D.BeginTextureMode(rt);
        Raylib.ClearBackground(RColor.Blank);
        Draw2D.BeginOffscreenLayering();
        Rlgl.PushMatrix();
        // The shapes keep their window coordinates, so they land on the same pixels as on the screen.
        Rlgl.Translatef(-ox, -oy, 0);
        _paint(key);
        Rlgl.PopMatrix();
        Draw2D.EndOffscreenLayering();
        Draw2D.EndTextureMode();
        // The layers were stacked with their colours weighted by coverage; turn that back into plain
        // colours so the quad blends onto the screen as the shapes themselves would have.
        var image = Raylib.LoadImageFromTexture(rt.Texture);
        Raylib.UnloadRenderTexture(rt);
        if (image.Format != PixelFormat.UncompressedR8G8B8A8) Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        var px = (byte*)image.Data;
        for (int i = 0, n = image.Width * image.Height * 4; i < n; i += 4)
        {
            int a = px[i + 3];
            if (a == 0 || a == 255) continue;
            px[i] = (byte)Math.Min(255, (px[i] * 255 + a / 2) / a);
            px[i + 1] = (byte)Math.Min(255, (px[i + 1] * 255 + a / 2) / a);
            px[i + 2] = (byte)Math.Min(255, (px[i + 2] * 255 + a / 2) / a);
        }
        var tex = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        return tex;
    }

    private void Sweep()
    {
        foreach (var (k, v) in _seen) if (v < _frame - 2) _seen.Remove(k);
        foreach (var (k, e) in _entries) if (e.LastUsed < _frame - ForgetAfterFrames) _drop.Add(k);
        foreach (var k in _drop)
        {
            Raylib.UnloadTexture(_entries[k].Texture);
            _entries.Remove(k);
        }
        _drop.Clear();
    }

    public void Dispose()
    {
        foreach (var e in _entries.Values) Raylib.UnloadTexture(e.Texture);
        _entries.Clear();
    }
}
