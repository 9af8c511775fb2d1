using System.Numerics;

namespace Castaway.Platform.Render;

/// <summary>
/// A height-field ground made from a few parameters: an island of the given radius that rises from the
/// sea floor through a beach to gentle hills. Heights are sampled on a grid once, when it wakes; the
/// renderer draws the grid, physics and navigation stand on it.
/// </summary>
public sealed class Terrain : Behaviour
{
    /// <summary>Width (X) and depth (Z) of the square covered, centred on the object.</summary>
    public float extent = 240f;
    public int resolution = 96;
    /// <summary>Radius of the island's land, where the beach meets the sea.</summary>
    public float islandRadius = 90f;
    public float beachWidth = 12f;
    public float hillHeight = 6f;
    public float seaFloor = -4f;
    public int seed = 7;
    public Color sandColor = new(0.93f, 0.84f, 0.6f);
    public Color grassColor = new(0.38f, 0.66f, 0.3f);
    public Color rockColor = new(0.55f, 0.53f, 0.5f);
    public Color seaFloorColor = new(0.76f, 0.7f, 0.5f);
    /// <summary>Areas written in the scene where the ground is not walkable (water, cliffs), as x, z, radius.</summary>
    public List<Vector3> blocked = new();
    /// <summary>
    /// Places where the ground is levelled to a height (clearings, pond bowls), as x, z, radius, height:
    /// flat within half the radius, blending back to the natural ground at the radius.
    /// </summary>
    public List<Vector4> flats = new();
    /// <summary>Height from which the ground shows bare rock; below 0, three quarters of the hill height.</summary>
    public float rockHeight = -1f;
    /// <summary>False for a floor that is only there to walk on (an interior): the mini-map then shows no ground.</summary>
    public bool showOnMap = true;

    private float[]? _heights;

    public float[] Heights => _heights ??= Sample();
    public float CellSize => extent / (resolution - 1);

    protected internal override void Awake() => _heights ??= Sample();

    private float[] Sample()
    {
        var h = new float[resolution * resolution];
        for (int z = 0; z < resolution; z++)
            for (int x = 0; x < resolution; x++)
            {
                float wx = -extent / 2 + x * CellSize, wz = -extent / 2 + z * CellSize;
                h[z * resolution + x] = Shape(wx, wz);
            }
        return h;
    }

    /// <summary>The analytic island shape, in local coordinates.</summary>
    public float Shape(float x, float z)
    {
        float r = MathF.Sqrt(x * x + z * z);
        float hills = hillHeight * (0.5f + 0.25f * MathF.Sin(x * 0.045f + seed) * MathF.Cos(z * 0.05f - seed * 0.7f)
                                    + 0.25f * MathF.Sin((x + z) * 0.021f + seed * 1.3f));
        float inland = Math.Clamp((islandRadius - r) / (beachWidth * 2.5f), 0f, 1f);
        float land = 0.4f + hills * inland * inland;
        float beach = Math.Clamp((islandRadius + beachWidth - r) / beachWidth, 0f, 1f);
        float h = Mathf.Lerp(seaFloor, land, beach);
        for (int i = 0; i < flats.Count; i++)
        {
            var f = flats[i];
            float dx = x - f.X, dz = z - f.Y;
            float d = MathF.Sqrt(dx * dx + dz * dz) / MathF.Max(0.01f, f.Z);
            if (d >= 1) continue;
            float u = Math.Clamp((1 - d) * 2, 0, 1);
            h = Mathf.Lerp(h, f.W, u * u * (3 - 2 * u));
        }
        return h;
    }

    /// <summary>Ground height at a world point, interpolated from the grid.</summary>
    public float HeightAt(Vector3 world)
    {
        var o = transform.position;
        float lx = world.X - o.X + extent / 2, lz = world.Z - o.Z + extent / 2;
        float gx = Math.Clamp(lx / CellSize, 0, resolution - 1.001f), gz = Math.Clamp(lz / CellSize, 0, resolution - 1.001f);
        int ix = (int)gx, iz = (int)gz;
        float fx = gx - ix, fz = gz - iz;
        var hs = Heights;
        float a = hs[iz * resolution + ix], b = hs[iz * resolution + ix + 1];
        float c = hs[(iz + 1) * resolution + ix], d = hs[(iz + 1) * resolution + ix + 1];
        return o.Y + Mathf.Lerp(Mathf.Lerp(a, b, fx), Mathf.Lerp(c, d, fx), fz);
    }

    /// <summary>The colour of the ground at a height: sea floor, sand fading into grass up the beach, rock on top.</summary>
    public Color ColorAt(float height)
    {
        if (height < -0.5f) return seaFloorColor;
        float rock = rockHeight >= 0 ? rockHeight : hillHeight * 0.75f;
        if (height >= rock) return rockColor;
        // A soft edge between beach and grass instead of a saw-tooth line along the grid.
        float t = Math.Clamp((height - 0.75f) / 0.5f, 0f, 1f);
        t = t * t * (3 - 2 * t);
        // Higher grass is a touch darker and cooler, so the hills read.
        float up = Math.Clamp(height / MathF.Max(0.1f, rock), 0f, 1f);
        var grass = Color.Lerp(grassColor, new Color(grassColor.r * 0.78f, grassColor.g * 0.86f, grassColor.b * 0.82f), up);
        return Color.Lerp(sandColor, grass, t);
    }

}
