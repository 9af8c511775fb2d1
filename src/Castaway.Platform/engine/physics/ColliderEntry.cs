using System.Numerics;

namespace Castaway.Platform.Physics;

/// <summary>
/// One collider the world knows about: the body it moves with, and its world shape as last computed,
/// with what that shape was computed from (the local placement of its object and of each parent, and
/// the collider's own size fields), so an unmoved collider keeps its shape without the matrix work.
/// </summary>
internal sealed class ColliderEntry
{
    private enum Form { Sphere, Capsule, Box, Terrain, Other }

    private struct Placement
    {
        public Transform transform;
        public Vector3 position, scale;
        public Quaternion rotation;
    }

    public readonly Collider collider;
    private readonly Form _form;
    /// <summary>Slot in the world's table of entries, which the broad phase stores.</summary>
    public readonly int id;
    public Rigidbody? body;
    /// <summary>
    /// The next place the same collider is met in a walk: an object left among its scene's roots after it
    /// was given a parent is met at both places, and counts twice, once with each body.
    /// </summary>
    public ColliderEntry? nextDup;

    /// <summary>Index of the collider's shape in the current step's list, or -1 when it is not in it.</summary>
    public int shape = -1;
    /// <summary>Marks the entry as already met by the query under way.</summary>
    public int stamp;

    // Where the broad phase filed the entry: its cells, or the list of shapes too big (or too odd) for cells.
    public bool filed, oversized;
    public int cx0, cz0, cx1, cz1;
    /// <summary>The bounds last filed, and whether they are those of the shape as computed (not moved by a step since).</summary>
    public Vector3 lo, hi;
    public bool boundsCurrent;

    private WorldShape _computed;
    private bool _valid;
    private Placement[] _chain = Array.Empty<Placement>();
    private int _depth;
    private Vector3 _p0, _p1;
    private float _f0, _f1;
    private int _i0;

    public ColliderEntry(Collider collider, int id)
    {
        this.collider = collider;
        this.id = id;
        _form = collider switch
        {
            SphereCollider => Form.Sphere,
            CapsuleCollider => Form.Capsule,
            BoxCollider => Form.Box,
            TerrainCollider => Form.Terrain,
            _ => Form.Other,
        };
    }

    /// <summary>
    /// The collider's world shape now: computed afresh when its object, a parent or its size changed
    /// since the last time, else the same shape as then (the computation depends on nothing else).
    /// True when it was computed afresh.
    /// </summary>
    public bool Current(ref WorldShape s)
    {
        bool fresh = true;
        // A terrain's shape is only its kind and its ground, which is looked up each time.
        if (_form == Form.Terrain) WorldShape.Compute(collider, ref _computed);
        else if (!_valid || !Unchanged())
        {
            WorldShape.Compute(collider, ref _computed);
            Remember();
        }
        else fresh = false;
        s.kind = _computed.kind;
        s.a = _computed.a;
        s.b = _computed.b;
        s.radius = _computed.radius;
        s.rotation = _computed.rotation;
        s.half = _computed.half;
        s.collider = collider;
        s.terrain = _computed.terrain;
        return fresh;
    }

    /// <summary>
    /// True when the step's copy of the shape is still the one computed, filed where it is, and nothing
    /// it was computed from changed: the copy can stay as it is.
    /// </summary>
    public bool Settled() => _valid && boundsCurrent && filed && _form != Form.Terrain && Unchanged();

    private bool Unchanged()
    {
        int k = 0;
        for (var t = collider.transform; t != null; t = t.parent, k++)
        {
            if (k >= _depth) return false;
            ref var p = ref _chain[k];
            if (p.transform != t || !Same(p.position, t.localPosition) || !Same(p.rotation, t.localRotation) || !Same(p.scale, t.localScale))
                return false;
        }
        if (k != _depth) return false;
        switch (_form)
        {
            case Form.Sphere:
                var sp = (SphereCollider)collider;
                return Same(_p0, sp.center) && Same(_f0, sp.radius);
            case Form.Capsule:
                var cp = (CapsuleCollider)collider;
                return Same(_p0, cp.center) && Same(_f0, cp.radius) && Same(_f1, cp.height) && _i0 == cp.direction;
            case Form.Box:
                var bx = (BoxCollider)collider;
                return Same(_p0, bx.center) && Same(_p1, bx.size);
            default:
                return true;
        }
    }

    private void Remember()
    {
        int depth = 0;
        for (var t = collider.transform; t != null; t = t.parent) depth++;
        if (_chain.Length < depth) _chain = new Placement[depth];
        int k = 0;
        for (var t = collider.transform; t != null; t = t.parent, k++)
            _chain[k] = new Placement { transform = t, position = t.localPosition, rotation = t.localRotation, scale = t.localScale };
        _depth = depth;
        switch (collider)
        {
            case SphereCollider sp: _p0 = sp.center; _f0 = sp.radius; break;
            case CapsuleCollider cp: _p0 = cp.center; _f0 = cp.radius; _f1 = cp.height; _i0 = cp.direction; break;
            case BoxCollider bx: _p0 = bx.center; _p1 = bx.size; break;
        }
        _valid = true;
    }

    // Bit for bit, so a value that only compares equal (0 and -0, or NaN) still counts as a change.
    private static bool Same(float a, float b) => BitConverter.SingleToInt32Bits(a) == BitConverter.SingleToInt32Bits(b);
    private static bool Same(Vector3 a, Vector3 b) => Same(a.X, b.X) && Same(a.Y, b.Y) && Same(a.Z, b.Z);
    private static bool Same(Quaternion a, Quaternion b) => Same(a.X, b.X) && Same(a.Y, b.Y) && Same(a.Z, b.Z) && Same(a.W, b.W);
}
