using System.Numerics;

namespace Castaway.Desktop;

/// <summary>
/// What the camera can see, in game space: the pyramid between the near and far planes, less what is
/// too small to light a pixel. Software GL pays for every vertex it is sent, seen or not.
/// </summary>
public readonly struct ViewVolume
{
    private readonly Vector3 _eye, _forward;
    private readonly Vector3 _top, _bottom, _left, _right;
    private readonly float _near, _far;
    /// <summary>Radius over distance below which a shape is under about 14 pixels across.</summary>
    public readonly float small;
    /// <summary>Radius over distance below which a shape is under a third of a pixel across: it cannot be seen.</summary>
    public readonly float unseen;
    /// <summary>Pixels across one unit of length one unit away, up the middle of the screen.</summary>
    public float PixelsPerUnit => 7f / small;

    private ViewVolume(Vector3 eye, Vector3 forward, Vector3 top, Vector3 bottom, Vector3 left, Vector3 right,
        float near, float far, float small, float unseen)
    {
        _eye = eye; _forward = forward; _top = top; _bottom = bottom; _left = left; _right = right;
        _near = near; _far = far; this.small = small; this.unseen = unseen;
    }

    /// <summary>
    /// The volume of a camera at <paramref name="eye"/> looking along <paramref name="forward"/>, with a vertical
    /// field of view in degrees, a width over height, clip distances and the window's height in pixels.
    /// </summary>
    public static ViewVolume Of(Vector3 eye, Vector3 forward, Vector3 up, float fovY, float aspect, float near, float far, int heightPx)
    {
        var f = Vector3.Normalize(forward);
        var u = Vector3.Normalize(up - f * Vector3.Dot(up, f));
        var r = Vector3.Cross(u, f);
        float tanV = MathF.Tan(fovY * (MathF.PI / 180f) / 2), tanH = tanV * aspect;
        float cv = 1 / MathF.Sqrt(1 + tanV * tanV), ch = 1 / MathF.Sqrt(1 + tanH * tanH);
        // Outward normals of the four side planes through the eye.
        var top = (u - f * tanV) * cv;
        var bottom = (-u - f * tanV) * cv;
        var right = (r - f * tanH) * ch;
        var left = (-r - f * tanH) * ch;
        float pxPerUnit = heightPx / 2f / tanV;
        return new ViewVolume(eye, f, top, bottom, left, right, near, far, 7f / pxPerUnit, 0.17f / pxPerUnit);
    }

    /// <summary>Whether a sphere can show on screen; <paramref name="dist"/> is from the eye to its centre.</summary>
    public bool Sees(Vector3 centre, float radius, out float dist)
    {
        var d = centre - _eye;
        dist = d.Length();
        float z = Vector3.Dot(d, _forward);
        if (z + radius < _near || z - radius > _far) return false;
        if (Vector3.Dot(d, _top) > radius || Vector3.Dot(d, _bottom) > radius
            || Vector3.Dot(d, _left) > radius || Vector3.Dot(d, _right) > radius) return false;
        return dist <= radius || radius >= dist * unseen;
    }
}
