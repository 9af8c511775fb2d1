/*
 * Holds the result of one ray test; transform and gameObject read through collider, so they need
 * it set, while ToString accepts null.
 */
using System.Numerics;

namespace Castaway.Platform.Physics;

/// <summary>Where a ray met a collider.</summary>
public struct RaycastHit
{
    public Collider collider;
    public Vector3 point;
    public Vector3 normal;
    public float distance;

    public Transform transform => collider.transform;
    public GameObject gameObject => collider.gameObject;
    public override string ToString() => $"hit {collider?.gameObject.name} at {point}";
}
