/*
 * Carries one struck collider from MeleeWeapon.Strike to the struck event, then to IMeleeTarget
 * components on its object, before damage is dealt for it.
 */
using System.Numerics;

namespace Castaway.Platform.Kits;

/// <summary>One collider struck by one blow, and where.</summary>
public sealed class MeleeHit
{
    public MeleeHit(MeleeWeapon weapon, Collider collider, Vector3 point)
    {
        this.weapon = weapon; this.collider = collider; this.point = point;
    }

    public MeleeWeapon weapon { get; }
    public Collider collider { get; }
    /// <summary>
    /// Strike passes the collider's closest point to the blow sphere's centre, in world space.
    /// </summary>
    public Vector3 point { get; }
    public GameObject gameObject => collider.gameObject;

    public override string ToString() => $"MeleeHit({collider.gameObject.name} at {point.X:0.##}, {point.Y:0.##}, {point.Z:0.##})";
}
