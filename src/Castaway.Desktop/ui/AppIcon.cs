using System.Numerics;
using Raylib_cs;

namespace Castaway.Desktop;

/// <summary>
/// The game's icon, painted here so no picture file is needed: a round badge with a palm on a sand bar
/// against the setting sun and the sea. The window shows it, and a published folder carries it as
/// castaway.png for the desktop entry.
/// </summary>
public static class AppIcon
{
    /// <summary>The size of castaway.png; the window's icon is drawn smaller.</summary>
    public const int FileSize = 256;
    public const int WindowSize = 64;

    /// <summary>The icon as straight RGBA bytes, row by row, anti-aliased by 4x4 samples a pixel.</summary>
    public static byte[] Pixels(int size)
    {
        const int samples = 4;
        var rgba = new byte[size * size * 4];
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float r = 0, g = 0, b = 0, a = 0;
                for (int sy = 0; sy < samples; sy++)
                    for (int sx = 0; sx < samples; sx++)
                    {
                        var c = At((x + (sx + 0.5f) / samples) / size, (y + (sy + 0.5f) / samples) / size);
                        // Summed with their alpha, so the badge's edge blends into nothing, not into black.
                        r += c.X * c.W; g += c.Y * c.W; b += c.Z * c.W; a += c.W;
                    }
                int i = (y * size + x) * 4;
                if (a > 0) { rgba[i] = Byte(r / a); rgba[i + 1] = Byte(g / a); rgba[i + 2] = Byte(b / a); }
                rgba[i + 3] = Byte(a / (samples * samples));
            }
        return rgba;
    }

    /// <summary>The icon as a raylib image; unload it when done.</summary>
    public static unsafe Image Image(int size)
    {
        var image = Raylib.GenImageColor(size, size, new Color(0, 0, 0, 0));
        var pixels = Pixels(size);
        fixed (byte* p = pixels) Buffer.MemoryCopy(p, image.Data, pixels.Length, pixels.Length);
        return image;
    }

    public static void SetOnWindow()
    {
        var icon = Image(WindowSize);
        Raylib.SetWindowIcon(icon);
        Raylib.UnloadImage(icon);
    }

    /// <summary>Writes castaway.png. Returns why it could not, or null.</summary>
    public static string? Save(string path)
    {
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return e.Message;
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var icon = Image(FileSize);
        bool ok = Raylib.ExportImage(icon, Path.GetFullPath(path));
        Raylib.UnloadImage(icon);
        return ok ? null : "the image could not be written there";
    }

    private static byte Byte(float v) => (byte)Math.Clamp(v * 255f + 0.5f, 0f, 255f);
    private static Vector4 Rgb(int r, int g, int b) => new(r / 255f, g / 255f, b / 255f, 1f);

    private const float Horizon = 0.6f;
    private static readonly Vector2 Crown = new(0.43f, 0.33f);

    /// <summary>The colour at a point of the unit square (y down); transparent outside the badge.</summary>
    private static Vector4 At(float u, float v)
    {
        var p = new Vector2(u, v);
        float d = Vector2.Distance(p, new Vector2(0.5f, 0.5f));
        if (d > 0.48f) return Vector4.Zero;
        if (d > 0.445f) return Rgb(24, 74, 96);

        Vector4 c;
        if (v < Horizon)
        {
            // A warm evening sky, palest at the sea, and the sun half down.
            c = Vector4.Lerp(Rgb(250, 128, 84), Rgb(255, 214, 140), v / Horizon);
            float sun = Vector2.Distance(p, new Vector2(0.58f, Horizon));
            if (sun < 0.17f) c = Rgb(255, 243, 184);
            else if (sun < 0.21f) c = Vector4.Lerp(Rgb(255, 236, 170), c, (sun - 0.17f) / 0.04f);
        }
        else
        {
            float depth = (v - Horizon) / (1 - Horizon);
            c = Vector4.Lerp(Rgb(44, 160, 198), Rgb(18, 92, 146), depth);
            // Waves: wavy light bands, closer together near the horizon.
            float band = (MathF.Sqrt(depth) * 6f + 0.06f * MathF.Sin(u * 26f)) % 1f;
            if (band < 0.16f) c = Vector4.Lerp(c, Rgb(150, 220, 235), 0.7f);
        }

        // The sand bar the palm stands on.
        var sand = (p - new Vector2(0.36f, 0.655f)) / new Vector2(0.21f, 0.06f);
        if (sand.LengthSquared() < 1 && v < 0.69f) c = Vector4.Lerp(Rgb(247, 214, 140), Rgb(222, 180, 106), (v - 0.6f) / 0.09f);

        // The trunk: a thick bent stroke from the sand up to the crown, thinner at the top (looked for only
        // near it: most of the badge is far from it, and the window's icon is painted at every start).
        if (u is > 0.27f and < 0.49f && v is > 0.29f and < 0.7f)
        {
            var (along, off) = ToTrunk(p);
            if (off < 0.026f - 0.01f * along) c = ((int)(along * 9) % 2 == 0) ? Rgb(128, 84, 46) : Rgb(110, 70, 38);
        }

        // Fronds: long leaves out of the crown, drooping at their tips.
        if (Vector2.DistanceSquared(p, Crown) < 0.3f * 0.3f)
            foreach (var angle in Fronds)
            {
                if (Leaf(p, angle) is { } t) c = Vector4.Lerp(Rgb(78, 176, 74), Rgb(40, 122, 56), t);
            }
        if (Vector2.Distance(p, Crown + new Vector2(-0.018f, 0.026f)) < 0.022f
            || Vector2.Distance(p, Crown + new Vector2(0.02f, 0.03f)) < 0.022f)
            c = Rgb(96, 62, 30);
        return c;
    }

    private static readonly float[] Fronds = { 200f, 235f, 275f, 310f, 345f, 20f };

    /// <summary>How far along the trunk (0 at the sand, 1 at the crown) the nearest point is, and how far off it the point lies.</summary>
    private static (float along, float off) ToTrunk(Vector2 p)
    {
        var a = new Vector2(0.33f, 0.655f);
        var bend = new Vector2(0.33f, 0.45f);
        float best = float.MaxValue, at = 0;
        const int steps = 24;
        for (int i = 0; i <= steps; i++)
        {
            float t = i / (float)steps;
            var q = (1 - t) * (1 - t) * a + 2 * (1 - t) * t * bend + t * t * Crown;
            float dd = Vector2.DistanceSquared(p, q);
            if (dd < best) { best = dd; at = t; }
        }
        return (at, MathF.Sqrt(best));
    }

    /// <summary>Where across a frond the point lies (0 at its middle, 1 at its edge), or null off it.</summary>
    private static float? Leaf(Vector2 p, float degrees)
    {
        float rad = degrees * MathF.PI / 180f;
        var dir = new Vector2(MathF.Cos(rad), MathF.Sin(rad));
        var rel = p - Crown;
        float along = Vector2.Dot(rel, dir);
        const float length = 0.2f;
        if (along < 0 || along > length) return null;
        float s = along / length;
        // Each frond arcs down (towards +y) as it goes out.
        var normal = new Vector2(-dir.Y, dir.X);
        float sag = 0.09f * s * s * (normal.Y >= 0 ? 1 : -1);
        float across = Vector2.Dot(rel, normal) - sag;
        float half = 0.042f * MathF.Sin(MathF.PI * MathF.Min(1, s * 1.1f + 0.05f));
        if (MathF.Abs(across) > half) return null;
        return MathF.Abs(across) / MathF.Max(half, 1e-4f);
    }
}
