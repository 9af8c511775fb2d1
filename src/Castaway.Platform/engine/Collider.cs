namespace Castaway.Platform;

/// <summary>Base of every physics shape; the physics step fills in the details.</summary>
public abstract class Collider : Component
{
    public bool isTrigger;
    public bool enabled = true;
}

/// <summary>What a collision reports to each side.</summary>
/// <remarks>The physics step fills one in again for each report: read it in the callback, do not keep it.</remarks>
public sealed class Collision
{
    public Collision(Collider collider, System.Numerics.Vector3 point, System.Numerics.Vector3 relativeVelocity)
    {
        Set(collider, point, relativeVelocity);
    }

    internal void Set(Collider collider, System.Numerics.Vector3 point, System.Numerics.Vector3 relativeVelocity)
    {
        this.collider = collider; this.point = point; this.relativeVelocity = relativeVelocity;
    }

    public Collider collider { get; private set; } = null!;
    public GameObject gameObject => collider.gameObject;
    public Transform transform => collider.transform;
    public System.Numerics.Vector3 point { get; private set; }
    public System.Numerics.Vector3 relativeVelocity { get; private set; }
}
