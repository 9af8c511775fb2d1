using System.Numerics;
using Castaway.Platform;
using Castaway.Platform.Kits;
using Castaway.Platform.UI;
using Raylib_cs;
using PColor = Castaway.Platform.Color;
using PTerrain = Castaway.Platform.Render.Terrain;
using RColor = Raylib_cs.Color;

namespace Castaway.Desktop;

/// <summary>
/// Paints a mini-map panel under its children: the ground seen from above (baked once per terrain into a
/// texture and cut round and turned by a shader), the dots of its blips, a thin rim and the player's arrow.
/// Inside, where there is no ground to show, the disc is a plain dark blue.
/// </summary>
public sealed unsafe class MiniMapPainter : IDisposable
{
    private const int TextureSize = 256;
    private readonly SpritePainter _painter;
    private readonly Shader _shader;
    private readonly int _locCentre, _locAxisX, _locAxisY, _locOutside, _locDisc, _locFeather;
    private readonly Dictionary<PTerrain, (Texture2D texture, float[] heights)> _baked = new();
    private int _frames;

    private static readonly RColor Shallow = Paint.Rgba(104, 206, 222), Deep = Paint.Rgba(28, 104, 170);
    private static readonly RColor Rim = Paint.Rgba(255, 246, 224), Outline = Paint.Rgba(20, 32, 42);

    public MiniMapPainter(SpritePainter painter)
    {
        _painter = painter;
        _shader = Raylib.LoadShaderFromMemory(null, Fragment);
        _locCentre = Raylib.GetShaderLocation(_shader, "centre");
        _locAxisX = Raylib.GetShaderLocation(_shader, "axisX");
        _locAxisY = Raylib.GetShaderLocation(_shader, "axisY");
        _locOutside = Raylib.GetShaderLocation(_shader, "outside");
        _locDisc = Raylib.GetShaderLocation(_shader, "disc");
        _locFeather = Raylib.GetShaderLocation(_shader, "feather");
    }

    /// <summary>Draws the map's ground, dots, rim and arrow into the panel's window rectangle.</summary>
    public void Draw(MiniMap map, UIRect rect, float unit, float now)
    {
        if (map.target == null) return;
        var sr = rect.screenRect;
        var centre = new Vector2(sr.x + sr.width / 2, sr.y + sr.height / 2);
        float half = MathF.Min(sr.width, sr.height) / 2;
        float rimWidth = MathF.Max(2, map.rimWidth * unit);
        var tint = map.tint;
        float disc = half - rimWidth * 0.5f;
        if (half < 2) return;

        var ground = map.ground;
        if (ground != null) DrawGround(map, ground, rect, half, disc, tint);
        else
        {
            Draw2D.DrawCircleV(centre, disc, Paint.ToRaylib(Paint.Multiply(map.interiorColor, tint)));
            // Faint range rings, so the plain disc still reads as a map.
            var faint = Paint.Alpha(RColor.White, 0.12f);
            Draw2D.DrawRing(centre, disc * 0.33f - unit, disc * 0.33f, 0, 360, 48, faint);
            Draw2D.DrawRing(centre, disc * 0.66f - unit, disc * 0.66f, 0, 360, 64, faint);
        }

        DrawMarkerGlow(map, now);
        // Indexed: a foreach over the read-only list would box its enumerator every frame.
        var blips = map.blips;
        for (int i = 0; i < blips.Count; i++)
        {
            var b = blips[i];
            var p = centre + b.position * unit;
            float r = MathF.Max(2, b.blip.size / 2 * unit);
            // Dots dim less than the ground at night, so they still stand out on it.
            var c = Paint.ToRaylib(Paint.Multiply(b.blip.color, PColor.Lerp(tint, PColor.white, 0.45f)));
            if (string.IsNullOrEmpty(b.blip.sprite))
            {
                Draw2D.DrawCircleV(p, r + MathF.Max(1, 1.5f * unit), Paint.Alpha(Outline, 0.85f));
                Draw2D.DrawCircleV(p, r, c);
            }
            else _painter.Draw(b.blip.sprite, new Rectangle(p.X - r, p.Y - r, 2 * r, 2 * r), c, unit, 0);
        }

        Draw2D.DrawRing(centre, half - rimWidth, half, 0, 360, 72, Paint.ToRaylib(Paint.Multiply(ToColor(Rim), tint)));
        if (map.arrow != null && map.arrow.gameObject.activeInHierarchy) DrawArrow(map, map.arrow, unit);
        if (++_frames % 300 == 0) DropDead();
    }

    private static PColor ToColor(RColor c) => new(c.R / 255f, c.G / 255f, c.B / 255f, c.A / 255f);

    private void DrawGround(MiniMap map, PTerrain ground, UIRect rect, float half, float disc, PColor tint)
    {
        if (!_baked.TryGetValue(ground, out var baked) || !ReferenceEquals(baked.heights, ground.Heights))
        {
            if (baked.heights != null) Raylib.UnloadTexture(baked.texture);
            _baked[ground] = baked = (Bake(ground), ground.Heights);
        }
        var sr = rect.screenRect;
        // Panel units (0..1 across the rectangle) to the ground texture's units, turned with the map.
        float rim = map.Rim;
        float metresPerRef = MathF.Max(0.01f, map.worldRadius) / rim;
        float a = map.mapTurn * Mathf.Deg2Rad, c = MathF.Cos(a), s = MathF.Sin(a);
        float ex = rect.sizeDelta.X * metresPerRef / ground.extent, ey = rect.sizeDelta.Y * metresPerRef / ground.extent;
        var o = ground.transform.position;
        var t = map.target!.position;
        var centreUv = new Vector2((t.X - o.X) / ground.extent + 0.5f, (t.Z - o.Z) / ground.extent + 0.5f);
        var axisX = new Vector2(c, -s) * ex;
        var axisY = new Vector2(-s, -c) * ey;
        var outside = new Vector4(Deep.R / 255f * tint.r, Deep.G / 255f * tint.g, Deep.B / 255f * tint.b, 1);
        float discUnits = disc / half, feather = 1.5f / half;
        Draw2D.BeginShaderMode(_shader);
        Draw2D.SetShaderValue(_shader, _locCentre, centreUv);
        Draw2D.SetShaderValue(_shader, _locAxisX, axisX);
        Draw2D.SetShaderValue(_shader, _locAxisY, axisY);
        Draw2D.SetShaderValue(_shader, _locOutside, outside);
        Draw2D.SetShaderValue(_shader, _locDisc, discUnits);
        Draw2D.SetShaderValue(_shader, _locFeather, feather);
        var tex = baked.texture;
        Draw2D.DrawTexturePro(tex, new Rectangle(0, 0, tex.Width, tex.Height), new Rectangle(sr.x, sr.y, sr.width, sr.height), Vector2.Zero, 0, Paint.ToRaylib(tint with { a = 1 }));
        Draw2D.EndShaderMode();
    }

    /// <summary>A soft beating glow under the task's star, brightest when it waits at the rim.</summary>
    private static void DrawMarkerGlow(MiniMap map, float now)
    {
        var m = map.marker;
        if (m == null || !m.gameObject.activeInHierarchy) return;
        var sr = m.screenRect;
        var p = new Vector2(sr.x + sr.width / 2, sr.y + sr.height / 2);
        float beat = 0.5f + 0.5f * MathF.Sin(now * map.markerPulseRate * 2 * MathF.PI);
        // At the top of the beat the halo is as big as the map allows for when it places the marker.
        float r = MathF.Max(sr.width, sr.height) * (map.markerHaloScale - 0.2f + 0.2f * beat);
        Draw2D.DrawCircleV(p, r, Paint.Alpha(Paint.Rgba(255, 214, 90), (map.markerAtRim ? 0.45f : 0.3f) * (0.6f + 0.4f * beat)));
        Draw2D.DrawCircleV(p, r * 0.7f, Paint.Alpha(Outline, 0.45f));
    }

    /// <summary>The player's arrow: a white dart with a dark edge, pointing where the player faces.</summary>
    private static void DrawArrow(MiniMap map, UIRect arrow, float unit)
    {
        var sr = arrow.screenRect;
        var p = new Vector2(sr.x + sr.width / 2, sr.y + sr.height / 2);
        float w = sr.width / 2, h = sr.height / 2;
        float a = map.arrowTurn * Mathf.Deg2Rad, c = MathF.Cos(a), s = MathF.Sin(a);
        Vector2 R(float x, float y) => p + new Vector2(x * c - y * s, x * s + y * c);
        void Dart(float grow, RColor col)
        {
            var tip = R(0, -h - grow); var left = R(-w - grow, h + grow * 0.6f); var right = R(w + grow, h + grow * 0.6f); var notch = R(0, h * 0.45f + grow * 0.3f);
            Draw2D.DrawTriangle(tip, left, notch, col);
            Draw2D.DrawTriangle(tip, notch, right, col);
        }
        Dart(MathF.Max(1.5f, 2 * unit), Outline);
        Dart(0, RColor.White);
    }

    /// <summary>The terrain from above, coloured as it is drawn, with water below sea level and a little hill shade.</summary>
    private static Texture2D Bake(PTerrain t)
    {
        int n = TextureSize, res = t.resolution;
        var hs = t.Heights;
        float baseY = t.transform.position.Y;
        float H(float gx, float gz)
        {
            gx = Math.Clamp(gx, 0, res - 1.001f); gz = Math.Clamp(gz, 0, res - 1.001f);
            int ix = (int)gx, iz = (int)gz;
            float fx = gx - ix, fz = gz - iz;
            float a = hs[iz * res + ix], b = hs[iz * res + ix + 1], c = hs[(iz + 1) * res + ix], d = hs[(iz + 1) * res + ix + 1];
            return Mathf.Lerp(Mathf.Lerp(a, b, fx), Mathf.Lerp(c, d, fx), fz);
        }
        var image = Raylib.GenImageColor(n, n, Deep);
        var px = (RColor*)image.Data;
        float step = (res - 1f) / n;
        for (int j = 0; j < n; j++)
            for (int i = 0; i < n; i++)
            {
                float gx = (i + 0.5f) * step, gz = (j + 0.5f) * step;
                float h = H(gx, gz);
                float world = baseY + h;
                RColor col;
                if (world < 0)
                {
                    float depth = Math.Clamp(-world / 3.5f, 0, 1);
                    col = Paint.Mix(Shallow, Deep, depth * depth * (3 - 2 * depth));
                }
                else
                {
                    col = Paint.ToRaylib(t.ColorAt(h));
                    // Light from the upper left of the map: slopes facing it are lighter.
                    float dx = H(gx + 1, gz) - H(gx - 1, gz), dz = H(gx, gz + 1) - H(gx, gz - 1);
                    float shade = Math.Clamp(1 + (-dx + dz) * 0.25f / MathF.Max(0.01f, t.CellSize), 0.78f, 1.18f);
                    col = Paint.Shade(col, shade);
                    // A pale line of surf where the sand meets the water.
                    if (world < 0.25f) col = Paint.Mix(col, RColor.White, 0.35f);
                }
                px[j * n + i] = col;
            }
        var tex = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(tex, TextureWrap.Clamp);
        return tex;
    }

    private void DropDead()
    {
        List<PTerrain>? dead = null;
        foreach (var t in _baked.Keys) if (t.IsDestroyed) (dead ??= new()).Add(t);
        if (dead == null) return;
        foreach (var t in dead) { Raylib.UnloadTexture(_baked[t].texture); _baked.Remove(t); }
    }

    public void Dispose()
    {
        foreach (var b in _baked.Values) Raylib.UnloadTexture(b.texture);
        _baked.Clear();
        Raylib.UnloadShader(_shader);
    }

    private const string Fragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec2 centre;
        uniform vec2 axisX;
        uniform vec2 axisY;
        uniform vec4 outside;
        uniform float disc;
        uniform float feather;
        out vec4 finalColor;
        void main() {
            vec2 q = fragTexCoord - vec2(0.5);
            float d = length(q) * 2.0;
            float a = 1.0 - smoothstep(disc - feather, disc, d);
            if (a <= 0.0) discard;
            vec2 uv = centre + q.x * axisX + q.y * axisY;
            vec4 c = (uv.x < 0.0 || uv.y < 0.0 || uv.x > 1.0 || uv.y > 1.0) ? outside : texture(texture0, uv);
            // A touch darker toward the rim, so the middle reads first.
            c.rgb *= (1.0 - 0.18 * smoothstep(0.55, 1.0, d)) * fragColor.rgb;
            finalColor = vec4(c.rgb, a * fragColor.a);
        }
        """;
}
