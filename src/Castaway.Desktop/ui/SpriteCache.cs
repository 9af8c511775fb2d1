using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Castaway.Desktop;

/// <summary>
/// Procedural pictures that stay put, painted once into a texture of their own and then drawn as one quad.
/// A picture is cached from its second frame at the same place, size and colour, so what moves or fades
/// keeps painting its shapes; the texture holds the shapes pixel for pixel as they would land on the
/// screen, so the quad looks the same. All of them share one atlas, so a row of cached pictures is one
/// batch; when it is full and some of it has not been drawn for a while, it starts over empty and what
/// is still on screen is painted again.
/// </summary>
public sealed class SpriteCache : IDisposable
{
    /// <summary>What makes two paintings of a picture the same.</summary>
    public readonly record struct Key(string? Name, float X, float Y, float W, float H, uint Color, float Unit, float Corner);

    private sealed class Entry
    {
        public Rectangle Source;
        public float X, Y;
        public int LastUsed;
    }

    private struct Shelf { public int Y, Height, X; }

    // Kept small: a software renderer flushes its queued drawing once a frame's textures pass a total size.
    private const int AtlasSize = 1024;
    // A picture this large is not worth its room; backdrops are textures already.
    private const int MaxSide = 512;
    // New textures a frame: each reads the GPU back once, so a screen that opens fills its cache over a few frames.
    private const int BuildsPerFrame = 6;
    private const int ForgetAfterFrames = 600;

    private readonly Action<Key> _paint;
    private readonly Dictionary<Key, Entry> _entries = new();
    private readonly Dictionary<Key, int> _seen = new();
    private readonly List<Shelf> _shelves = new();
    private RenderTexture2D _atlas, _scratch;
    private Shader _straight;
    private int _atlasTop;
    private bool _forgot;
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
        if (!Place(w, h, out var at)) return false;
        _builds++;
        Paint(key, ox, oy, w, h, at);
        e = new Entry { Source = new Rectangle(at.X, at.Y, w, h), X = ox, Y = oy, LastUsed = _frame };
        _entries[key] = e;
        _seen.Remove(key);
        if (blit) Blit(e);
        return true;
    }

    private void Blit(Entry e)
    {
        var s = e.Source;
        // A render texture is stored bottom row first.
        Draw2D.DrawTexturePro(_atlas.Texture, new Rectangle(s.X, AtlasSize - s.Y - s.Height, s.Width, -s.Height), new Rectangle(e.X, e.Y, s.Width, s.Height),
            System.Numerics.Vector2.Zero, 0, RColor.White);
    }

    /// <summary>Room in the atlas: on the first shelf it fits, else a new shelf; a full atlas with stale pictures starts over.</summary>
    private bool Place(int w, int h, out (int X, int Y) at)
    {
        if (_atlas.Id == 0)
        {
            _atlas = Raylib.LoadRenderTexture(AtlasSize, AtlasSize);
            Draw2D.BeginTextureMode(_atlas);
            Raylib.ClearBackground(RColor.Blank);
            Draw2D.EndTextureMode();
        }
        for (int pass = 0; pass < 2; pass++)
        {
            for (int i = 0; i < _shelves.Count; i++)
            {
                var s = _shelves[i];
                if (h <= s.Height && h * 4 >= s.Height * 3 && s.X + w <= AtlasSize)
                {
                    at = (s.X, s.Y);
                    s.X += w + 1;
                    _shelves[i] = s;
                    return true;
                }
            }
            if (_atlasTop + h <= AtlasSize)
            {
                _shelves.Add(new Shelf { Y = _atlasTop, Height = h, X = w + 1 });
                at = (0, _atlasTop);
                _atlasTop += h + 1;
                return true;
            }
            bool stale = _forgot;
            foreach (var e in _entries.Values) stale |= e.LastUsed < _frame - 1;
            if (!stale) break;
            Clear();
        }
        at = default;
        return false;
    }

    private void Clear()
    {
        _entries.Clear();
        _shelves.Clear();
        _atlasTop = 0;
        _forgot = false;
    }

    private void Paint(in Key key, int ox, int oy, int w, int h, (int X, int Y) at)
    {
        if (_scratch.Id == 0)
        {
            _scratch = Raylib.LoadRenderTexture(MaxSide, MaxSide);
            _straight = Raylib.LoadShaderFromMemory(null, StraightFragment);
        }
        Draw2D.BeginTextureMode(_scratch);
        Raylib.ClearBackground(RColor.Blank);
        Draw2D.BeginOffscreenLayering();
        Rlgl.PushMatrix();
        // The shapes keep their window coordinates, so they land on the same pixels as on the screen.
        Rlgl.Translatef(-ox, -oy, 0);
        _paint(key);
        Rlgl.PopMatrix();
        Draw2D.EndOffscreenLayering();
        Draw2D.EndTextureMode();
        // The layers were stacked with their colours weighted by coverage; copy them into the atlas as
        // plain colours, so the quad blends onto the screen as the shapes themselves would have. All on
        // the GPU: reading back would wait for the whole frame drawn so far.
        Draw2D.BeginTextureMode(_atlas);
        Draw2D.BeginShaderMode(_straight);
        Draw2D.BeginOffscreenCopy();
        Draw2D.DrawTexturePro(_scratch.Texture, new Rectangle(0, MaxSide - h, w, -h), new Rectangle(at.X, at.Y, w, h),
            System.Numerics.Vector2.Zero, 0, RColor.White);
        Draw2D.EndOffscreenLayering();
        Draw2D.EndShaderMode();
        Draw2D.EndTextureMode();
    }

    private const string StraightFragment = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        out vec4 finalColor;
        void main() {
            vec4 c = texture(texture0, fragTexCoord);
            finalColor = c.a > 0.0 ? vec4(c.rgb / c.a, c.a) : vec4(0.0);
        }
        """;

    private void Sweep()
    {
        foreach (var (k, v) in _seen) if (v < _frame - 2) _seen.Remove(k);
        // Forgotten pictures leave their room in the atlas until it starts over.
        foreach (var (k, e) in _entries)
            if (e.LastUsed < _frame - ForgetAfterFrames) { _entries.Remove(k); _forgot = true; }
    }

    public void Dispose()
    {
        Clear();
        if (_atlas.Id != 0) Raylib.UnloadRenderTexture(_atlas);
        if (_scratch.Id != 0)
        {
            Raylib.UnloadRenderTexture(_scratch);
            Raylib.UnloadShader(_straight);
        }
        _atlas = _scratch = default;
    }
}
