/*
 * Keeps a tree of objects and converts poses between a parent's space and the world. SetParent
 * alone links and unlinks transforms, changing _parent and both child lists together so they
 * agree. World and Euler setters end in the three local properties, whose changes flow down the
 * tree through InvalidateWorld. Reads climb the other way, refreshing stale values from the parent
 * first. Matrices follow the row-vector order of System.Numerics, so a local matrix stands to the
 * left of its parent's.
 */
using System.Numerics;

namespace Castaway.Platform;

/// <summary>
/// Position, rotation and scale of an object, relative to its parent. The local and world matrices and the
/// world rotation are kept until something changes: a local value set marks this transform's world values
/// stale and those of everything under it, and the next read works them out again.
/// </summary>
public sealed class Transform
{
    private readonly List<Transform> _children = new();
    private Transform? _parent;
    private Vector3 _localPosition = Vector3.Zero;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Matrix4x4 _localMatrix = Matrix4x4.Identity, _worldMatrix = Matrix4x4.Identity;
    private Quaternion _worldRotation = Quaternion.Identity;
    // A stale world value implies the same value stale all the way down: each is worked out only after its parent's.
    private bool _localStale, _worldStale, _rotationStale;

    internal Transform(GameObject owner) { gameObject = owner; }

    public GameObject gameObject { get; }

    public Vector3 localPosition
    {
        get => _localPosition;
        // Setting an equal value leaves the caches alone, so rewriting the same pose each frame
        // costs no recalculation.
        set { if (value != _localPosition) { _localPosition = value; LocalChanged(); } }
    }

    public Quaternion localRotation
    {
        get => _localRotation;
        set { if (value != _localRotation) { _localRotation = value; LocalChanged(); } }
    }

    public Vector3 localScale
    {
        get => _localScale;
        set { if (value != _localScale) { _localScale = value; LocalChanged(); } }
    }

    private void LocalChanged()
    {
        _localStale = true;
        InvalidateWorld();
    }

    private void InvalidateWorld()
    {
        // Stops early only when both values are stale, since then everything below is stale too. A
        // read may have refreshed just one of them, and in that case the walk must go on.
        if (_worldStale && _rotationStale) return;
        _worldStale = _rotationStale = true;
        for (int i = 0; i < _children.Count; i++) _children[i].InvalidateWorld();
    }

    public Transform? parent => _parent;
    /// <summary>
    /// This is the live list, not a copy: reparenting a child inside a foreach over it makes the
    /// enumeration throw.
    /// </summary>
    public IReadOnlyList<Transform> children => _children;
    public int childCount => _children.Count;
    public Transform GetChild(int i) => _children[i];

    public void SetParent(Transform? newParent, bool keepWorld = false)
    {
        if (newParent == _parent) return;
        // Climbs from the new parent to its root before anything is changed. Meeting this
        // transform, even as the new parent itself, would close a loop that the recursive reads
        // could never leave.
        for (var p = newParent; p != null; p = p._parent)
            if (p == this) throw new InvalidOperationException($"'{gameObject.name}' cannot become a child of its own child");
        // Must be read before the links change, while the old parent still counts.
        var world = keepWorld ? localToWorldMatrix : default;
        _parent?._children.Remove(this);
        _parent = newParent;
        newParent?._children.Add(this);
        // Cleared so that InvalidateWorld cannot return early and does walk the subtree under its
        // new parent.
        _worldStale = _rotationStale = false;
        InvalidateWorld();
        if (keepWorld)
        {
            Matrix4x4 m = world;
            // Since world = local * parent, local = world * inverse(parent). With an unturned,
            // unscaled parent at x = 3, an object at world x = 5 gets local x = 2. If the parent's
            // matrix has no inverse, the world values become the local ones.
            if (newParent != null && Matrix4x4.Invert(newParent.localToWorldMatrix, out var inv)) m = world * inv;
            Matrix4x4.Decompose(m, out var scale, out var turn, out var place);
            localScale = scale;
            localRotation = turn;
            localPosition = place;
        }
        gameObject.OnParentChanged();
    }

    public Matrix4x4 localMatrix
    {
        get
        {
            if (_localStale)
            {
                // Scale, then turn, then move: another order would let the scale or the rotation
                // act on the position as well.
                _localMatrix = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);
                _localStale = false;
            }
            return _localMatrix;
        }
    }

    public Matrix4x4 localToWorldMatrix
    {
        get
        {
            if (_worldStale)
            {
                _worldMatrix = _parent == null ? localMatrix : localMatrix * _parent.localToWorldMatrix;
                _worldStale = false;
            }
            return _worldMatrix;
        }
    }

    public Vector3 position
    {
        // Needs only the parent's matrix, so reading a position does not refresh this transform's
        // own.
        get => _parent == null ? _localPosition : Vector3.Transform(_localPosition, _parent.localToWorldMatrix);
        set
        {
            if (_parent == null) { localPosition = value; return; }
            Matrix4x4.Invert(_parent.localToWorldMatrix, out var inv);
            localPosition = Vector3.Transform(value, inv);
        }
    }

    /// <summary>World rotation: the local turn first, then the parent's (as the world matrix composes them).</summary>
    public Quaternion rotation
    {
        get
        {
            if (_rotationStale)
            {
                _worldRotation = _parent == null ? _localRotation : _parent.rotation * _localRotation;
                _rotationStale = false;
            }
            return _worldRotation;
        }
        // Removes the parent's turn from the wanted one: under a parent at yaw 90, a world yaw of
        // 120 is stored as a local yaw of 30.
        set => localRotation = _parent == null ? value : Quaternion.Inverse(_parent.rotation) * value;
    }

    public Vector3 eulerAngles { get => Mathf.ToEuler(rotation); set => rotation = Mathf.Euler(value); }
    public Vector3 localEulerAngles { get => Mathf.ToEuler(localRotation); set => localRotation = Mathf.Euler(value); }

    /// <summary>
    /// Multiplies axis by axis up the chain and ignores rotations between levels; local (1, 3, 1)
    /// under (2, 1, 1) gives (2, 3, 1).
    /// </summary>
    public Vector3 lossyScale => _parent == null ? localScale : localScale * _parent.lossyScale;

    public Vector3 forward => Vector3.Transform(Vector3.UnitZ, rotation);
    public Vector3 right => Vector3.Transform(Vector3.UnitX, rotation);
    public Vector3 up => Vector3.Transform(Vector3.UnitY, rotation);

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, localToWorldMatrix);
    /// <summary>
    /// Turns only: unlike TransformPoint it applies neither position nor scale, so the length is
    /// kept.
    /// </summary>
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, rotation);

    public void Translate(Vector3 delta) => position += delta;
    /// <summary>
    /// The new turn is applied after the existing one, so it goes around the parent's axes, not the
    /// object's own.
    /// </summary>
    public void Rotate(Vector3 eulerDegrees) => localRotation = Mathf.Euler(eulerDegrees) * localRotation;

    public void LookAt(Vector3 worldTarget)
    {
        var dir = worldTarget - position;
        // A target within about 0.0001 units gives no usable direction, so the rotation stays as
        // it is.
        if (dir.LengthSquared() < 1e-8f) return;
        dir = Vector3.Normalize(dir);
        // Forward is +Z, so a target along +X gives yaw 90 degrees. A positive pitch tips forward
        // down, hence the minus for the height; the clamp keeps rounding from pushing Asin out of
        // its range.
        float yaw = MathF.Atan2(dir.X, dir.Z);
        float pitch = -MathF.Asin(Math.Clamp(dir.Y, -1f, 1f));
        rotation = Quaternion.CreateFromYawPitchRoll(yaw, pitch, 0);
    }

    /// <summary>Finds a descendant by a slash-separated path of names.</summary>
    public Transform? Find(string path) => Find(path.AsSpan());

    /// <summary>
    /// Each part is matched against direct children only, and the first match in child order is
    /// taken without backtracking. "Door/Hinge" fails if the first "Door" has no "Hinge", even when
    /// a second one does.
    /// </summary>
    public Transform? Find(ReadOnlySpan<char> path)
    {
        var t = this;
        while (true)
        {
            int slash = path.IndexOf('/');
            var part = slash < 0 ? path : path[..slash];
            Transform? next = null;
            foreach (var c in t._children)
                if (part.SequenceEqual(c.gameObject.name)) { next = c; break; }
            if (next == null) return null;
            t = next;
            if (slash < 0) return t;
            path = path[(slash + 1)..];
        }
    }

    /// <summary>
    /// Counts the transform as a child of itself, because the climb starts here.
    /// </summary>
    public bool IsChildOf(Transform other)
    {
        for (var p = this; p != null; p = p._parent) if (p == other) return true;
        return false;
    }

    public int GetSiblingIndex() => _parent == null ? 0 : _parent._children.IndexOf(this);

    /// <summary>
    /// Changes order only, so no cached value goes stale, but Find may then pick another of several
    /// children sharing a name.
    /// </summary>
    public void SetAsLastSibling()
    {
        if (_parent == null) return;
        _parent._children.Remove(this);
        _parent._children.Add(this);
    }

    public Transform root => _parent == null ? this : _parent.root;
}
