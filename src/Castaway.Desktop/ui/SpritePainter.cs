using System.Numerics;
using Castaway.Platform;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Castaway.Desktop;

/// <summary>
/// Paints the named procedural pictures: sunny, rounded and soft-shadowed, tinted by the image's
/// colour. An unknown name draws a plain rounded rectangle and is logged once.
/// </summary>
public sealed class SpritePainter : IDisposable
{
    private readonly LogSink _log;
    private readonly HashSet<string> _unknown = new();
    private readonly Pictures _pictures = new();

    private readonly SpriteCache _cache;

    public SpritePainter(LogSink log)
    {
        _log = log;
        // The cache hands back nothing but the key, so rectangle and colour are rebuilt from it
        // here. Any further input PaintShapes came to depend on would have to join the key, or a
        // stale picture would be drawn.
        _cache = new SpriteCache(k => PaintShapes(k.Name, new Rectangle(k.X, k.Y, k.W, k.H), Unpack(k.Color), k.Unit, k.Corner));
    }

    public int CachedCount => _cache.Count;

    /// <summary>Called once a frame before the interface draws.</summary>
    public void BeginFrame() => _cache.BeginFrame();

    /// <summary>
    /// Draws the picture in the rectangle; <paramref name="unit"/> is window pixels per reference pixel.
    /// A picture that holds still is drawn from the cache unless <paramref name="live"/> is false (a shader
    /// that works on the shapes themselves is on).
    /// </summary>
    public void Draw(string? name, Rectangle r, RColor c, float unit, float cornerRadius, bool live = false, bool clipped = false)
    {
        if (r.Width <= 0 || r.Height <= 0 || c.A == 0) return;
        // Cacheable takes the corner in window pixels, while the key keeps it in reference pixels
        // beside the unit. Under a clip an existing entry is still used, but none is built; a
        // false from the cache falls through to the shapes.
        if (!live && Cacheable(name, r, cornerRadius * unit)
            && _cache.TryDraw(new SpriteCache.Key(name, r.X, r.Y, r.Width, r.Height, Pack(c), unit, cornerRadius), Pad(r, unit), build: !clipped))
            return;
        PaintShapes(name, r, c, unit, cornerRadius);
    }

    /// <summary>Caches the picture now if it is due, drawing nothing: for one about to be drawn under a clip.</summary>
    public void Prepare(string? name, Rectangle r, RColor c, float unit, float cornerRadius)
    {
        // The guard and the key must stay the same as in Draw: a key that differs in one field
        // fills an entry Draw would not find.
        if (r.Width <= 0 || r.Height <= 0 || c.A == 0 || !Cacheable(name, r, cornerRadius * unit)) return;
        // The result can be ignored, because on false the Draw that follows paints the shapes
        // itself.
        _cache.TryDraw(new SpriteCache.Key(name, r.X, r.Y, r.Width, r.Height, Pack(c), unit, cornerRadius), Pad(r, unit), blit: false);
    }

    /// <summary>
    /// Whether painting it costs more than its quad: not the backdrops (textures already), not a plain
    /// rectangle, and not the ribbon, which clips itself to the window's pixels.
    /// </summary>
    private static bool Cacheable(string? name, Rectangle r, float radius) => name switch
    {
        null => radius > 0.5f,
        "title" or "island-bg" or "ribbon" or "edge-glow" => false,
        _ => true,
    };

    /// <summary>How far a picture's shadow and strokes may reach past its rectangle.</summary>
    private static float Pad(Rectangle r, float unit) => MathF.Ceiling(10 * unit + 0.08f * MathF.Min(r.Width, r.Height)) + 2;

    /// <summary>
    /// Red sits in the lowest byte and alpha in the highest, so (255, 128, 0, 255) becomes
    /// 0xFF0080FF. Unpack relies on this order.
    /// </summary>
    private static uint Pack(RColor c) => (uint)(c.R | c.G << 8 | c.B << 16 | c.A << 24);
    private static RColor Unpack(uint v) => new((byte)v, (byte)(v >> 8), (byte)(v >> 16), (byte)(v >> 24));

    private void PaintShapes(string? name, Rectangle r, RColor c, float unit, float cornerRadius)
    {
        float m = MathF.Min(r.Width, r.Height);
        var centre = new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
        switch (name)
        {
            case null:
                Rounded(r, cornerRadius * unit, c);
                return;
            case "title": case "island-bg":
                _pictures.DrawCover(name, r, c);
                return;
            case "panel":
            {
                float rad = MathF.Min(26 * unit, m / 2);
                Rounded(Offset(r, 0, 8 * unit), rad, Paint.Alpha(Paint.Rgba(40, 30, 20), 0.28f * c.A / 255f));
                Rounded(r, rad, c);
                Draw2D.DrawRectangleRoundedLinesEx(Inset(r, 4 * unit), Roundness(Inset(r, 4 * unit), rad - 4 * unit), 12, 3 * unit,
                    Paint.Alpha(RColor.White, 0.55f * c.A / 255f));
                return;
            }
            case "button":
            {
                float edge = MathF.Max(2, 6 * unit);
                var body = new Rectangle(r.X, r.Y, r.Width, r.Height - edge);
                Pill(Offset(r, 0, 4 * unit), Paint.Alpha(Paint.Rgba(30, 20, 10), 0.25f * c.A / 255f));
                Pill(r, Paint.Shade(c, 0.7f));
                Pill(body, c);
                // The gradient: a lighter cap over the top half.
                var cap = new Rectangle(body.X + body.Height * 0.18f, body.Y + body.Height * 0.08f, body.Width - body.Height * 0.36f, body.Height * 0.42f);
                Pill(cap, Paint.Alpha(Paint.Mix(c, RColor.White, 0.45f), 0.55f));
                return;
            }
            case "button-round":
            {
                float rad = m / 2;
                Draw2D.DrawCircleV(centre + new Vector2(0, 4 * unit), rad, Paint.Alpha(Paint.Rgba(30, 20, 10), 0.25f * c.A / 255f));
                Draw2D.DrawCircleV(centre, rad, Paint.Shade(c, 0.7f));
                Draw2D.DrawCircleV(centre - new Vector2(0, 3 * unit), rad - 2 * unit, c);
                Draw2D.DrawEllipse((int)centre.X, (int)(centre.Y - rad * 0.42f), rad * 0.62f, rad * 0.3f, Paint.Alpha(Paint.Mix(c, RColor.White, 0.5f), 0.5f));
                return;
            }
            case "circle":
                if (MathF.Abs(r.Width - r.Height) < 1) Draw2D.DrawCircleV(centre, m / 2, c);
                else Draw2D.DrawEllipse((int)centre.X, (int)centre.Y, r.Width / 2, r.Height / 2, c);
                return;
            case "ring":
                Draw2D.DrawRing(centre, m / 2 * 0.8f, m / 2, 0, 360, 48, c);
                return;
            case "bar":
                Pill(r, c);
                Pill(new Rectangle(r.X + 2 * unit, r.Y + 2 * unit, r.Width - 4 * unit, MathF.Max(2, r.Height * 0.3f)), Paint.Alpha(RColor.Black, 0.18f));
                return;
            case "bar-fill":
                Pill(r, c);
                Pill(new Rectangle(r.X + r.Height * 0.25f, r.Y + r.Height * 0.12f, MathF.Max(0, r.Width - r.Height * 0.5f), r.Height * 0.3f),
                    Paint.Alpha(Paint.Mix(c, RColor.White, 0.6f), 0.6f));
                return;
            case "glow":
                Draw2D.DrawCircleGradient((int)centre.X, (int)centre.Y, m / 2, c, Paint.Alpha(c, 0));
                return;
            case "ribbon":
            {
                Draw2D.BeginScissorMode((int)r.X, (int)r.Y, (int)r.Width, (int)r.Height);
                var band = new Rectangle(r.X + r.Width * 0.62f, r.Y + r.Height * 0.38f, MathF.Max(r.Width, r.Height) * 1.6f, m * 0.2f);
                Draw2D.DrawRectanglePro(Offset(band, 0, 3 * unit), new Vector2(band.Width / 2, band.Height / 2), 45, Paint.Alpha(RColor.Black, 0.25f));
                Draw2D.DrawRectanglePro(band, new Vector2(band.Width / 2, band.Height / 2), 45, c);
                Draw2D.EndScissorMode();
                return;
            }
            case "edge-glow":
                EdgeGlow(r, c);
                return;
            case "joystick":
                Draw2D.DrawCircleV(centre, m / 2, Paint.Alpha(c, 0.35f));
                Draw2D.DrawRing(centre, m / 2 - 4 * unit, m / 2, 0, 360, 48, Paint.Alpha(RColor.White, 0.7f * c.A / 255f));
                return;
            case "joystick-knob":
                Draw2D.DrawCircleV(centre + new Vector2(0, 3 * unit), m / 2, Paint.Alpha(RColor.Black, 0.25f));
                Draw2D.DrawCircleV(centre, m / 2, c);
                Draw2D.DrawCircleV(centre - new Vector2(m * 0.12f), m * 0.2f, Paint.Alpha(RColor.White, 0.45f));
                return;
        }
        if (Icons.Draw(name, new Pen(centre, m, c))) return;
        if (_unknown.Add(name)) _log.Warning($"no picture called \"{name}\"; drawing a plain shape");
        Rounded(r, MathF.Min(12 * unit, m / 2), c);
    }

    /// <summary>
    /// The colour strongest at the rectangle's edges, fading to nothing a sixth of the way in: bands one inside
    /// the other, each a little fainter. Its alpha changes every frame while it shows, so it is never cached.
    /// </summary>
    private static void EdgeGlow(Rectangle r, RColor c)
    {
        const int bands = 16;
        float depth = 0.17f * MathF.Min(r.Width, r.Height), step = depth / bands;
        for (int i = 0; i < bands; i++)
        {
            float fade = 1 - i / (float)bands;
            var band = Paint.Alpha(c, fade * fade);
            float d = i * step, w = r.Width - 2 * d, h = r.Height - 2 * d;
            if (w <= 0 || h <= 2 * step) break;
            Draw2D.DrawRectangleRec(new Rectangle(r.X + d, r.Y + d, w, step), band);
            Draw2D.DrawRectangleRec(new Rectangle(r.X + d, r.Y + r.Height - d - step, w, step), band);
            Draw2D.DrawRectangleRec(new Rectangle(r.X + d, r.Y + d + step, step, h - 2 * step), band);
            Draw2D.DrawRectangleRec(new Rectangle(r.X + r.Width - d - step, r.Y + d + step, step, h - 2 * step), band);
        }
    }

    /// <summary>
    /// Raylib wants roundness as a share of half the short side: a radius of 10 on a 100 by 40
    /// rectangle gives 20 / 40 = 0.5. An empty rectangle gives 0 instead of dividing by zero.
    /// </summary>
    public static float Roundness(Rectangle r, float radius)
    {
        float m = MathF.Min(r.Width, r.Height);
        return m <= 0 ? 0 : Math.Clamp(2 * radius / m, 0, 1);
    }

    public static void Rounded(Rectangle r, float radius, RColor c)
    {
        if (radius <= 0.5f) Draw2D.DrawRectangleRec(r, c);
        else Draw2D.DrawRectangleRounded(r, Roundness(r, radius), 10, c);
    }

    /// <summary>
    /// Skips empty rectangles because callers subtract margins, which can leave a small bar's
    /// highlight with no width or a negative one.
    /// </summary>
    private static void Pill(Rectangle r, RColor c)
    {
        if (r.Width <= 0 || r.Height <= 0) return;
        Draw2D.DrawRectangleRounded(r, 1, 16, c);
    }

    private static Rectangle Offset(Rectangle r, float dx, float dy) => new(r.X + dx, r.Y + dy, r.Width, r.Height);
    private static Rectangle Inset(Rectangle r, float d) => new(r.X + d, r.Y + d, MathF.Max(0, r.Width - 2 * d), MathF.Max(0, r.Height - 2 * d));

    public void Dispose()
    {
        _cache.Dispose();
        _pictures.Dispose();
    }
}
