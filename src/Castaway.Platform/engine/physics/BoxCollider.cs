/*
 * Turns a box's local centre and size, through its object's transform, into the world centre,
 * rotation and half extents used by the contact tests.
 */
using System.Numerics;

namespace Castaway.Platform.Physics;

/// <summary>An oriented box: props, walls, trigger zones.</summary>
public sealed class BoxCollider : Collider
{
    public Vector3 center;
    public Vector3 size = Vector3.One;

    internal void ComputeShape(ref WorldShape s)
    {
        var t = transform;
        s.kind = ShapeKind.Box;
        s.a = t.TransformPoint(center);
        s.rotation = t.rotation;
        // Abs keeps half extents non-negative under a mirrored scale, as the clamp in ClosestOnBox
        // needs.
        s.half = Vector3.Abs(size * t.lossyScale) / 2;
    }
}
