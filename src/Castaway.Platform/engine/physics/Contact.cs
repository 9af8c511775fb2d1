/*
 * Decides whether two world shapes touch and how to push them apart, keeping no state between
 * calls. Test picks a routine by the two kinds; a capsule is a core segment with a radius, so a
 * sphere is one whose ends coincide. The capsule routines reduce to closest points between cores
 * or between core and box, while two boxes go through a separating-axis search. Normal and depth
 * describe a real push only when the result is true.
 */
using System.Numerics;

namespace Castaway.Platform.Physics;

/// <summary>Closest-point tests between the two solid kinds. Normal points from the second shape to the first.</summary>
internal static class Contact
{
    public static Vector3 ClosestOnSegment(Vector3 a, Vector3 b, Vector3 p)
    {
        var ab = b - a;
        float len = ab.LengthSquared();
        // A sphere's two ends coincide; returning early avoids dividing by zero.
        if (len < 1e-12f) return a;
        // With a = (0,0,0), b = (0,2,0) and p = (1,3,0), the ratio is 6 / 4 = 1.5, clamped to 1,
        // so the end b is returned.
        float t = Math.Clamp(Vector3.Dot(p - a, ab) / len, 0f, 1f);
        return a + ab * t;
    }

    /// <summary>Closest points between two segments (Ericson's method).</summary>
    public static void ClosestSegmentSegment(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2, out Vector3 c1, out Vector3 c2)
    {
        var d1 = q1 - p1; var d2 = q2 - p2; var r = p1 - p2;
        float a = d1.LengthSquared(), e = d2.LengthSquared(), f = Vector3.Dot(d2, r);
        float s, t;
        if (a <= 1e-12f && e <= 1e-12f) { c1 = p1; c2 = p2; return; }
        if (a <= 1e-12f) { s = 0; t = Math.Clamp(f / e, 0, 1); }
        else
        {
            float c = Vector3.Dot(d1, r);
            if (e <= 1e-12f) { t = 0; s = Math.Clamp(-c / a, 0, 1); }
            else
            {
                float b = Vector3.Dot(d1, d2), denom = a * e - b * b;
                // A zero denom means parallel segments, where many pairs are equally near, so s
                // starts at 0 and t follows from it.
                s = denom != 0 ? Math.Clamp((b * f - c * e) / denom, 0, 1) : 0;
                t = (b * s + f) / e;
                // Once t is clamped to an end, the earlier s no longer fits, so it is solved again
                // as the point of the first segment nearest that end.
                if (t < 0) { t = 0; s = Math.Clamp(-c / a, 0, 1); }
                else if (t > 1) { t = 1; s = Math.Clamp((b - c) / a, 0, 1); }
            }
        }
        c1 = p1 + d1 * s; c2 = p2 + d2 * t;
    }

    public static Vector3 ClosestOnBox(in WorldShape box, Vector3 p, out bool inside)
    {
        var inv = Quaternion.Inverse(box.rotation);
        var local = Vector3.Transform(p - box.a, inv);
        var clamped = Vector3.Clamp(local, -box.half, box.half);
        // Clamp leaves in-range components untouched, so exact equality works here; a point on a
        // face counts as inside.
        inside = clamped == local;
        return box.a + Vector3.Transform(clamped, box.rotation);
    }

    /// <summary>Whether two shapes touch; if so the push that separates the first from the second.</summary>
    public static bool Test(in WorldShape x, in WorldShape y, out Vector3 normal, out float depth, out Vector3 point)
    {
        normal = Vector3.UnitY; depth = 0; point = x.a;
        if (x.kind == ShapeKind.Capsule && y.kind == ShapeKind.Capsule) return CapsuleCapsule(x, y, out normal, out depth, out point);
        if (x.kind == ShapeKind.Capsule && y.kind == ShapeKind.Box) return CapsuleBox(x, y, out normal, out depth, out point);
        if (x.kind == ShapeKind.Box && y.kind == ShapeKind.Capsule)
        {
            bool hit = CapsuleBox(y, x, out normal, out depth, out point);
            // CapsuleBox ran with the roles swapped, so its normal points from x to y and has to
            // be turned round.
            normal = -normal;
            return hit;
        }
        if (x.kind == ShapeKind.Box && y.kind == ShapeKind.Box) return BoxBox(x, y, out normal, out depth, out point);
        // Terrain pairs end here without a touch; PhysicsWorld.Ground handles them from the height
        // field.
        return false;
    }

    private static bool CapsuleCapsule(in WorldShape x, in WorldShape y, out Vector3 normal, out float depth, out Vector3 point)
    {
        ClosestSegmentSegment(x.a, x.b, y.a, y.b, out var c1, out var c2);
        var d = c1 - c2;
        float dist = d.Length(), r = x.radius + y.radius;
        // Crossing cores give no direction to normalise, so up is used.
        normal = dist > 1e-6f ? d / dist : Vector3.UnitY;
        depth = r - dist;
        point = c2 + normal * y.radius;
        // Depth is positive exactly when this holds; shapes that only graze do not touch.
        return dist < r;
    }

    private static bool CapsuleBox(in WorldShape cap, in WorldShape box, out Vector3 normal, out float depth, out Vector3 point)
    {
        // Two rounds of alternating closest points are plenty for the shapes a level uses.
        var p = ClosestOnSegment(cap.a, cap.b, box.a);
        var q = ClosestOnBox(box, p, out bool inside);
        p = ClosestOnSegment(cap.a, cap.b, q);
        q = ClosestOnBox(box, p, out inside);
        point = q;
        if (inside)
        {
            // The core is inside the box: push out through the nearest face.
            var inv = Quaternion.Inverse(box.rotation);
            var local = Vector3.Transform(p - box.a, inv);
            // Distance from the core point to the nearer face on each axis. For half (1,1,1) and
            // local (0.2,0.9,0) the gaps are 0.8, 0.1 and 1, so the push goes out through +Y.
            var gap = box.half - Vector3.Abs(local);
            Vector3 axis; float g;
            // Sign is 0 at the exact middle, which would leave a zero normal, so the positive side
            // is taken.
            if (gap.X <= gap.Y && gap.X <= gap.Z) { axis = new Vector3(MathF.Sign(local.X) == 0 ? 1 : MathF.Sign(local.X), 0, 0); g = gap.X; }
            else if (gap.Y <= gap.Z) { axis = new Vector3(0, MathF.Sign(local.Y) == 0 ? 1 : MathF.Sign(local.Y), 0); g = gap.Y; }
            else { axis = new Vector3(0, 0, MathF.Sign(local.Z) == 0 ? 1 : MathF.Sign(local.Z)); g = gap.Z; }
            normal = Vector3.Transform(axis, box.rotation);
            // The core must reach the face and then clear it by the radius.
            depth = g + cap.radius;
            return true;
        }
        var d = p - q;
        float dist = d.Length();
        normal = dist > 1e-6f ? d / dist : Vector3.UnitY;
        depth = cap.radius - dist;
        return dist < cap.radius;
    }

    private static bool BoxBox(in WorldShape x, in WorldShape y, out Vector3 normal, out float depth, out Vector3 point)
    {
        // Separating axes: the six face normals and the nine edge crossings.
        Span<Vector3> axes = stackalloc Vector3[15];
        int n = 0;
        Span<Vector3> xa = stackalloc Vector3[3], ya = stackalloc Vector3[3];
        xa[0] = Vector3.Transform(Vector3.UnitX, x.rotation); xa[1] = Vector3.Transform(Vector3.UnitY, x.rotation); xa[2] = Vector3.Transform(Vector3.UnitZ, x.rotation);
        ya[0] = Vector3.Transform(Vector3.UnitX, y.rotation); ya[1] = Vector3.Transform(Vector3.UnitY, y.rotation); ya[2] = Vector3.Transform(Vector3.UnitZ, y.rotation);
        for (int i = 0; i < 3; i++) { axes[n++] = xa[i]; axes[n++] = ya[i]; }
        for (int i = 0; i < 3; i++)
            for (int j = 0; j < 3; j++)
            {
                var c = Vector3.Cross(xa[i], ya[j]);
                // Nearly parallel edges cross to almost nothing, which cannot be normalised
                // reliably, so n may end below 15.
                if (c.LengthSquared() > 1e-6f) axes[n++] = Vector3.Normalize(c);
            }
        var delta = x.a - y.a;
        depth = float.MaxValue; normal = Vector3.UnitY;
        for (int i = 0; i < n; i++)
        {
            var l = axes[i];
            // Half the length of the box's shadow on the axis: each half extent weighted by how
            // far its edge direction lines up with l.
            float rx = x.half.X * MathF.Abs(Vector3.Dot(xa[0], l)) + x.half.Y * MathF.Abs(Vector3.Dot(xa[1], l)) + x.half.Z * MathF.Abs(Vector3.Dot(xa[2], l));
            float ry = y.half.X * MathF.Abs(Vector3.Dot(ya[0], l)) + y.half.Y * MathF.Abs(Vector3.Dot(ya[1], l)) + y.half.Z * MathF.Abs(Vector3.Dot(ya[2], l));
            float dist = Vector3.Dot(delta, l);
            float overlap = rx + ry - MathF.Abs(dist);
            // One axis with a gap, or with mere touching, proves the boxes apart.
            if (overlap <= 0) { point = x.a; return false; }
            // The least overlap is the shortest way out, signed to push x away from y. Unturned
            // boxes of half 1 with delta (1.5,0.2,0) overlap by 0.5 on X and 1.8 on Y, giving +X
            // and depth 0.5. The strict comparison lets face normals, tested first, win ties.
            if (overlap < depth) { depth = overlap; normal = dist >= 0 ? l : -l; }
        }
        // A single representative point: the spot of y nearest x's centre, or that centre itself
        // when it lies within y.
        point = ClosestOnBox(y, x.a, out _);
        return true;
    }
}
