using System.Numerics;

namespace Castaway.Platform.Animation;

/// <summary>An object flown through points over time: the cut-scene camera, a boat, a bird.</summary>
public sealed class TimelinePath
{
    public Transform? target;
    public List<TimelinePoint> points = new();
    /// <summary>
    /// When set, the points (and look points) are offsets from this object as it stood when the
    /// sequence started, turned with its heading: a shot framed on the player wherever they are.
    /// </summary>
    public Transform? around;
    /// <summary>
    /// Comes in front of anything solid between the point looked at and the flown object (a trunk
    /// passing through a shot framed on the player), as the orbit camera does.
    /// </summary>
    public bool keepClear;

    internal Vector3 origin;
    internal Quaternion heading = Quaternion.Identity;

    internal void Anchor()
    {
        if (around == null) { origin = Vector3.Zero; heading = Quaternion.Identity; return; }
        origin = around.position;
        heading = Mathf.Euler(0, around.eulerAngles.Y, 0);
    }

    internal Vector3 Place(Vector3 point) => around == null ? point : origin + Vector3.Transform(point, heading);
}
