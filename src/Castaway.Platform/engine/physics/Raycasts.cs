/*
 * Finds the distance t at which a ray from o along d first meets a sphere, capsule, box or
 * terrain, returning false on a miss. Callers pass d at unit length, because Sphere leaves the
 * squared length of d out of its quadratic. Capsule builds on Sphere for its ends, Box alone also
 * yields a normal, and Terrain alone applies a distance limit, since it has to march.
 */
using System.Numerics;
using Castaway.Platform.Render;

namespace Castaway.Platform.Physics;

/// <summary>Ray tests against each shape kind; distances along a unit direction.</summary>
internal static class Raycasts
{
    public static bool Sphere(Vector3 o, Vector3 d, Vector3 c, float r, out float t)
    {
        var m = o - c;
        float b = Vector3.Dot(m, d), cc = m.LengthSquared() - r * r;
        t = 0;
        // Starting outside and heading away can't hit. Otherwise solve t² + 2bt + cc = 0: from 5
        // away with r = 1, b = -5, cc = 24, disc = 1 and t = 4.
        if (cc > 0 && b > 0) return false;
        float disc = b * b - cc;
        if (disc < 0) return false;
        // The nearer root is negative when the ray starts inside, so it becomes 0.
        t = MathF.Max(0, -b - MathF.Sqrt(disc));
        return true;
    }

    public static bool Capsule(Vector3 o, Vector3 d, in WorldShape s, out float t)
    {
        // Both end balls, then the side of the cylinder between them.
        t = float.MaxValue;
        bool hit = false;
        if (Sphere(o, d, s.a, s.radius, out var ta)) { t = ta; hit = true; }
        if (Sphere(o, d, s.b, s.radius, out var tb) && tb < t) { t = tb; hit = true; }
        var axis = s.b - s.a;
        float len = axis.Length();
        // Coinciding ends leave no axis to normalise; the balls already cover the shape.
        if (len < 1e-6f) return hit;
        axis /= len;
        var m = o - s.a;
        // Dropping the parts along the axis leaves a ray against a circle; dp is no longer unit
        // length, so A stays in the quadratic.
        var dp = d - axis * Vector3.Dot(d, axis);
        var mp = m - axis * Vector3.Dot(m, axis);
        float A = dp.LengthSquared(), B = 2 * Vector3.Dot(dp, mp), C = mp.LengthSquared() - s.radius * s.radius;
        if (A > 1e-9f)
        {
            float disc = B * B - 4 * A * C;
            // Both crossings behind the origin: the ray is leaving the side, not meeting it.
            if (disc >= 0 && (-B + MathF.Sqrt(disc)) / (2 * A) >= 0)
            {
                float tc = MathF.Max(0, (-B - MathF.Sqrt(disc)) / (2 * A));
                // The side is solved as an endless cylinder, so only crossings between the two
                // ends count.
                float along = Vector3.Dot(m + d * tc, axis);
                if (along >= 0 && along <= len && tc < t) { t = tc; hit = true; }
            }
        }
        return hit;
    }

    public static bool Box(Vector3 o, Vector3 d, in WorldShape s, out float t, out Vector3 normal)
    {
        var inv = Quaternion.Inverse(s.rotation);
        var lo = Vector3.Transform(o - s.a, inv);
        var ld = Vector3.Transform(d, inv);
        // Starting tmin at 0 rejects boxes behind the ray, whose tmax is negative.
        float tmin = 0, tmax = float.MaxValue;
        int axisHit = -1; float sign = 1;
        for (int i = 0; i < 3; i++)
        {
            float oi = i == 0 ? lo.X : i == 1 ? lo.Y : lo.Z, di = i == 0 ? ld.X : i == 1 ? ld.Y : ld.Z;
            float h = i == 0 ? s.half.X : i == 1 ? s.half.Y : s.half.Z;
            // A ray parallel to this pair of faces never crosses them, so it must already lie
            // between them.
            if (MathF.Abs(di) < 1e-9f)
            {
                if (oi < -h || oi > h) { t = 0; normal = default; return false; }
                continue;
            }
            float t1 = (-h - oi) / di, t2 = (h - oi) / di;
            // The -h face is entered first unless the swap shows the ray runs towards negative: oi
            // = 5, di = -1, h = 1 gives 6 and 4, so entry is at 4 with sign 1.
            float sg = -1;
            if (t1 > t2) { (t1, t2) = (t2, t1); sg = 1; }
            if (t1 > tmin) { tmin = t1; axisHit = i; sign = sg; }
            tmax = MathF.Min(tmax, t2);
            if (tmin > tmax) { t = 0; normal = default; return false; }
        }
        t = tmin;
        // axisHit stays -1 when the ray starts inside; the normal then faces back along the ray.
        var ln = axisHit switch { 0 => new Vector3(sign, 0, 0), 1 => new Vector3(0, sign, 0), 2 => new Vector3(0, 0, sign), _ => -ld };
        normal = Vector3.Transform(ln, s.rotation);
        return true;
    }

    public static bool Terrain(Vector3 o, Vector3 d, Terrain terrain, float maxDistance, out float t)
    {
        // March at half a cell, then narrow the crossing down by halving.
        float step = MathF.Max(0.05f, terrain.CellSize * 0.5f);
        float reach = MathF.Min(maxDistance, terrain.extent * 2f);
        float prev = 0;
        t = 0;
        // Beyond its square the terrain is not there at all (its heights clamp at the edge).
        var centre = terrain.transform.position;
        float half = terrain.extent / 2;
        bool Under(Vector3 p) => MathF.Abs(p.X - centre.X) <= half && MathF.Abs(p.Z - centre.Z) <= half && p.Y - terrain.HeightAt(p) <= 0;
        if (Under(o) && o.Y - terrain.HeightAt(o) < 0) return true;
        for (float s = step; ; s += step)
        {
            // The last step is shortened so the end of the reach is tested too.
            if (s > reach) s = reach;
            var p = o + d * s;
            if (Under(p))
            {
                // hi always stays under the ground; 16 halvings shrink a 0.5 step to below
                // 0.00001.
                float lo = prev, hi = s;
                for (int i = 0; i < 16; i++)
                {
                    float mid = (lo + hi) / 2;
                    var q = o + d * mid;
                    if (Under(q)) hi = mid; else lo = mid;
                }
                t = hi;
                return true;
            }
            prev = s;
            if (s >= reach) return false;
        }
    }
}
