using System.Numerics;
using Castaway.Platform.Physics;

namespace Castaway.Platform.Navigation;

/// <summary>
/// A walkable deck over water or low ground (a jetty, a bridge): the top of the box collider on the
/// same object counts as ground for the agents, whatever the terrain below it.
/// </summary>
public sealed class NavSurface : Behaviour
{
    // Asked for every cell of the grid when it is built and for every agent's footing each frame.
    private BoxCollider? _box;

    protected internal override void OnEnable() => NavMesh.Changed(runtime);
    protected internal override void OnDisable() => NavMesh.Changed(runtime);
    protected internal override void OnDestroy() => NavMesh.Changed(runtime);

    /// <summary>The deck's top height when a point lies over it (upright boxes turned about the vertical only).</summary>
    internal bool Over(Vector3 p, out float top)
    {
        top = 0;
        var box = _box ??= GetComponent<BoxCollider>();
        if (box == null) return false;
        var t = transform;
        var centre = t.position + Vector3.Transform(box.center * t.lossyScale, t.rotation);
        var half = box.size * t.lossyScale * 0.5f;
        // Into the box's own frame: only its turn about the vertical matters for a deck.
        float yaw = t.eulerAngles.Y * Mathf.Deg2Rad;
        float dx = p.X - centre.X, dz = p.Z - centre.Z;
        float lx = dx * MathF.Cos(yaw) - dz * MathF.Sin(yaw);
        float lz = dx * MathF.Sin(yaw) + dz * MathF.Cos(yaw);
        if (MathF.Abs(lx) > half.X || MathF.Abs(lz) > half.Z) return false;
        top = centre.Y + half.Y;
        return true;
    }
}
