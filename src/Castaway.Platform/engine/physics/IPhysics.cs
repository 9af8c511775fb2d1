using System.Numerics;

namespace Castaway.Platform.Physics;

/// <summary>What the game asks of physics; the world behind it could be swapped for a full engine.</summary>
public interface IPhysics
{
    /// <summary>Acceleration applied to bodies that use gravity.</summary>
    Vector3 gravity { get; set; }
    /// <summary>The nearest collider along a ray within the distance; triggers only when asked.</summary>
    bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, bool includeTriggers = false);
    /// <summary>Fills the list with every active collider touching the sphere; returns how many.</summary>
    int OverlapSphere(Vector3 center, float radius, List<Collider> results, bool includeTriggers = true);
    /// <summary>Ground height under a point from the height-field ground, if any lies under it.</summary>
    bool GroundHeight(Vector3 point, out float height);
}
