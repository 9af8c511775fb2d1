using System.Numerics;
using Castaway.Platform.Render;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Castaway.Desktop;

/// <summary>
/// Meshes of unit size for each primitive, and the terrain's grid. Everything is uploaded once;
/// the draw loop only picks a model and a matrix.
/// </summary>
public static unsafe class MeshFactory
{
    /// <summary>A unit primitive, centred on its origin, 1 across in each axis it has.</summary>
    public static Mesh Primitive(Primitive p) => p switch
    {
        Castaway.Platform.Render.Primitive.Box => Raylib.GenMeshCube(1, 1, 1),
        Castaway.Platform.Render.Primitive.Sphere => Sphere(14, 20),
        Castaway.Platform.Render.Primitive.Cylinder => Lathe(CylinderProfile(), 24),
        Castaway.Platform.Render.Primitive.Cone => Lathe(ConeProfile(), 24),
        Castaway.Platform.Render.Primitive.Plane => Raylib.GenMeshPlane(1, 1, 1, 1),
        Castaway.Platform.Render.Primitive.Capsule => Lathe(CapsuleProfile(), 20),
        Castaway.Platform.Render.Primitive.Torus => Torus(0.375f, 0.125f, 28, 12),
        _ => Raylib.GenMeshCube(1, 1, 1),
    };

    /// <summary>
    /// The same unit shape with about half the facets each way, for when it is a few pixels across: there
    /// the difference is under a pixel and the vertices cost the same as a near one's.
    /// </summary>
    public static Mesh MidSphere() => Sphere(10, 14);

    public static Mesh FarPrimitive(Primitive p) => p switch
    {
        Castaway.Platform.Render.Primitive.Sphere => Sphere(7, 10),
        Castaway.Platform.Render.Primitive.Cylinder => Lathe(CylinderProfile(), 12),
        Castaway.Platform.Render.Primitive.Cone => Lathe(ConeProfile(), 12),
        Castaway.Platform.Render.Primitive.Capsule => Lathe(CapsuleProfile(4), 10),
        Castaway.Platform.Render.Primitive.Torus => Torus(0.375f, 0.125f, 14, 6),
        _ => Primitive(p),
    };

    /// <summary>The unit cylinder's outline in (radius, height): bottom cap, side, top cap.</summary>
    internal static Vector2[] CylinderProfile() => new[] { new Vector2(0, -0.5f), new Vector2(0.5f, -0.5f), new Vector2(0.5f, 0.5f), new Vector2(0, 0.5f) };

    internal static Vector2[] ConeProfile() => new[] { new Vector2(0, -0.5f), new Vector2(0.5f, -0.5f), new Vector2(0, 0.5f) };

    /// <summary>A capsule 1 across and 1 tall overall: a cylinder with half-sphere ends.</summary>
    private static Vector2[] CapsuleProfile(int steps = 8)
    {
        var pts = new List<Vector2>();
        const float r = 0.5f, half = 0f;
        for (int i = 0; i <= steps; i++)
        {
            float a = -MathF.PI / 2 + i * MathF.PI / (2 * steps);
            pts.Add(new Vector2(r * MathF.Cos(a), -half + r * MathF.Sin(a)));
        }
        for (int i = 0; i <= steps; i++)
        {
            float a = i * MathF.PI / (2 * steps);
            pts.Add(new Vector2(r * MathF.Cos(a), half + r * MathF.Sin(a)));
        }
        return pts.ToArray();
    }

    /// <summary>
    /// A sphere of diameter 1 whose points are shared between neighbouring triangles (an index list),
    /// wound the way the lathe shapes are: a sixth of the points a plain triangle list would shade.
    /// </summary>
    public static Mesh Sphere(int rings, int slices)
    {
        int cols = slices + 1, n = (rings + 1) * cols;
        var mesh = new Mesh { VertexCount = n, TriangleCount = rings * slices * 2 };
        mesh.Vertices = (float*)Raylib.MemAlloc((uint)(n * 3 * sizeof(float)));
        mesh.Normals = (float*)Raylib.MemAlloc((uint)(n * 3 * sizeof(float)));
        mesh.TexCoords = (float*)Raylib.MemAlloc((uint)(n * 2 * sizeof(float)));
        mesh.Indices = (ushort*)Raylib.MemAlloc((uint)(rings * slices * 6 * sizeof(ushort)));
        for (int i = 0; i <= rings; i++)
        {
            // From the bottom pole up, as the lathe profiles run.
            float lat = -MathF.PI / 2 + i * MathF.PI / rings;
            for (int j = 0; j <= slices; j++)
            {
                float t = j * MathF.Tau / slices;
                var nrm = new Vector3(MathF.Cos(lat) * MathF.Cos(t), MathF.Sin(lat), MathF.Cos(lat) * MathF.Sin(t));
                int k = i * cols + j;
                mesh.Vertices[k * 3] = nrm.X * 0.5f; mesh.Vertices[k * 3 + 1] = nrm.Y * 0.5f; mesh.Vertices[k * 3 + 2] = nrm.Z * 0.5f;
                mesh.Normals[k * 3] = nrm.X; mesh.Normals[k * 3 + 1] = nrm.Y; mesh.Normals[k * 3 + 2] = nrm.Z;
                mesh.TexCoords[k * 2] = j / (float)slices; mesh.TexCoords[k * 2 + 1] = i / (float)rings;
            }
        }
        int w = 0;
        for (int i = 0; i < rings; i++)
            for (int j = 0; j < slices; j++)
            {
                ushort p00 = (ushort)(i * cols + j), p01 = (ushort)(p00 + 1), p10 = (ushort)(p00 + cols), p11 = (ushort)(p10 + 1);
                mesh.Indices[w++] = p00; mesh.Indices[w++] = p10; mesh.Indices[w++] = p11;
                mesh.Indices[w++] = p00; mesh.Indices[w++] = p11; mesh.Indices[w++] = p01;
            }
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }

    /// <summary>Turns a profile (radius, height) around the Y axis.</summary>
    private static Mesh Lathe(Vector2[] profile, int segments)
    {
        // Curved profiles (the capsule) look round with normals from the point itself.
        var (verts, norms) = LatheTriangles(profile, segments, roundNormals: profile.Length > 8);
        return Upload(verts, norms, null);
    }

    /// <summary>
    /// The triangles of a profile turned about Y: flat facets with the profile segment's outward normal,
    /// or, with <paramref name="roundNormals"/>, each corner lit by the direction to it from the centre.
    /// </summary>
    public static (List<Vector3> verts, List<Vector3> norms) LatheTriangles(Vector2[] profile, int segments, bool roundNormals = false)
    {
        var verts = new List<Vector3>();
        var norms = new List<Vector3>();
        for (int i = 0; i < profile.Length - 1; i++)
        {
            var a = profile[i];
            var b = profile[i + 1];
            if (a == b) continue;
            var edge = b - a;
            // Outward normal of the profile segment, in (radius, height).
            var n2 = Vector2.Normalize(new Vector2(edge.Y, -edge.X));
            for (int s = 0; s < segments; s++)
            {
                float t0 = s * MathF.Tau / segments, t1 = (s + 1) * MathF.Tau / segments;
                Vector3 P(Vector2 q, float t) => new(q.X * MathF.Cos(t), q.Y, q.X * MathF.Sin(t));
                Vector3 N(float t) => new(n2.X * MathF.Cos(t), n2.Y, n2.X * MathF.Sin(t));
                var p00 = P(a, t0); var p01 = P(a, t1); var p10 = P(b, t0); var p11 = P(b, t1);
                var n0 = N(t0); var n1 = N(t1);
                if (roundNormals)
                {
                    Add(verts, norms, p00, p10, p11, Vector3.Normalize(p00), Vector3.Normalize(p10), Vector3.Normalize(p11));
                    Add(verts, norms, p00, p11, p01, Vector3.Normalize(p00), Vector3.Normalize(p11), Vector3.Normalize(p01));
                }
                else
                {
                    Add(verts, norms, p00, p10, p11, n0, n0, n1);
                    Add(verts, norms, p00, p11, p01, n0, n1, n1);
                }
            }
        }
        return (verts, norms);
    }

    private static void Add(List<Vector3> v, List<Vector3> n, Vector3 a, Vector3 b, Vector3 c, Vector3 na, Vector3 nb, Vector3 nc)
    {
        v.Add(a); v.Add(b); v.Add(c);
        n.Add(na); n.Add(nb); n.Add(nc);
    }

    /// <summary>A ring lying flat in XZ: the centre line at radius r, the tube of radius tube.</summary>
    private static Mesh Torus(float r, float tube, int ringSegments, int tubeSegments)
    {
        var verts = new List<Vector3>();
        var norms = new List<Vector3>();
        Vector3 P(int i, int j, out Vector3 n)
        {
            float u = i * MathF.Tau / ringSegments, v = j * MathF.Tau / tubeSegments;
            var centre = new Vector3(r * MathF.Cos(u), 0, r * MathF.Sin(u));
            n = new Vector3(MathF.Cos(v) * MathF.Cos(u), MathF.Sin(v), MathF.Cos(v) * MathF.Sin(u));
            return centre + n * tube;
        }
        for (int i = 0; i < ringSegments; i++)
            for (int j = 0; j < tubeSegments; j++)
            {
                var a = P(i, j, out var na); var b = P(i + 1, j, out var nb);
                var c = P(i + 1, j + 1, out var nc); var d = P(i, j + 1, out var nd);
                Add(verts, norms, a, c, b, na, nc, nb);
                Add(verts, norms, a, d, c, na, nd, nc);
            }
        return Upload(verts, norms, null);
    }

    /// <summary>A square of the terrain's grid: its mesh and its bounding sphere in the terrain's local space.</summary>
    public readonly record struct Tile(Mesh mesh, Vector3 centre, float radius);

    /// <summary>Cells along a side of one terrain square.</summary>
    public const int TileCells = 10;

    /// <summary>
    /// The terrain's height grid as triangles, coloured by height, in the terrain's local space, cut in squares
    /// of <see cref="TileCells"/> cells. Each square shares its corners through an index list: each point is
    /// shaded once instead of six times, which software GL feels on a ground that fills most of the screen.
    /// </summary>
    public static List<Tile> Terrain(Castaway.Platform.Render.Terrain t)
    {
        int res = t.resolution;
        var h = t.Heights;
        float cell = t.CellSize, x0 = -t.extent / 2;
        var pos = new Vector3[res * res];
        var nrm = new Vector3[res * res];
        var col = new RColor[res * res];
        for (int z = 0; z < res; z++)
            for (int x = 0; x < res; x++)
            {
                pos[z * res + x] = new Vector3(x0 + x * cell, h[z * res + x], x0 + z * cell);
                col[z * res + x] = Paint.ToRaylib(t.ColorAt(pos[z * res + x].Y));
            }
        for (int z = 0; z < res; z++)
            for (int x = 0; x < res; x++)
            {
                float hl = h[z * res + Math.Max(x - 1, 0)], hr = h[z * res + Math.Min(x + 1, res - 1)];
                float hd = h[Math.Max(z - 1, 0) * res + x], hu = h[Math.Min(z + 1, res - 1) * res + x];
                nrm[z * res + x] = Vector3.Normalize(new Vector3(hl - hr, 2 * cell, hd - hu));
            }
        var tiles = new List<Tile>();
        for (int tz = 0; tz < res - 1; tz += TileCells)
            for (int tx = 0; tx < res - 1; tx += TileCells)
                tiles.Add(TerrainTile(res, pos, nrm, col, tx, tz, Math.Min(tx + TileCells, res - 1), Math.Min(tz + TileCells, res - 1)));
        return tiles;
    }

    /// <summary>The grid's cells from (x0, z0) to (x1, z1) as one indexed mesh.</summary>
    private static Tile TerrainTile(int res, Vector3[] pos, Vector3[] nrm, RColor[] col, int x0, int z0, int x1, int z1)
    {
        int w = x1 - x0 + 1, d = z1 - z0 + 1, n = w * d, quads = (w - 1) * (d - 1);
        var mesh = new Mesh { VertexCount = n, TriangleCount = quads * 2 };
        mesh.Vertices = (float*)Raylib.MemAlloc((uint)(n * 3 * sizeof(float)));
        mesh.Normals = (float*)Raylib.MemAlloc((uint)(n * 3 * sizeof(float)));
        mesh.TexCoords = (float*)Raylib.MemAlloc((uint)(n * 2 * sizeof(float)));
        mesh.Colors = (byte*)Raylib.MemAlloc((uint)(n * 4));
        mesh.Indices = (ushort*)Raylib.MemAlloc((uint)(quads * 6 * sizeof(ushort)));
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (int z = 0; z < d; z++)
            for (int x = 0; x < w; x++)
            {
                int i = z * w + x, g = (z0 + z) * res + x0 + x;
                var p = pos[g];
                min = Vector3.Min(min, p); max = Vector3.Max(max, p);
                mesh.Vertices[i * 3] = p.X; mesh.Vertices[i * 3 + 1] = p.Y; mesh.Vertices[i * 3 + 2] = p.Z;
                mesh.Normals[i * 3] = nrm[g].X; mesh.Normals[i * 3 + 1] = nrm[g].Y; mesh.Normals[i * 3 + 2] = nrm[g].Z;
                mesh.TexCoords[i * 2] = p.X; mesh.TexCoords[i * 2 + 1] = p.Z;
                var c = col[g];
                mesh.Colors[i * 4] = c.R; mesh.Colors[i * 4 + 1] = c.G; mesh.Colors[i * 4 + 2] = c.B; mesh.Colors[i * 4 + 3] = c.A;
            }
        int k = 0;
        for (int z = 0; z < d - 1; z++)
            for (int x = 0; x < w - 1; x++)
            {
                ushort a = (ushort)(z * w + x), b = (ushort)(a + 1), c = (ushort)(a + w + 1), e = (ushort)(a + w);
                mesh.Indices[k++] = a; mesh.Indices[k++] = b; mesh.Indices[k++] = c;
                mesh.Indices[k++] = a; mesh.Indices[k++] = c; mesh.Indices[k++] = e;
            }
        Raylib.UploadMesh(ref mesh, false);
        return new Tile(mesh, (min + max) / 2, Vector3.Distance(min, max) / 2);
    }

    /// <summary>
    /// A triangle list (three points a triangle, mapped in world XZ like the ground; colours optional) uploaded
    /// with each distinct corner once and an index list, so software GL shades a shared corner once; triangles
    /// with two corners in one place, which cover no pixel, are left out.
    /// </summary>
    internal static Mesh Upload(List<Vector3> verts, List<Vector3> norms, List<RColor>? colors)
    {
        var pieces = UploadPieces(verts, norms, colors);
        if (pieces.Count == 1) return pieces[0];
        foreach (var m in pieces) Raylib.UnloadMesh(m);
        return UploadList(verts, norms, colors);
    }

    /// <summary>A triangle list as it is, every triangle with its own corners.</summary>
    private static Mesh UploadList(List<Vector3> verts, List<Vector3> norms, List<RColor>? colors)
    {
        var mesh = new Mesh { VertexCount = verts.Count, TriangleCount = verts.Count / 3 };
        mesh.Vertices = (float*)Raylib.MemAlloc((uint)(verts.Count * 3 * sizeof(float)));
        mesh.Normals = (float*)Raylib.MemAlloc((uint)(verts.Count * 3 * sizeof(float)));
        mesh.TexCoords = (float*)Raylib.MemAlloc((uint)(verts.Count * 2 * sizeof(float)));
        for (int i = 0; i < verts.Count; i++)
        {
            mesh.Vertices[i * 3] = verts[i].X; mesh.Vertices[i * 3 + 1] = verts[i].Y; mesh.Vertices[i * 3 + 2] = verts[i].Z;
            mesh.Normals[i * 3] = norms[i].X; mesh.Normals[i * 3 + 1] = norms[i].Y; mesh.Normals[i * 3 + 2] = norms[i].Z;
            mesh.TexCoords[i * 2] = verts[i].X; mesh.TexCoords[i * 2 + 1] = verts[i].Z;
        }
        if (colors != null)
        {
            mesh.Colors = (byte*)Raylib.MemAlloc((uint)(verts.Count * 4));
            for (int i = 0; i < colors.Count; i++)
            {
                var c = colors[i];
                mesh.Colors[i * 4] = c.R; mesh.Colors[i * 4 + 1] = c.G; mesh.Colors[i * 4 + 2] = c.B; mesh.Colors[i * 4 + 3] = c.A;
            }
        }
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }

    /// <summary>As <see cref="Upload"/>, cut into meshes of at most 65,536 corners (16-bit indices) where it is bigger.</summary>
    internal static List<Mesh> UploadPieces(List<Vector3> verts, List<Vector3> norms, List<RColor>? colors)
    {
        var pieces = new List<Mesh>();
        var index = new Dictionary<(Vector3, Vector3, RColor), ushort>();
        var pv = new List<Vector3>(); var pn = new List<Vector3>(); var pc = new List<RColor>();
        var tris = new List<ushort>();
        for (int t = 0; t + 2 < verts.Count; t += 3)
        {
            if (verts[t] == verts[t + 1] || verts[t + 1] == verts[t + 2] || verts[t] == verts[t + 2]) continue;
            if (pv.Count > ushort.MaxValue - 3)
            {
                pieces.Add(UploadIndexed(pv, pn, colors != null ? pc : null, tris));
                index.Clear(); pv.Clear(); pn.Clear(); pc.Clear(); tris.Clear();
            }
            for (int k = t; k < t + 3; k++)
            {
                var c = colors != null ? colors[k] : default;
                var key = (verts[k], norms[k], c);
                if (!index.TryGetValue(key, out var i))
                {
                    i = (ushort)pv.Count;
                    index[key] = i;
                    pv.Add(verts[k]); pn.Add(norms[k]); pc.Add(c);
                }
                tris.Add(i);
            }
        }
        if (tris.Count > 0 || pieces.Count == 0) pieces.Add(UploadIndexed(pv, pn, colors != null ? pc : null, tris));
        return pieces;
    }

    private static Mesh UploadIndexed(List<Vector3> verts, List<Vector3> norms, List<RColor>? colors, List<ushort> tris)
    {
        int n = Math.Max(verts.Count, 1);
        var mesh = new Mesh { VertexCount = verts.Count, TriangleCount = tris.Count / 3 };
        mesh.Vertices = (float*)Raylib.MemAlloc((uint)(n * 3 * sizeof(float)));
        mesh.Normals = (float*)Raylib.MemAlloc((uint)(n * 3 * sizeof(float)));
        mesh.TexCoords = (float*)Raylib.MemAlloc((uint)(n * 2 * sizeof(float)));
        mesh.Indices = (ushort*)Raylib.MemAlloc((uint)(Math.Max(tris.Count, 3) * sizeof(ushort)));
        for (int i = 0; i < verts.Count; i++)
        {
            mesh.Vertices[i * 3] = verts[i].X; mesh.Vertices[i * 3 + 1] = verts[i].Y; mesh.Vertices[i * 3 + 2] = verts[i].Z;
            mesh.Normals[i * 3] = norms[i].X; mesh.Normals[i * 3 + 1] = norms[i].Y; mesh.Normals[i * 3 + 2] = norms[i].Z;
            mesh.TexCoords[i * 2] = verts[i].X; mesh.TexCoords[i * 2 + 1] = verts[i].Z;
        }
        for (int i = 0; i < tris.Count; i++) mesh.Indices[i] = tris[i];
        if (colors != null)
        {
            mesh.Colors = (byte*)Raylib.MemAlloc((uint)(n * 4));
            for (int i = 0; i < colors.Count; i++)
            {
                var c = colors[i];
                mesh.Colors[i * 4] = c.R; mesh.Colors[i * 4 + 1] = c.G; mesh.Colors[i * 4 + 2] = c.B; mesh.Colors[i * 4 + 3] = c.A;
            }
        }
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }
}
