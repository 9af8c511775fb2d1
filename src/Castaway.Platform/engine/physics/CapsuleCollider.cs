using System.Numerics;

namespace Castaway.Platform.Physics;

/// <summary>A pill along one local axis: characters and animals.</summary>
public sealed class CapsuleCollider : Collider
{
    public Vector3 center;
    public float radius = 0.5f;
    /// <summary>Full height, end cap to end cap.</summary>
    public float height = 2f;
    /// <summary>The long axis: 0 X, 1 Y, 2 Z.</summary>
    public int direction = 1;

    internal void ComputeShape(ref WorldShape s)
    {
        var t = transform;
        var sc = Vector3.Abs(t.lossyScale);
        float along = direction == 0 ? sc.X : direction == 2 ? sc.Z : sc.Y;
        float across = direction == 0 ? MathF.Max(sc.Y, sc.Z) : direction == 2 ? MathF.Max(sc.X, sc.Y) : MathF.Max(sc.X, sc.Z);
        var axis = direction == 0 ? Vector3.UnitX : direction == 2 ? Vector3.UnitZ : Vector3.UnitY;
        s.kind = ShapeKind.Capsule;
        s.radius = radius * across;
        float half = MathF.Max(0, height * along / 2 - s.radius);
        var c = t.TransformPoint(center);
        var d = Vector3.Transform(axis, t.rotation) * half;
        s.a = c - d;
        s.b = c + d;
    }
}
