using System.Numerics;
using Castaway.Platform.Render;

namespace Castaway.Platform.Physics;

internal enum ShapeKind { Capsule, Box, Terrain }

/// <summary>
/// A collider in world space. Spheres are capsules whose ends meet, so two kinds of solid cover
/// everything: a swept ball (a to b, radius) and an oriented box (centre a, rotation, half size).
/// </summary>
internal struct WorldShape
{
    public ShapeKind kind;
    public Vector3 a, b;
    public float radius;
    public Quaternion rotation;
    public Vector3 half;
    public Collider collider;
    public Rigidbody? body;
    public Terrain? terrain;

    public static void Compute(Collider c, ref WorldShape s)
    {
        s.collider = c;
        s.terrain = null;
        switch (c)
        {
            case SphereCollider sp: sp.ComputeShape(ref s); break;
            case CapsuleCollider cp: cp.ComputeShape(ref s); break;
            case BoxCollider bx: bx.ComputeShape(ref s); break;
            case TerrainCollider tc: tc.ComputeShape(ref s); s.terrain = tc.terrain; break;
            default: s.kind = ShapeKind.Capsule; s.a = s.b = c.transform.position; s.radius = 0; break;
        }
    }

    /// <summary>Lowest world height of the shape, for resting on the ground.</summary>
    public float Bottom(out Vector3 at)
    {
        if (kind == ShapeKind.Box)
        {
            var ext = BoxExtents();
            at = a - new Vector3(0, ext.Y, 0);
            return a.Y - ext.Y;
        }
        at = a.Y < b.Y ? a : b;
        float y = at.Y - radius;
        at = new Vector3(at.X, y, at.Z);
        return y;
    }

    /// <summary>Half size of the world-aligned box around an oriented box.</summary>
    public Vector3 BoxExtents()
    {
        var x = Vector3.Abs(Vector3.Transform(new Vector3(half.X, 0, 0), rotation));
        var y = Vector3.Abs(Vector3.Transform(new Vector3(0, half.Y, 0), rotation));
        var z = Vector3.Abs(Vector3.Transform(new Vector3(0, 0, half.Z), rotation));
        return x + y + z;
    }
}
