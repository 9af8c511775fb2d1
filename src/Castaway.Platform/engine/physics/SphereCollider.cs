/*
 * Describes a local ball as a world-space capsule whose ends coincide.
 */
using System.Numerics;

namespace Castaway.Platform.Physics;

/// <summary>A ball around a local centre.</summary>
public sealed class SphereCollider : Collider
{
    public Vector3 center;
    public float radius = 0.5f;

    internal void ComputeShape(ref WorldShape s)
    {
        var t = transform;
        var sc = Vector3.Abs(t.lossyScale);
        s.kind = ShapeKind.Capsule;
        s.a = s.b = t.TransformPoint(center);
        // Uses the largest absolute scale axis: radius 0.5 under scale (1, -3, 2) gives 1.5.
        s.radius = radius * MathF.Max(sc.X, MathF.Max(sc.Y, sc.Z));
    }
}
