using System.Numerics;

namespace Castaway.Platform.Animation;

/// <summary>Where a flown object is at a time, and what it looks at (an object, else a point, else ahead).</summary>
public sealed class TimelinePoint
{
    public float time;
    public Vector3 position;
    public Vector3? lookAt;
    public Transform? lookAtTarget;
}
