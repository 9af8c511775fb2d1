/*
 * Paints two landscapes from code and keeps each as a render texture under the name it was asked
 * for. DrawCover fetches the texture through Get, which paints on the first request and afterwards
 * returns the stored one. The two Paint methods work back to front in a 1280 by 720 space with y
 * down, building on the shared Gradient, Cloud, Bird and Palm helpers. Get binds the target and
 * sets the scale before they run, so they rely on it for both. The textures live until Dispose,
 * and all of this needs the graphics context to be live.
 */
using System.Numerics;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Castaway.Desktop;

/// <summary>
/// The two big pictures, the title art and the menu backdrop, painted once into textures at twice
/// the reference size and drawn scaled, which also smooths their edges.
/// </summary>
public sealed class Pictures : IDisposable
{
    public const int Width = 1280, Height = 720;
    private const int Supersample = 2;
    /// <summary>
    /// Holds the whole render texture, not just its colour texture, because unloading needs the
    /// framebuffer too.
    /// </summary>
    private readonly Dictionary<string, RenderTexture2D> _made = new();

    public Texture2D Get(string name)
    {
        if (_made.TryGetValue(name, out var rt)) return rt.Texture;
        rt = Raylib.LoadRenderTexture(Width * Supersample, Height * Supersample);
        Draw2D.BeginTextureMode(rt);
        Raylib.ClearBackground(RColor.Blank);
        Rlgl.PushMatrix();
        // Lets the painters keep working in 1280 by 720 units while filling 2560 by 1440 pixels.
        // The push and pop keep this scale from reaching later drawing.
        Rlgl.Scalef(Supersample, Supersample, 1);
        // Any name but "title" gets the island, stored under that name, so two such names would
        // cost two textures.
        if (name == "title") PaintTitle(); else PaintIsland();
        Rlgl.PopMatrix();
        Draw2D.EndTextureMode();
        Raylib.SetTextureFilter(rt.Texture, TextureFilter.Bilinear);
        _made[name] = rt;
        return rt.Texture;
    }

    /// <summary>Draws a picture to cover a rectangle, cropping what does not fit, as a backdrop should.</summary>
    public void DrawCover(string name, Rectangle dest, RColor tint)
    {
        var tex = Get(name);
        float tw = tex.Width, th = tex.Height;
        // The larger ratio fills both sides and the other side is cropped evenly. For a 1000 by
        // 1000 destination the ratios are 0.39 and 0.69, so the source is 1440 by 1440 and 560
        // texels go from the left and from the right.
        float scale = MathF.Max(dest.Width / tw, dest.Height / th);
        float sw = dest.Width / scale, sh = dest.Height / scale;
        // Render textures are stored upside down: a negative source height turns them back.
        var src = new Rectangle((tw - sw) / 2, (th - sh) / 2, sw, -sh);
        Draw2D.DrawTexturePro(tex, src, dest, Vector2.Zero, 0, tint);
    }

    private static void Gradient(int y0, int y1, RColor top, RColor bottom) => Draw2D.DrawRectangleGradientV(0, y0, Width, y1 - y0, top, bottom);

    /// <summary>A sunset over the sea, the sun half sunk, a palm island in silhouette.</summary>
    private static void PaintTitle()
    {
        const int horizon = 440;
        // Each band starts with the colour the one above ended on, so no seam shows between them.
        Gradient(0, 200, Paint.Rgba(38, 36, 96), Paint.Rgba(120, 58, 128));
        Gradient(200, 340, Paint.Rgba(120, 58, 128), Paint.Rgba(232, 94, 110));
        Gradient(340, horizon, Paint.Rgba(232, 94, 110), Paint.Rgba(255, 170, 92));
        var sun = new Vector2(760, horizon);
        // Largest first, from radius 314 at alpha 14 down to 144 at alpha 29, so the layers add up
        // to a glow that strengthens toward the sun.
        for (int i = 6; i >= 1; i--) Draw2D.DrawCircleV(sun, 110 + i * 34, Paint.Rgba(255, 190, 110, 14 + 3 * (6 - i)));
        Draw2D.DrawCircleV(sun, 110, Paint.Rgba(255, 214, 128));
        Draw2D.DrawCircleV(sun, 96, Paint.Rgba(255, 232, 160));
        Cloud(new Vector2(300, 150), 1.2f, Paint.Rgba(255, 150, 160, 90));
        Cloud(new Vector2(1040, 230), 1.0f, Paint.Rgba(255, 170, 150, 80));
        Cloud(new Vector2(620, 300), 0.7f, Paint.Rgba(255, 190, 150, 70));
        // Must come after the sun and its halo, which are centred on the horizon: the sea covers
        // their lower halves.
        Gradient(horizon, Height, Paint.Rgba(236, 120, 104), Paint.Rgba(34, 44, 96));
        // The sun's path on the water: broken gold strokes that narrow toward the viewer's feet.
        var rng = new Random(4);
        for (int i = 0; i < 34; i++)
        {
            // The last stroke, i = 33, lies at y = 716.6, just inside the picture, and is still at
            // least 64 wide with alpha 68. More strokes would run off the bottom.
            float y = horizon + 6 + i * 8.2f;
            float w = 200 - i * 3.2f + rng.Next(-30, 30);
            float x = sun.X - w / 2 + rng.Next(-20, 20);
            Draw2D.DrawRectangleRounded(new Rectangle(x, y, w, 3.5f), 1, 4, Paint.Rgba(255, 214, 140, 200 - i * 4));
        }
        var ink = Paint.Rgba(44, 24, 52);
        Draw2D.DrawEllipse(330, horizon + 62, 330, 58, ink);
        Draw2D.DrawEllipse(300, horizon + 40, 190, 48, ink);
        Palm(new Vector2(250, horizon + 30), 250, 70, 1.1f, ink, ink);
        Palm(new Vector2(380, horizon + 36), 200, -60, 0.95f, ink, ink);
        Palm(new Vector2(150, horizon + 52), 150, 40, 0.75f, ink, ink);
        Draw2D.DrawEllipse(1120, horizon + 4, 110, 14, Paint.Rgba(90, 44, 84));
        Palm(new Vector2(1110, horizon), 70, 14, 0.35f, Paint.Rgba(90, 44, 84), Paint.Rgba(90, 44, 84));
        foreach (var (x, y, s) in new[] { (900f, 140f, 1f), (950f, 170f, 0.8f), (860f, 190f, 0.7f) }) Bird(new Vector2(x, y), s, ink);
    }

    /// <summary>A bright day: sky, clouds, a turquoise sea and a palm island in front.</summary>
    private static void PaintIsland()
    {
        const int horizon = 420;
        Gradient(0, horizon, Paint.Rgba(66, 170, 236), Paint.Rgba(196, 238, 255));
        var sun = new Vector2(1080, 120);
        for (int i = 5; i >= 1; i--) Draw2D.DrawCircleV(sun, 60 + i * 26, Paint.Rgba(255, 250, 210, 22));
        Draw2D.DrawCircleV(sun, 60, Paint.Rgba(255, 244, 176));
        Cloud(new Vector2(220, 120), 1.1f, Paint.Rgba(255, 255, 255, 230));
        Cloud(new Vector2(640, 200), 0.8f, Paint.Rgba(255, 255, 255, 210));
        Cloud(new Vector2(930, 300), 0.6f, Paint.Rgba(255, 255, 255, 190));
        Gradient(horizon, Height, Paint.Rgba(64, 206, 214), Paint.Rgba(18, 118, 178));
        var rng = new Random(9);
        for (int i = 0; i < 40; i++)
        {
            float y = horizon + 10 + rng.Next(0, 290);
            // Strokes lower in the picture, so nearer the viewer, may be longer: the random part
            // adds at most about 3 at y = 430 but nearly 89 at y = 719.
            float w = 30 + rng.Next(0, 90) * (y - horizon) / 300f;
            Draw2D.DrawRectangleRounded(new Rectangle(rng.Next(0, Width), y, w, 3), 1, 4, Paint.Rgba(220, 250, 255, 120));
        }
        // Shallow water glows around the island.
        Draw2D.DrawEllipse(640, 600, 560, 120, Paint.Rgba(110, 226, 220, 170));
        // Sand, then grass, then a lighter patch, each smaller than the last so the one beneath
        // shows as a border. The palms' feet fall within the grass.
        Draw2D.DrawEllipse(640, 612, 470, 92, Paint.Rgba(246, 224, 160));
        Draw2D.DrawEllipse(640, 586, 330, 70, Paint.Rgba(96, 190, 84));
        Draw2D.DrawEllipse(600, 574, 200, 48, Paint.Rgba(120, 206, 96));
        var trunk = Paint.Rgba(140, 92, 52);
        var leaf = Paint.Rgba(52, 160, 72);
        Palm(new Vector2(470, 592), 230, 60, 1.0f, trunk, leaf);
        Palm(new Vector2(800, 600), 260, -70, 1.05f, trunk, leaf);
        Palm(new Vector2(650, 580), 170, 30, 0.8f, trunk, Paint.Rgba(70, 178, 80));
        Draw2D.DrawEllipse(560, 636, 40, 10, Paint.Rgba(120, 110, 100));
        Draw2D.DrawEllipse(740, 640, 26, 8, Paint.Rgba(130, 120, 110));
    }

    private static void Cloud(Vector2 c, float s, RColor color)
    {
        // The flat base and three puffs overlap, so a see-through colour comes out denser where
        // they cross.
        Draw2D.DrawEllipse((int)c.X, (int)(c.Y + 14 * s), 120 * s, 26 * s, color);
        Draw2D.DrawCircleV(c + new Vector2(-50, 0) * s, 34 * s, color);
        Draw2D.DrawCircleV(c + new Vector2(0, -16) * s, 46 * s, color);
        Draw2D.DrawCircleV(c + new Vector2(52, 0) * s, 32 * s, color);
    }

    private static void Bird(Vector2 c, float s, RColor color)
    {
        Draw2D.DrawLineEx(c + new Vector2(-14, -6) * s, c, 3 * s, color);
        Draw2D.DrawLineEx(c, c + new Vector2(14, -6) * s, 3 * s, color);
    }

    /// <summary>A curved trunk leaning sideways by <paramref name="lean"/> pixels at the top, and a crown of fronds.</summary>
    private static void Palm(Vector2 foot, float height, float lean, float s, RColor trunk, RColor leaf)
    {
        const int segments = 12;
        // Height grows evenly but lean with the square of t, which bends the trunk. With height
        // 250 and lean 70, the halfway point is 125 up but only 17.5 across. Neither is multiplied
        // by s, which sizes just the thickness, fronds and nuts, so resizing a palm means changing
        // all three.
        Vector2 At(float t) => foot + new Vector2(lean * t * t, -height * t);
        for (int i = 0; i < segments; i++)
        {
            float t0 = i / (float)segments, t1 = (i + 1) / (float)segments;
            float w = (20 - 9 * t0) * s;
            Draw2D.DrawLineEx(At(t0), At(t1), w, trunk);
            // Discs cover the gaps where the angled segments meet, and their alternating shade
            // rings the trunk.
            Draw2D.DrawCircleV(At(t1), w / 2, Paint.Shade(trunk, i % 2 == 0 ? 0.9f : 1f));
        }
        var top = At(1);
        // Degrees with y down, so negative angles point up and -90 would be straight up; 25 and
        // 155 start out already drooping.
        float[] angles = { -170, -135, -100, -70, -35, 0, 25, 155 };
        foreach (var deg in angles)
        {
            float a = deg * MathF.PI / 180;
            var dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
            float len = 120 * s;
            var prev = top;
            for (int k = 1; k <= 10; k++)
            {
                float t = k / 10f;
                // Fronds arch out and droop toward their tips.
                var p = top + dir * len * t + new Vector2(0, len * 0.55f * t * t);
                float w = (16 - 13 * t) * s;
                Draw2D.DrawLineEx(prev, p, w, leaf);
                // Perpendicular to the frond, shrinking from about 13 to 5.6 at s = 1; the
                // leaflets on both sides also hang 10 down.
                var side = new Vector2(-dir.Y, dir.X) * (14 * s * (1 - t * 0.6f));
                Draw2D.DrawLineEx(p, p + side + new Vector2(0, 10 * s), 4 * s, leaf);
                Draw2D.DrawLineEx(p, p - side + new Vector2(0, 10 * s), 4 * s, leaf);
                prev = p;
            }
        }
        // Drawn last, so the two nuts sit over the roots of the fronds.
        Draw2D.DrawCircleV(top + new Vector2(-6, 8) * s, 8 * s, Paint.Shade(trunk, 0.7f));
        Draw2D.DrawCircleV(top + new Vector2(7, 9) * s, 8 * s, Paint.Shade(trunk, 0.75f));
    }

    public void Dispose()
    {
        // Textures handed out by Get are no longer valid after this. Clearing the table keeps a
        // second call from unloading them again.
        foreach (var rt in _made.Values) Raylib.UnloadRenderTexture(rt);
        _made.Clear();
    }
}
