using Castaway.Platform.Physics;

namespace Castaway.Platform.Kits;

/// <summary>
/// A body of water the rigs swim in: put it on an object with a trigger collider. The surface is the
/// top of a box collider, else <see cref="surfaceHeight"/>.
/// </summary>
public sealed class WaterVolume : Behaviour
{
    /// <summary>World height of the surface when the object has no box collider.</summary>
    public float surfaceHeight;

    /// <summary>World height of the water's surface.</summary>
    public float SurfaceY
    {
        get
        {
            var box = GetComponent<BoxCollider>();
            if (box == null) return surfaceHeight;
            return transform.TransformPoint(box.center + new System.Numerics.Vector3(0, box.size.Y / 2, 0)).Y;
        }
    }
}
