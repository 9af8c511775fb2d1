using System.Numerics;
using Castaway.Platform.Render;
using Raylib_cs;
using Transform = Castaway.Platform.Transform;

namespace Castaway.Desktop;

/// <summary>
/// Merges the plain shapes of a <see cref="StaticBatch"/> group into one mesh per surface pattern and ground
/// square, in world space with the colours in the vertices, so a grove of trees costs a few draws instead of
/// hundreds, and the squares out of view are skipped.
/// </summary>
public sealed unsafe class StaticBatcher : IDisposable
{
    public sealed class Batch
    {
        internal readonly HashSet<MeshRenderer> members = new();
        internal readonly List<Chunk> meshes = new();
        public bool Contains(MeshRenderer r) => members.Contains(r);
    }

    private readonly Dictionary<StaticBatch, Batch> _batches = new();
    private readonly IReadOnlyDictionary<Primitive, Mesh> _primitives;
    private readonly Func<string?, int> _patternCode;
    private readonly Dictionary<(int pattern, int x, int z), Builder> _builders = new();
    // Unit shapes as plain triangle lists; the round ones with fewer facets, since a grove's vertices cost more
    // in software GL than its draws once merged.
    private readonly Dictionary<Primitive, (Vector3[] verts, Vector3[] norms)> _shapes = new();

    /// <summary>One merged mesh: the shapes of one pattern inside one square of the ground, with its bounds.</summary>
    /// <remarks>
    /// <paramref name="closed"/>: every shape in it is closed (no plane), so only back faces of its shapes face a
    /// camera outside them and they can be culled; <paramref name="shapes"/> are the shapes' bounding spheres
    /// (centre, radius), to tell whether the camera is inside one.
    /// </remarks>
    public readonly record struct Chunk(Mesh mesh, int pattern, Vector3 centre, float radius, float edge, bool closed, Vector4[] shapes)
    {
        /// <summary>Whether a camera at <paramref name="eye"/> is outside every shape, so that it sees no back face.</summary>
        public bool SeenFromOutside(Vector3 eye)
        {
            if (!closed) return false;
            if (Vector3.DistanceSquared(eye, centre) > radius * radius) return true;
            foreach (var s in shapes)
                if (Vector3.DistanceSquared(eye, new Vector3(s.X, s.Y, s.Z)) <= s.W * s.W) return false;
            return true;
        }
    }

    /// <summary>Side of the ground squares a group is cut into, so what is behind the camera is not drawn.</summary>
    public const float ChunkSize = 20f;

    public StaticBatcher(IReadOnlyDictionary<Primitive, Mesh> primitives, Func<string?, int> patternCode)
    {
        _primitives = primitives;
        _patternCode = patternCode;
        var sphere = Raylib.GenMeshSphere(0.5f, 7, 10);
        _shapes[Primitive.Sphere] = Triangles(sphere);
        Raylib.UnloadMesh(sphere);
        _shapes[Primitive.Cylinder] = Lathe(MeshFactory.CylinderProfile(), 10);
        _shapes[Primitive.Cone] = Lathe(MeshFactory.ConeProfile(), 8);
    }

    private (Vector3[] verts, Vector3[] norms) Shape(Primitive p)
    {
        if (!_shapes.TryGetValue(p, out var shape)) _shapes[p] = shape = Triangles(_primitives[p]);
        return shape;
    }

    private static (Vector3[], Vector3[]) Triangles(Mesh unit)
    {
        int count = unit.Indices != null ? unit.TriangleCount * 3 : unit.VertexCount;
        var v = new Vector3[count];
        var n = new Vector3[count];
        for (int k = 0; k < count; k++)
        {
            int i = unit.Indices != null ? unit.Indices[k] : k;
            v[k] = new Vector3(unit.Vertices[i * 3], unit.Vertices[i * 3 + 1], unit.Vertices[i * 3 + 2]);
            n[k] = unit.Normals != null ? new Vector3(unit.Normals[i * 3], unit.Normals[i * 3 + 1], unit.Normals[i * 3 + 2]) : Vector3.UnitY;
        }
        return (v, n);
    }

    /// <summary>A profile (radius, height) turned about Y with flat facets, like the renderer's own shapes.</summary>
    private static (Vector3[], Vector3[]) Lathe(Vector2[] profile, int segments)
    {
        var (v, n) = MeshFactory.LatheTriangles(profile, segments);
        return (v.ToArray(), n.ToArray());
    }

    // The view is mirrored in X, which reverses every triangle's winding on screen, and the shader lights a
    // face by the side it is seen from: merged triangles are wound clockwise about their normals in world
    // space, so they come out front-facing.
    private const float OutwardSign = -1f;

    /// <summary>The merged meshes of a group, made now if this is its first draw.</summary>
    public Batch For(StaticBatch group)
    {
        if (_batches.TryGetValue(group, out var batch)) return batch;
        batch = new Batch();
        foreach (var b in _builders.Values) b.Clear();
        Gather(group.transform, batch);
        foreach (var (key, b) in _builders)
            if (b.verts.Count > 0) b.Upload(key.pattern, batch.meshes);
        _batches[group] = batch;
        return batch;
    }

    /// <summary>Whether a shape can be merged: opaque, unlit by itself, and a pattern that follows world space.</summary>
    private bool Mergeable(MeshRenderer r, out int pattern)
    {
        pattern = 0;
        if (!r.enabled || r.color.a < 0.999f || r.emission != 0 || r.unlit || r.textureOffset != Vector2.Zero) return false;
        pattern = _patternCode(r.pattern);
        return pattern != 1;
    }

    private void Gather(Transform t, Batch batch)
    {
        var go = t.gameObject;
        if (!go.activeSelf || go.IsDestroyed) return;
        var comps = go.components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not MeshRenderer r || !Mergeable(r, out int pattern)) continue;
            var m = WorldMatrix(r);
            var at = m.Translation;
            var key = (pattern, (int)MathF.Floor(at.X / ChunkSize), (int)MathF.Floor(at.Z / ChunkSize));
            if (!_builders.TryGetValue(key, out var b)) _builders[key] = b = new Builder();
            b.Add(Shape(r.mesh), m, Paint.ToRaylib(r.color), OutwardSign);
            if (r.mesh == Primitive.Plane) b.closed = false;
            // Half the scaled unit box's diagonal (the capsule is 2 tall), with room.
            float reach = 0.5f * MathF.Sqrt(new Vector3(m.M11, m.M12, m.M13).LengthSquared() + 4 * new Vector3(m.M21, m.M22, m.M23).LengthSquared()
                + new Vector3(m.M31, m.M32, m.M33).LengthSquared()) + 0.1f;
            b.shapes.Add(new Vector4(at, reach));
            batch.members.Add(r);
        }
        for (int i = 0; i < t.childCount; i++) Gather(t.GetChild(i), batch);
    }

    /// <summary>The shape's matrix as the one-by-one draw builds it (without the view's mirror).</summary>
    public static Matrix4x4 WorldMatrix(MeshRenderer r)
    {
        var s = r.size;
        var scale = r.mesh switch
        {
            Primitive.Sphere => new Vector3(s.X),
            Primitive.Cylinder or Primitive.Cone => new Vector3(s.X, s.Y, s.X),
            Primitive.Capsule => new Vector3(s.X, s.Y / 2, s.X),
            Primitive.Plane => new Vector3(s.X, 1, s.Z),
            _ => s,
        };
        return Matrix4x4.CreateScale(scale) * Matrix4x4.CreateTranslation(r.offset) * r.transform.localToWorldMatrix;
    }

    /// <summary>Unloads the meshes of groups that are gone (a scene was left or reloaded).</summary>
    public void DropDestroyed()
    {
        List<StaticBatch>? gone = null;
        foreach (var g in _batches.Keys) if (g.IsDestroyed) (gone ??= new()).Add(g);
        if (gone == null) return;
        foreach (var g in gone)
        {
            foreach (var c in _batches[g].meshes) Raylib.UnloadMesh(c.mesh);
            _batches.Remove(g);
        }
    }

    public void Dispose()
    {
        foreach (var b in _batches.Values)
            foreach (var c in b.meshes) Raylib.UnloadMesh(c.mesh);
        _batches.Clear();
    }

    private sealed unsafe class Builder
    {
        public readonly List<Vector3> verts = new(), norms = new();
        public readonly List<Raylib_cs.Color> colors = new();

        public readonly List<Vector4> shapes = new();
        public bool closed = true;

        public void Clear() { verts.Clear(); norms.Clear(); colors.Clear(); shapes.Clear(); closed = true; }

        public void Add((Vector3[] verts, Vector3[] norms) unit, Matrix4x4 m, Raylib_cs.Color color, float outwardSign)
        {
            int start = verts.Count;
            Matrix4x4.Invert(m, out var inv);
            var nm = Matrix4x4.Transpose(inv);
            for (int k = 0; k < unit.verts.Length; k++)
            {
                var p = unit.verts[k];
                var n = unit.norms[k];
                verts.Add(Vector3.Transform(p, m));
                var tn = Vector3.TransformNormal(n, nm);
                norms.Add(tn.LengthSquared() > 1e-12f ? Vector3.Normalize(tn) : Vector3.UnitY);
                colors.Add(color);
            }
            for (int t = start; t + 2 < verts.Count; t += 3)
            {
                var face = Vector3.Cross(verts[t + 1] - verts[t], verts[t + 2] - verts[t]);
                if (Vector3.Dot(face, norms[t] + norms[t + 1] + norms[t + 2]) * outwardSign >= 0) continue;
                (verts[t + 1], verts[t + 2]) = (verts[t + 2], verts[t + 1]);
                (norms[t + 1], norms[t + 2]) = (norms[t + 2], norms[t + 1]);
            }
        }

        /// <summary>Uploads the merged shapes, in as many meshes as 16-bit indices need, each with its own bounds.</summary>
        public void Upload(int pattern, List<Chunk> into)
        {
            foreach (var mesh in MeshFactory.UploadPieces(verts, norms, colors))
            {
                var min = new Vector3(float.MaxValue);
                var max = new Vector3(float.MinValue);
                for (int i = 0; i < mesh.VertexCount; i++)
                {
                    var v = new Vector3(mesh.Vertices[i * 3], mesh.Vertices[i * 3 + 1], mesh.Vertices[i * 3 + 2]);
                    min = Vector3.Min(min, v); max = Vector3.Max(max, v);
                }
                // The longest side of any of its triangles, which decides where the fog may be taken from the corners.
                float edge = 0;
                for (int t = 0; t < mesh.TriangleCount * 3; t += 3)
                {
                    Vector3 P(int k) { int i = mesh.Indices[t + k]; return new Vector3(mesh.Vertices[i * 3], mesh.Vertices[i * 3 + 1], mesh.Vertices[i * 3 + 2]); }
                    var a = P(0); var b = P(1); var c = P(2);
                    edge = MathF.Max(edge, MathF.Max(Vector3.Distance(a, b), MathF.Max(Vector3.Distance(b, c), Vector3.Distance(a, c))));
                }
                into.Add(new Chunk(mesh, pattern, (min + max) / 2, Vector3.Distance(min, max) / 2, edge, closed, shapes.ToArray()));
            }
        }
    }
}
